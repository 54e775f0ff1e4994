/*
 * Turns posted event names into calls on one sound output. PostEvent looks a name up in the bank
 * and runs its code, plays its clip once, or makes it the chosen music. That choice is kept apart
 * from what the device is doing: new music, muting and volume changes go through RestartMusic,
 * which sets up the music channel again from the stored state, or leaves that to WakeUp while
 * suspended. Until Initialize supplies an output a silent one stands in, so events can be
 * registered and posted earlier. The static Sound forwards to the engine held in its slot.
 */
using Merrowby.Platform.Host;

namespace Merrowby.Platform.Audio;

/// <summary>
/// Plays named events from a bank of clips. Music events loop on their own channel and replace each other; action
/// events run code (mute switches and the like). Without a device everything runs and nothing is heard.
/// </summary>
public sealed class SoundEngine
{
    public const int MusicChannel = 0;
    public const int AnyChannel = -1;
    /// <summary>
    /// Length of the Posted history: with 64 names held, the next one pushes out the oldest.
    /// </summary>
    private const int PostedKept = 64;

    /// <summary>
    /// Holds either a clip or an action and null for the other, so PostEvent may use Clip once it
    /// has ruled out Action.
    /// </summary>
    private sealed record BankEntry(SoundClip? Clip, bool IsMusic, Action? Action);

    private readonly Dictionary<string, BankEntry> bank = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);
    private readonly Queue<string> posted = new();
    private ISoundOutput output = new SilentSoundOutput();
    private SoundClip? music;
    /// <summary>
    /// Set when the music would have been restarted during a suspension; however many changes come,
    /// WakeUp does one restart.
    /// </summary>
    private bool musicPendingOnWake;
    private float soundVolume = 1f, musicVolume = 1f;
    private bool musicMuted, effectsMuted;

    public bool IsInitialized { get; private set; }
    public bool IsSuspended { get; private set; }
    public bool IsSilent => !output.Available;
    public ISoundOutput Output => output;

    /// <summary>Name of the music event playing (or held while muted or suspended); null when none.</summary>
    public string? CurrentMusic => music?.Name;

    public void Initialize(ISoundOutput soundOutput)
    {
        ArgumentNullException.ThrowIfNull(soundOutput);
        output = soundOutput;
        bool available;
        // A getter that throws counts as no device, so start-up goes on with the silent output.
        try { available = output.Available; }
        catch (Exception e) { Log.Exception(e, "Audio: device check"); available = false; }
        if (!available)
        {
            output = new SilentSoundOutput();
            Log.Info("Audio: no device, sound is silent");
        }
        IsInitialized = true;
    }

    public void Register(string eventName, SoundClip clip, bool isMusic = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // A later registration under the same name replaces the earlier one, whether that was a
        // clip or an action.
        bank[eventName] = new BankEntry(clip, isMusic, null);
    }

    /// <summary>An event that runs code instead of playing a clip (for example muting the music).</summary>
    public void RegisterAction(string eventName, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        bank[eventName] = new BankEntry(null, false, action);
    }

    public bool IsRegistered(string eventName) => bank.ContainsKey(eventName);

    public void PostEvent(string eventName)
    {
        // The name is recorded before the lookup, so Posted also shows unknown, muted and
        // suspended events.
        if (posted.Count == PostedKept) posted.Dequeue();
        posted.Enqueue(eventName);

        if (!bank.TryGetValue(eventName, out var entry))
        {
            if (reportedUnknown.Add(eventName)) Log.Warning($"Audio: no sound for event \"{eventName}\"");
            return;
        }
        if (entry.Action != null)
        {
            // Actions run even while suspended or muted, and an exception is logged here so it
            // does not reach whoever posted the event.
            try { entry.Action(); }
            catch (Exception e) { Log.Exception(e, $"Audio: event \"{eventName}\""); }
            return;
        }
        if (entry.IsMusic) { StartMusic(entry.Clip!); return; }
        // Effects that cannot be heard now are dropped, not kept for later; only music is
        // remembered across a suspension.
        if (IsSuspended || effectsMuted || soundVolume <= 0f) return;
        if (!output.Available) return;
        try { output.Play(entry.Clip!, soundVolume, false, AnyChannel); }
        catch (Exception e) { DeviceFailed(e); }
    }

    /// <summary>The most recent posted event names, oldest first.</summary>
    public IReadOnlyList<string> Posted => posted.ToArray();

    public void Suspend()
    {
        if (IsSuspended) return;
        IsSuspended = true;
        if (!output.Available) return;
        try { output.SetSuspended(true); }
        catch (Exception e) { DeviceFailed(e); }
    }

    public void WakeUp()
    {
        if (!IsSuspended) return;
        // Must be cleared before RestartMusic runs below, which would otherwise only mark the
        // music as pending again.
        IsSuspended = false;
        if (output.Available)
        {
            try { output.SetSuspended(false); }
            catch (Exception e) { DeviceFailed(e); }
        }
        if (musicPendingOnWake) { musicPendingOnWake = false; RestartMusic(); }
    }

    public void StopAll()
    {
        // Forgetting the music lets the same event start it again later, and clearing the pending
        // mark keeps WakeUp from reviving it.
        music = null;
        musicPendingOnWake = false;
        if (!output.Available) return;
        try { output.StopAll(); }
        catch (Exception e) { DeviceFailed(e); }
    }

    public float SoundVolume
    {
        get => soundVolume;
        // Read when an effect is posted, so effects already playing keep the volume they started
        // with.
        set => soundVolume = Clamp01(value);
    }

    public float MusicVolume
    {
        get => musicVolume;
        set
        {
            float v = Clamp01(value);
            // A real change stops the music and plays it again, so equal values are left alone:
            // setting 1.5 at full volume clamps to 1 and returns here.
            if (v == musicVolume) return;
            musicVolume = v;
            RestartMusic();
        }
    }

    /// <summary>Muting keeps the chosen music, so unmuting brings it back.</summary>
    public bool MusicMuted
    {
        get => musicMuted;
        set
        {
            if (value == musicMuted) return;
            musicMuted = value;
            RestartMusic();
        }
    }

    public bool EffectsMuted
    {
        get => effectsMuted;
        set => effectsMuted = value;
    }

    private void StartMusic(SoundClip clip)
    {
        // Posting the music already chosen leaves it running. Clips compare by reference, so an
        // equal clip built separately counts as new music.
        if (music == clip) return;
        music = clip;
        RestartMusic();
    }

    private void RestartMusic()
    {
        if (IsSuspended) { musicPendingOnWake = true; return; }
        if (!output.Available) return;
        try
        {
            // The channel is stopped first in every case, so muting or zero volume silences it
            // while the music field still remembers the clip.
            output.StopChannel(MusicChannel);
            if (music != null && !musicMuted && musicVolume > 0f) output.Play(music, musicVolume, true, MusicChannel);
        }
        catch (Exception e) { DeviceFailed(e); }
    }

    // A misbehaving device must never take the game down.
    private static void DeviceFailed(Exception e) => Log.Exception(e, "Audio: device call");

    /// <summary>
    /// Math.Clamp passes NaN through, and NaN equals nothing, not even itself, so it is turned into
    /// 0 first.
    /// </summary>
    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}

/// <summary>The game's sound engine; the executable initialises it with the backend's output.</summary>
public static class Sound
{
    static readonly EngineSlot<SoundEngine> engineSlot = new(() => new());
    private static SoundEngine engine { get => engineSlot.Value; set => engineSlot.Value = value; }

    public static SoundEngine Engine => engine;
    /// <summary>
    /// Later calls go to the new engine; the bank, volumes and mutes of the old one are not carried
    /// over.
    /// </summary>
    public static void Use(SoundEngine e) => engine = e ?? throw new ArgumentNullException(nameof(e));

    public static bool IsInitialized => engine.IsInitialized;
    public static void Initialize(ISoundOutput output) => engine.Initialize(output);
    public static void Register(string eventName, SoundClip clip, bool isMusic = false) => engine.Register(eventName, clip, isMusic);
    public static void RegisterAction(string eventName, Action action) => engine.RegisterAction(eventName, action);
    public static void PostEvent(string eventName) => engine.PostEvent(eventName);
    public static void Suspend() => engine.Suspend();
    public static void WakeUp() => engine.WakeUp();
    public static void StopAll() => engine.StopAll();
    public static float SoundVolume { get => engine.SoundVolume; set => engine.SoundVolume = value; }
    public static float MusicVolume { get => engine.MusicVolume; set => engine.MusicVolume = value; }
    public static bool MusicMuted { get => engine.MusicMuted; set => engine.MusicMuted = value; }
    public static bool EffectsMuted { get => engine.EffectsMuted; set => engine.EffectsMuted = value; }
    public static IReadOnlyList<string> Posted => engine.Posted;
}
