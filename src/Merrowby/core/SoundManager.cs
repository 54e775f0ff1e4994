/*
 * Translates SOUND_EVENT values into the engine's string names and takes part in the start-up
 * sequence. Load registers the clips, Init then posts the first event, and IsReady reports the
 * state; each step also announces itself through EventsManager. Load comes first because the names
 * posted later are the ones it registers.
 */
using Merrowby.Platform.Audio;
using Merrowby.Platform.Host;

/// <summary>The only way game code plays sound: posts named events to the sound engine.</summary>
public class SoundManager : Component
{
    static readonly EngineSlot<SoundManager?> InstanceSlot = new();
    /// <summary>
    /// Returned by reference so that Claim can write the slot itself.
    /// </summary>
    public static ref SoundManager? Instance => ref InstanceSlot.Ref;

    // Member names cached once so posting never allocates.
    static readonly string[] eventNames = Enum.GetNames<SOUND_EVENT>();

    public override void Awake()
    {
        if (!PersistentSingleton.Claim(this, ref Instance)) return;
    }

    public override void OnDestroy()
    {
        // The comparison keeps a destroyed duplicate from clearing the reference to the live
        // manager.
        if (Instance == this) Instance = null;
    }

    public static string EventName(SOUND_EVENT soundEvent)
    {
        int i = (int)soundEvent;
        // Uses the value as an index, which relies on SOUND_EVENT being numbered from 0 without
        // gaps. A value outside the table falls back to ToString, which allocates.
        return i >= 0 && i < eventNames.Length ? eventNames[i] : soundEvent.ToString();
    }

    public void PostEvent(SOUND_EVENT soundEvent) => Sound.PostEvent(EventName(soundEvent));

    public void Suspend() => Sound.Suspend();
    public void Resume() => Sound.WakeUp();
    public void Stop() => Sound.StopAll();

    public void Load()
    {
        SoundBank.RegisterAll(Sound.Engine);
        EventsManager.FireScriptLoadDone(name, true);
    }

    public void Init()
    {
        PostEvent(SOUND_EVENT.Music_Switch);
        EventsManager.FireScriptInitDone(name, true);
    }

    public bool IsReady()
    {
        bool r = SceneObject.Alive(Instance) && Sound.IsInitialized;
        EventsManager.FireScriptReadyDone(name, r);
        return r;
    }
}
