/// <summary>Scene points and figures a zone's template carries for the stories and the director; each part optional.</summary>
public class ZoneAccessorsLayout
{
    /// <summary>Three points of Zorir's party.</summary>
    public List<float[]>? partyConversations;
    /// <summary>Where the box-office and the bar employees stand.</summary>
    public float[]? boxOfficeEmployee, barEmployee;
    public List<float[]>? viewersInitialPositions, viewersSitPositions;
    public List<float[]>? greetViewersConversations;
}
