/*
 * Loads each clip into raylib the first time it is played and keeps it for later plays. Play sends
 * a sound either to a small pool of voices belonging to the clip, which may overlap, or to a
 * numbered channel that holds one sound at a time. The host calls Update once a frame to keep
 * loops going and Dispose at the end. Almost every method checks the ready flag first, so with no
 * device they do nothing.
 */
using Merrowby.Platform.Audio;
using Raylib_cs;
using Sound = Raylib_cs.Sound;

namespace Merrowby.Platform.RaylibBackend;

/// <summary>
/// Plays synthesised clips through raylib's audio device. Without a device it reports itself unavailable and
/// ignores every call, so the game carries on in silence.
/// </summary>
public sealed unsafe class RaylibSoundOutput : ISoundOutput, IDisposable
{
    /// <summary>
    /// Counts the main sound, so a clip has at most three pooled aliases.
    /// </summary>
    private const int VoicesPerClip = 4;

    private sealed class ClipVoices
    {
        /// <summary>
        /// Aliases play the main sound's sample data, so they must be unloaded before it.
        /// </summary>
        public Sound main;
        public readonly List<Sound> aliases = new();
    }

    private readonly Dictionary<SoundClip, ClipVoices> clips = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// A channel owns an alias of its own, outside the clip's pool, so stopping or unloading it
    /// leaves the clip's other voices alone.
    /// </summary>
    private readonly Dictionary<int, (Sound sound, bool loop)> channels = new();
    private readonly List<Sound> paused = new();
    private bool ready;
    private bool suspended;

    public RaylibSoundOutput()
    {
        try
        {
            // Without a device the probe's own complaints (raylib's and the system's) would flood the console;
            // the sound engine reports the silence once.
            RaylibTrace.Install();
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            QuietStderr.Run(() =>
            {
                Raylib.InitAudioDevice();
                ready = Raylib.IsAudioDeviceReady();
            });
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Error($"Audio library could not be loaded: {e.Message}");
            ready = false;
        }
    }

    public bool Available => ready;

    public void Play(SoundClip clip, float volume, bool loop, int channel)
    {
        if (!ready || clip.Samples.Length == 0 || clip.SampleRate <= 0) return;
        var voices = VoicesOf(clip);
        if (voices == null) return;
        Sound s;
        if (channel == SoundEngine.AnyChannel)
        {
            s = FreeVoice(voices);
        }
        else
        {
            // Releases the alias the channel held; overwriting the entry alone would leave it
            // loaded with nothing pointing to it.
            StopChannel(channel);
            s = Raylib.LoadSoundAlias(voices.main);
            channels[channel] = (s, loop);
        }
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        if (!suspended) Raylib.PlaySound(s);
        else paused.Add(s);
    }

    public void StopChannel(int channel)
    {
        if (!ready || !channels.Remove(channel, out var c)) return;
        Raylib.StopSound(c.sound);
        // Taken off the paused list before unloading, so a later resume does not touch a freed
        // alias.
        paused.Remove(c.sound);
        Raylib.UnloadSoundAlias(c.sound);
    }

    public void StopAll()
    {
        if (!ready) return;
        foreach (var v in clips.Values)
        {
            Raylib.StopSound(v.main);
            foreach (var a in v.aliases) Raylib.StopSound(a);
        }
        // StopChannel removes entries from the dictionary, so the loop runs over a copy of the
        // keys. Pooled voices are only stopped and stay loaded for reuse.
        foreach (var ch in channels.Keys.ToArray()) StopChannel(ch);
        paused.Clear();
    }

    public void SetSuspended(bool s)
    {
        if (!ready || s == suspended) return;
        suspended = s;
        if (s)
        {
            foreach (var v in clips.Values)
            {
                PauseIfPlaying(v.main);
                foreach (var a in v.aliases) PauseIfPlaying(a);
            }
            foreach (var c in channels.Values) PauseIfPlaying(c.sound);
        }
        else
        {
            foreach (var p in paused) Raylib.ResumeSound(p);
            paused.Clear();
        }
    }

    private void PauseIfPlaying(Sound s)
    {
        // Only sounds caught in mid-play are recorded, so those already finished stay silent on
        // resume.
        if (!Raylib.IsSoundPlaying(s)) return;
        Raylib.PauseSound(s);
        paused.Add(s);
    }

    /// <summary>Restarts looping channels that reached their end; call once a frame.</summary>
    public void Update()
    {
        // A paused sound also reports that it is not playing, so without the suspended check loops
        // would start again during a pause.
        if (!ready || suspended) return;
        foreach (var c in channels.Values)
            if (c.loop && !Raylib.IsSoundPlaying(c.sound)) Raylib.PlaySound(c.sound);
    }

    private ClipVoices? VoicesOf(SoundClip clip)
    {
        if (clips.TryGetValue(clip, out var v)) return v;
        int n = clip.Samples.Length;
        // Raylib takes a native pointer to 16-bit mono samples. It copies them while loading, so
        // the buffer can be freed in the finally.
        var data = (short*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)n, sizeof(short));
        try
        {
            // Samples outside -1 to 1 are clamped first so the cast cannot overflow: 0.5 becomes
            // 16383 and -1 becomes -32767.
            for (int i = 0; i < n; i++) data[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
            var wave = new Wave { SampleCount = (uint)n, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            var sound = Raylib.LoadSoundFromWave(wave);
            if (!Raylib.IsSoundValid(sound))
            {
                Log.Once("sound-load:" + clip.Name, LogLevel.Error, $"Sound '{clip.Name}' could not be loaded.");
                // A failed load is not cached, so the next Play of the clip tries again.
                return null;
            }
            v = new ClipVoices { main = sound };
            clips[clip] = v;
            return v;
        }
        finally { System.Runtime.InteropServices.NativeMemory.Free(data); }
    }

    /// <summary>A voice of the clip that is not playing, so quick repeats overlap instead of cutting each other off.</summary>
    private static Sound FreeVoice(ClipVoices v)
    {
        // Idle voices are reused before an alias is made. With all four busy, a fifth play gets
        // the main sound, which starts over from the beginning.
        if (!Raylib.IsSoundPlaying(v.main)) return v.main;
        foreach (var a in v.aliases) if (!Raylib.IsSoundPlaying(a)) return a;
        if (v.aliases.Count < VoicesPerClip - 1)
        {
            var a = Raylib.LoadSoundAlias(v.main);
            v.aliases.Add(a);
            return a;
        }
        return v.main;
    }

    public void Dispose()
    {
        if (!ready) return;
        // The order matters: StopAll unloads the channels' aliases, then pooled aliases go, then
        // the main sounds they share data with, and the device last.
        StopAll();
        foreach (var v in clips.Values)
        {
            foreach (var a in v.aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(v.main);
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
        // Makes a second Dispose, or any later call, do nothing.
        ready = false;
    }
}
