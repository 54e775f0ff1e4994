/// <summary>The lines of a conversation, in order.</summary>
public class Dialog
{
    public string name = "";
    public List<string> lines = new();
}
