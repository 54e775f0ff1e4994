using System.Numerics;
using Merrowby.Platform.Host;

namespace Merrowby.Level;

/// <summary>The level scene's move finder, hint and bee target choice. One per level scene, reached through
/// <see cref="Instance"/>; boards without a scene (build checks, tests) get a detached one bound to them.</summary>
public partial class AI : Component
{
    static readonly EngineSlot<AI?> InstanceSlot = new();
    public static AI? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public const int numRetriesForFindingBeeTarget = 5;

    /// <summary>The board searched; the scene's controller when not set.</summary>
    public LevelManager? level;
    public GlowEffectAnimation? glowAnimation;

    internal readonly List<Tile> nextMoveItems = new();
    internal readonly List<Tile> beeTiles = new();
    public readonly List<Tile> lastTipSaved = new();
    public Tile? lastTipItem;
    public Vector3 lastDirection;
    internal Vector3 vDirection, vDirectionBee;
    internal Tile? tipItem, tipItemBee;

    [ThreadStatic] private static AI? detached, checker;

    internal LevelManager? Level => level ?? LevelManager.Instance;

    public override void Awake()
    {
        Instance = this;
        glowAnimation ??= GetComponent<GlowEffectAnimation>() ?? gameObject.AddComponent<GlowEffectAnimation>();
    }

    public override void OnDestroy()
    {
        StopShowTip();
        if (Instance == this) Instance = null;
    }

    /// <summary>The scene's finder when it searches this board, else a detached one (no hint display).</summary>
    public static AI For(LevelManager lm)
    {
        var i = Instance;
        if (i != null && i.IsAlive && i.Level == lm) return i;
        return Detached(lm);
    }

    /// <summary>A finder without a display, for boards outside the scene.</summary>
    public static AI Detached(LevelManager lm)
    {
        var d = detached ??= new AI();
        d.level = lm;
        return d;
    }

    /// <summary>The finder of yes/no checks, its own so a check never touches a stored hint.</summary>
    internal static AI Checker(LevelManager lm)
    {
        var d = checker ??= new AI();
        d.level = lm;
        return d;
    }
}
