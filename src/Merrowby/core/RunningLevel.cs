using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

/// <summary>What leaving the game needs to know of a level being played; the level controller registers itself here.</summary>
public interface IRunningLevel
{
    bool isTestLevel { get; }
    bool IsFinished();
    void StoreLevelDataForSendingEndGameEventInNextRun(string success);
}

public static class RunningLevel
{
    static readonly EngineSlot<IRunningLevel?> currentSlot = new();
    public static IRunningLevel? current { get => currentSlot.Value; set => currentSlot.Value = value; }
}
