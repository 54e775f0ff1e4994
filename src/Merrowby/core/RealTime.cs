using Merrowby.Platform;
using Merrowby.Platform.Host;

/// <summary>
/// Seconds of wall-clock time from the host clock. Waits for outside things are limited in real time, since
/// frame time stalls while the window is minimised and is clamped on long frames.
/// </summary>
public static class RealTime
{
    public static double Seconds
    {
        get
        {
            var p = Clock.Provider;
            return p.GetTimestamp() / (double)p.TimestampFrequency;
        }
    }

    /// <summary>Runs a step of a start-up or transition sequence; an error is logged and the sequence goes on.</summary>
    public static bool Guard(Action step, string what)
    {
        try
        {
            step();
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Error: {what} failed; going on without it");
            return false;
        }
    }
}

/// <summary>The limits of the waits for outside things, in seconds of real time.</summary>
public static class WaitLimits
{
    public static float SignIn = 10f;
    public static float Backend = 10f;
    public static float CloudRead = 5f;
    public static float SoundEngine = 5f;
    public static float LevelController = 10f;
    public static float LevelGoals = 10f;
    public static float PanelClose = 2f;
    public static float TitlePanel = 10f;
    public static float ZonesDrawn = 20f;
    public static float ConflictSolving = 30f;
    public static float Consent = 10f;
    public static float SceneLoad = 30f;
    public static float LiveOpResources = 10f;
    public static float ZoneTemplate = 10f;

    public static void Reset()
    {
        SignIn = 10f; Backend = 10f; CloudRead = 5f; SoundEngine = 5f; LevelController = 10f; LevelGoals = 10f;
        PanelClose = 2f; TitlePanel = 10f; ZonesDrawn = 20f; ConflictSolving = 30f; Consent = 10f; SceneLoad = 30f;
        LiveOpResources = 10f; ZoneTemplate = 10f;
    }
}
