/// <summary>Objects of a zone, by name, that belong to its border with another zone.</summary>
public class NamedGroup
{
    public int zone;
    public List<string> objects = new();
}
