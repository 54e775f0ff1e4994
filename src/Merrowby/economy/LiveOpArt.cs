using System.Numerics;
using Merrowby.Platform;

/// <summary>
/// How one live event's panel is skinned. Sprites are names of procedural art; an empty name hides that piece.
/// Colours are "#RRGGBB" or "#RRGGBBAA". Zero positions, sizes and rotations keep the panel template's own.
/// </summary>
public partial class LiveOpArt
{
    /// <summary>The procedural art names a record may use; the panel draws each of them.</summary>
    public static readonly string[] KnownArt =
    {
        "liveop_popup_round", "liveop_popup_scalloped", "liveop_popup_ticket",
        "liveop_ribbon", "liveop_ribbon_banner",
        "liveop_close_round",
        "liveop_deco_leaf", "liveop_deco_star", "liveop_deco_flower", "liveop_deco_bunting", "liveop_deco_beans",
        "liveop_deco_snow", "liveop_deco_flame", "liveop_deco_gift", "liveop_deco_flag",
        "liveop_minipopup", "liveop_discount_badge",
    };

    public bool hasParticleSystem;
    public bool shortTweenOpeningPanelEffect;

    public string popUp = "";
    public string closeButton = "";
    public string topLeftDeco = "", topRightDeco = "", bottomRightDeco = "", bottomLeftDeco = "";
    public string topDeco = "", bottomDeco = "";
    public string miniPopUp = "";
    public string discount = "";
    public string header = "";

    /// <summary>Fills of the procedural background, header ribbon, close button and the event's button disc.</summary>
    public string popUpColor = "#FFF4E0";
    public string headerColor = "#C8553D";
    public string closeButtonColor = "#DB5C52";
    public string buttonColor = "#DB7361";

    /// <summary>The title's vertical warp, sampled evenly from its first glyph to its last; scaled by curveScale.</summary>
    public List<float> titleCurve = new();
    public float curveScale;
    /// <summary>Title gradient, top colour first.</summary>
    public List<string> titleColorGradient = new();
    public string descriptionColor = "#4A3426";
    public string titleUnderlayColor = "#00000000";
    public string beneathTitleOutlineColor = "#00000000";

    public Vector2 titlePosition, beneathTitlePosition;
    public Vector2 titleSize, beneathTitleSize, descriptionSize;
    public float titleRotation, beneathTitleRotation;

    public static bool IsKnownArt(string name) => name.Length == 0 || Array.IndexOf(KnownArt, name) >= 0;

    /// <summary>A colour text as a colour; false for anything that is not "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryColor(string text, out Color c)
    {
        c = Color.white;
        var s = text.StartsWith('#') ? text[1..] : text;
        if (s.Length is not (6 or 8)) return false;
        foreach (var ch in s) if (!Uri.IsHexDigit(ch)) return false;
        c = Color.FromHex(text);
        return true;
    }

    /// <summary>A colour text as a colour, or the fallback for an empty or unreadable one.</summary>
    public static Color ColorOr(string text, Color fallback) => TryColor(text, out var c) ? c : fallback;
}
