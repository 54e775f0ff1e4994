using System.Numerics;
using Merrowby.Platform;

/// <summary>
/// The look of one event's panel: sprite names, colours and title placement. An empty sprite hides its
/// decoration; a zero position, size or rotation keeps the panel's own.
/// </summary>
public class LiveOpArt
{
    public bool hasParticleSystem;
    public bool shortTweenOpeningPanelEffect;

    public string popUp = "";
    public string closeButton = "";
    public string topLeftDeco = "";
    public string topRightDeco = "";
    public string bottomRightDeco = "";
    public string bottomLeftDeco = "";
    public string topDeco = "";
    public string bottomDeco = "";
    public string header = "";

    /// <summary>Tints of the background, the header ribbon, the close button and the event's button disc.</summary>
    public Color popUpColor = new(0.98f, 0.92f, 0.82f);
    public Color headerColor = new(0.86f, 0.45f, 0.38f);
    public Color closeButtonColor = new(0.86f, 0.36f, 0.32f);
    public Color buttonColor = new(0.86f, 0.45f, 0.38f);

    /// <summary>Heights the title's characters are raised by, spread evenly from its first character to its last.</summary>
    public List<float> titleCurve = new();
    /// <summary>Multiplies the curve; 0 keeps the curve as authored.</summary>
    public float curveScale;
    /// <summary>The title's colours from its first character to its last; none keeps the panel's own.</summary>
    public List<Color> titleColorGradient = new();
    public Color descriptionColor = new(0.35f, 0.2f, 0.14f);
    public Color titleUnderlayColor;
    public Color beneathTitleOutlineColor = new(0.3f, 0.14f, 0.1f);

    public Vector2 titlePosition;
    public float titleRotation;
    public Vector2 titleSize;
    public Vector2 beneathTitlePosition;
    public float beneathTitleRotation;
    public Vector2 beneathTitleSize;
}
