using Merrowby.Platform.Host;

/// <summary>On zone 8's template: one point per viewer for the greeting scene.</summary>
public class GreetViewersAccessor : Component
{
    public List<Transform> greetViewersConversations = new();
}
