/*
 * Builds mono clips by arithmetic at one fixed sample rate. Tone, Noise and Blip are all special
 * cases of Sweep, which steps a phase through the chosen waveform and shapes each sample with
 * Envelope. Chord adds up tones and Sequence joins finished clips. Nothing is kept between calls,
 * and the noise state starts from the clip name each time.
 */
namespace Merrowby.Platform.Audio;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>Short synthesised clips, so the game has sound without any audio files.</summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;
    private const float DefaultAttack = 0.005f, DefaultRelease = 0.04f;

    public static SoundClip Tone(string name, float freq, float seconds, float volume = 0.5f, Waveform w = Waveform.Sine,
        float attack = DefaultAttack, float release = DefaultRelease)
        => Sweep(name, freq, freq, seconds, volume, w, attack, release);

    /// <summary>A pitch glide from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public static SoundClip Sweep(string name, float fromHz, float toHz, float seconds, float volume = 0.5f, Waveform w = Waveform.Sine,
        float attack = DefaultAttack, float release = DefaultRelease)
    {
        int n = Count(seconds);
        var s = new float[n];
        double phase = 0;
        uint noise = Seed(name);
        for (int i = 0; i < n; i++)
        {
            // Runs from 0 at the first sample to exactly 1 at the last; a single sample would
            // divide by zero, so it gets 0.
            float t = n > 1 ? (float)i / (n - 1) : 0f;
            double f = fromHz + (toHz - fromHz) * t;
            s[i] = Wave(w, phase, ref noise) * volume * Envelope(i, n, attack, release);
            // Phase counts cycles and is accumulated, so a changing pitch causes no jumps. At 441
            // Hz each sample adds 0.02, or 50 samples a cycle. The wrap below keeps it within the
            // 0 to 1 that Wave expects.
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
        }
        return new SoundClip(name, SampleRate, s);
    }

    /// <summary>Several tones at once, scaled so the sum never clips.</summary>
    public static SoundClip Chord(string name, float[] freqs, float seconds, float volume = 0.5f, Waveform w = Waveform.Sine,
        float attack = DefaultAttack, float release = 0.15f)
    {
        int n = Count(seconds);
        var s = new float[n];
        if (freqs.Length == 0) return new SoundClip(name, SampleRate, s);
        // Three tones at volume 0.6 get 0.2 each, so even when their peaks coincide the sum stays
        // within 0.6.
        float each = volume / freqs.Length;
        foreach (float f in freqs)
        {
            var tone = Tone(name, f, seconds, each, w, attack, release).Samples;
            for (int i = 0; i < n; i++) s[i] += tone[i];
        }
        return new SoundClip(name, SampleRate, s);
    }

    /// <summary>
    /// The frequency is 0 because the noise waveform ignores phase.
    /// </summary>
    public static SoundClip Noise(string name, float seconds, float volume = 0.3f, float attack = 0.002f, float release = 0.1f)
        => Tone(name, 0f, seconds, volume, Waveform.Noise, attack, release);

    /// <summary>A short click-like blip: a fast downward sweep.</summary>
    public static SoundClip Blip(string name, float freq, float volume = 0.4f)
        => Sweep(name, freq * 1.5f, freq, 0.06f, volume, Waveform.Square, 0.001f, 0.03f);

    public static SoundClip Silence(string name, float seconds) => new(name, SampleRate, new float[Count(seconds)]);

    /// <summary>The parts one after another, resampled by nearest sample when their rates differ.</summary>
    public static SoundClip Sequence(string name, params SoundClip[] parts)
    {
        var all = new List<float>();
        foreach (var p in parts)
        {
            if (p.SampleRate == SampleRate || p.SampleRate <= 0) { all.AddRange(p.Samples); continue; }
            // Widened to long so the product cannot overflow. 1000 samples at 44100 become 500,
            // each i reading source sample 2i; at 11025 they become 2000, each source sample used
            // twice.
            int n = (int)((long)p.Samples.Length * SampleRate / p.SampleRate);
            for (int i = 0; i < n; i++) all.Add(p.Samples[Math.Min(p.Samples.Length - 1, (int)((long)i * p.SampleRate / SampleRate))]);
        }
        return new SoundClip(name, SampleRate, all.ToArray());
    }

    /// <summary>
    /// Lengths are held to 0 to 60 seconds, which bounds the array; 0.06 seconds gives 1323
    /// samples.
    /// </summary>
    private static int Count(float seconds) => Math.Max(0, (int)MathF.Round(Math.Clamp(seconds, 0f, 60f) * SampleRate));

    /// <summary>
    /// Fades in from zero and out towards the end to avoid clicks. The two gains multiply, so they
    /// may overlap in a short clip. With a release of 0.04 seconds the last 882 samples fade, and
    /// 441 from the end the gain is half.
    /// </summary>
    private static float Envelope(int i, int n, float attack, float release)
    {
        float t = (float)i / SampleRate;
        float left = (float)(n - i) / SampleRate;
        float a = attack > 0 ? Math.Min(1f, t / attack) : 1f;
        float r = release > 0 ? Math.Min(1f, left / release) : 1f;
        return a * r;
    }

    private static float Wave(Waveform w, double phase, ref uint noise) => w switch
    {
        Waveform.Sine => (float)Math.Sin(phase * 2 * Math.PI),
        Waveform.Square => phase < 0.5 ? 1f : -1f,
        Waveform.Triangle => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
        Waveform.Saw => (float)(2 * phase - 1),
        _ => NextNoise(ref noise),
    };

    // Noise is seeded from the clip name, so the same clip sounds the same every run.
    private static uint Seed(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        // Zero would stay zero through every shift in NextNoise and give a constant -1.
        return h == 0 ? 1u : h;
    }

    /// <summary>
    /// Advances the caller's state by reference, so each sample continues the sequence, then maps
    /// it to -1..1.
    /// </summary>
    private static float NextNoise(ref uint x)
    {
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        return x / (float)uint.MaxValue * 2f - 1f;
    }
}
