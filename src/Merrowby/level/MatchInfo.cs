using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Input = Merrowby.Platform.Input.Input;

/// <summary>A match waiting for its pieces to glide into the special they form. It resolves by its due time,
/// so a glide that is cut short can never leave its pieces waiting.</summary>
public class MatchInfo
{
    public readonly List<Tile> match = new();
    internal readonly List<int> generations = new();
    public bool genBoardPiece;
    public bool canBeRemoved;
    internal float dueTime;
    internal readonly List<Tile> gliders = new();
}

public class ActiveMulticolorInfo
{
    public int numTilesAffect;
    public float rotationSpeed;
    public bool shouldBeDestroyed;
    public Tile? multicolorTile;
}
