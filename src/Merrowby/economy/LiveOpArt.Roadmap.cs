using System.Numerics;

// The roadmap panel's own skin: the step cards, their headers, text colours and the two decorations beside the ladder.
public partial class LiveOpArt
{
    public List<string> miniHeaders = new();
    public List<string> miniPopups = new();
    /// <summary>Per step, the colour of its contents' texts; white keeps the step's own.</summary>
    public List<string> dealFieldsColors = new();
    public List<string> levelOutlineColors = new();
    public List<string> collectedOutlineColors = new();
    public string firstMiniPopUpDeco = "", lastMiniPopUpDeco = "";
    public Vector2 firstMiniPopUpDecoPosition, lastMiniPopUpDecoPosition;
    public Vector2 firstMiniPopUpDecoSize, lastMiniPopUpDecoSize;
}
