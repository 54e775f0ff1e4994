using Merrowby.Platform.Host;

namespace Merrowby;

/// <summary>Options the executable hands to the game at start.</summary>
public sealed class GameBootOptions
{
    /// <summary>Start this level directly as the developer test level.</summary>
    public int? TestLevel;
    public bool Headless;
    /// <summary>Play in this language for this run, whatever the settings hold (not stored).</summary>
    public string? Language;
    /// <summary>Tell the authored stories; scripted tests of other flows leave them out.</summary>
    public bool Stories = true;
    /// <summary>The development environment for this run: events' own force switches count, the weekday check is lifted.</summary>
    public bool Dev;
    /// <summary>Live events forced on for this run by name ("all" for every one); their level still applies.</summary>
    public List<string> LiveEvents = new();
    /// <summary>Every level of this run starts with this many moves instead of its own (a test tool, set by debug builds only).</summary>
    public int? Moves;
    /// <summary>Every level of this run is won once its board has settled (a test tool, debug builds only).</summary>
    public bool GoalsMet;
}

/// <summary>The game's three scenes and the options of this run; starting them is the scene flow's part.</summary>
public static partial class GameBoot
{
    public const int LoadingScene = 0;
    public const int CafeScene = 1;
    public const int LevelScene = 2;

    static readonly EngineSlot<GameBootOptions> OptionsSlot = new(() => new());
    public static GameBootOptions Options { get => OptionsSlot.Value; private set => OptionsSlot.Value = value; }
}
