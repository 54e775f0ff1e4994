using System.Numerics;

// The win streak's looks: a jar per state in colour and in grey, the grey card and the level panel's icon.
public partial class LiveOpArt
{
    public List<string> containerSpritePerStatus = new();
    public List<string> bnContainerSpritePerStatus = new();
    /// <summary>The jars' glass highlight, in colour and in grey.</summary>
    public string colorReflection = "";
    public string bnReflection = "";
    public string bnPopUp = "";
    public string bnCloseButton = "";
    public string bnPopUpColor = "";
    public string bnCloseButtonColor = "";
    public string prelevelIcon = "";
    /// <summary>Where the pointer stands for each state, 0 included.</summary>
    public List<Vector2> pointerPositions = new();
}
