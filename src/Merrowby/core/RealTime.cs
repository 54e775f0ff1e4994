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
    static readonly EngineSlot<float> SignInSlot = new(() => 10f);
    public static ref float SignIn => ref SignInSlot.Ref;
    static readonly EngineSlot<float> BackendSlot = new(() => 10f);
    public static ref float Backend => ref BackendSlot.Ref;
    static readonly EngineSlot<float> CloudReadSlot = new(() => 5f);
    public static ref float CloudRead => ref CloudReadSlot.Ref;
    static readonly EngineSlot<float> SoundEngineSlot = new(() => 5f);
    public static ref float SoundEngine => ref SoundEngineSlot.Ref;
    static readonly EngineSlot<float> LevelControllerSlot = new(() => 10f);
    public static ref float LevelController => ref LevelControllerSlot.Ref;
    static readonly EngineSlot<float> LevelGoalsSlot = new(() => 10f);
    public static ref float LevelGoals => ref LevelGoalsSlot.Ref;
    static readonly EngineSlot<float> PanelCloseSlot = new(() => 2f);
    public static ref float PanelClose => ref PanelCloseSlot.Ref;
    static readonly EngineSlot<float> TitlePanelSlot = new(() => 10f);
    public static ref float TitlePanel => ref TitlePanelSlot.Ref;
    static readonly EngineSlot<float> ZonesDrawnSlot = new(() => 20f);
    public static ref float ZonesDrawn => ref ZonesDrawnSlot.Ref;
    static readonly EngineSlot<float> ConflictSolvingSlot = new(() => 30f);
    public static ref float ConflictSolving => ref ConflictSolvingSlot.Ref;
    static readonly EngineSlot<float> ConsentSlot = new(() => 10f);
    public static ref float Consent => ref ConsentSlot.Ref;
    static readonly EngineSlot<float> SceneLoadSlot = new(() => 30f);
    public static ref float SceneLoad => ref SceneLoadSlot.Ref;
    static readonly EngineSlot<float> LiveOpResourcesSlot = new(() => 10f);
    public static ref float LiveOpResources => ref LiveOpResourcesSlot.Ref;
    static readonly EngineSlot<float> ZoneTemplateSlot = new(() => 10f);
    public static ref float ZoneTemplate => ref ZoneTemplateSlot.Ref;

    public static void Reset()
    {
        SignIn = 10f; Backend = 10f; CloudRead = 5f; SoundEngine = 5f; LevelController = 10f; LevelGoals = 10f;
        PanelClose = 2f; TitlePanel = 10f; ZonesDrawn = 20f; ConflictSolving = 30f; Consent = 10f; SceneLoad = 30f;
        LiveOpResources = 10f; ZoneTemplate = 10f;
    }
}
