namespace Merrowby.Platform.Audio;

/// <summary>
/// Where clips end up: the desktop backend plays them, <see cref="SilentSoundOutput"/> drops them.
/// Channel <see cref="SoundEngine.MusicChannel"/> holds the music; <see cref="SoundEngine.AnyChannel"/> means
/// "any free voice" for effects.
/// </summary>
public interface ISoundOutput
{
    bool Available { get; }
    void Play(SoundClip clip, float volume, bool loop, int channel);
    void StopChannel(int channel);
    void StopAll();
    void SetSuspended(bool s);
}

/// <summary>No device: everything is accepted and nothing is heard.</summary>
public sealed class SilentSoundOutput : ISoundOutput
{
    public bool Available => false;
    public void Play(SoundClip clip, float volume, bool loop, int channel) { }
    public void StopChannel(int channel) { }
    public void StopAll() { }
    public void SetSuspended(bool s) { }
}

/// <summary>Mono 32-bit float samples in -1..1.</summary>
public sealed class SoundClip
{
    public int SampleRate;
    public float[] Samples;
    public string Name;

    public SoundClip() : this("", SoundSynth.SampleRate, []) { }

    public SoundClip(string name, int sampleRate, float[] samples)
    {
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public float Seconds => SampleRate > 0 ? (float)Samples.Length / SampleRate : 0f;
}
