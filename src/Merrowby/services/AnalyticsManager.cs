using Merrowby.Platform.Host;

/// <summary>
/// Analytics. There is no analytics backend on the desktop yet: the protocol steps run and report, and
/// nothing is sent anywhere.
/// </summary>
public class AnalyticsManager : Component
{
    public static AnalyticsManager? instance;

    public bool initialized;

    public override void Awake()
    {
        if (!PersistentSingleton.Claim(this, ref instance)) return;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Load() => EventsManager.FireScriptLoadDone(name, true);
    public virtual void Init() { }
    public void InitParameters() => initialized = true;

    public bool IsReady()
    {
        bool r = SceneObject.Alive(instance) && initialized;
        EventsManager.FireScriptReadyDone(SceneObject.Alive(this) ? name : nameof(AnalyticsManager), r);
        return r;
    }
}
