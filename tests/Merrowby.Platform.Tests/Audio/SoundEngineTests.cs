/*
 * Drives SoundEngine by event name and checks what reaches the output and the log. RecordingOutput
 * turns each device call into a line of text, so tests can compare exact calls in order, while
 * SilentSoundOutput covers a machine with no device. Each test builds its own engine, registers
 * clips or actions, then posts events and changes volume, mute or suspension. LogCapture counts
 * messages that must appear a set number of times. The last test checks the SoundSynth clips
 * without an engine.
 */
using Merrowby.Platform.Audio;
using Merrowby.Platform.Tests.Storage;

namespace Merrowby.Platform.Tests.Audio;

public sealed class SoundEngineTests
{
    private sealed class RecordingOutput : ISoundOutput
    {
        public readonly List<string> Calls = new();
        public bool Throw;
        public bool Available => true;
        /// <summary>
        /// The text shows the clip's own name, not the event's, with the volume cut to two decimals
        /// at most, as in "play Ui_Tap_Basic 0.5 once -1".
        /// </summary>
        public void Play(SoundClip clip, float volume, bool loop, int channel) { Record($"play {clip.Name} {volume:0.##} {(loop ? "loop" : "once")} {channel}"); }
        public void StopChannel(int channel) => Record($"stop {channel}");
        public void StopAll() => Record("stop all");
        public void SetSuspended(bool s) => Record(s ? "suspend" : "wake");

        private void Record(string call)
        {
            // Throwing comes before the add, so a failed call leaves no line in Calls.
            if (Throw) throw new InvalidOperationException("device gone");
            Calls.Add(call);
        }
    }

    private static readonly SoundClip Tap = SoundSynth.Blip("Ui_Tap_Basic", 880f);
    private static readonly SoundClip Home = SoundSynth.Tone("Music_Home", 220f, 0.5f);
    private static readonly SoundClip Game = SoundSynth.Tone("Music_Gameplay", 330f, 0.5f);

    [Fact]
    public void Without_a_device_it_says_so_once_and_runs_silently()
    {
        using var log = new LogCapture();
        var e = new SoundEngine();
        e.Initialize(new SilentSoundOutput());
        Assert.True(e.IsInitialized);
        Assert.True(e.IsSilent);
        e.Register("Ui_Tap_Basic", Tap);
        e.Register("Music_Home", Home, isMusic: true);
        e.PostEvent("Ui_Tap_Basic");
        e.PostEvent("Music_Home");
        e.Suspend();
        e.WakeUp();
        e.StopAll();
        e.MusicVolume = 0.3f;
        Assert.Equal(1, log.Count("Audio: no device, sound is silent"));
        // Posted lists events even when nothing can be heard, so it shows what was asked for
        // rather than what was played.
        Assert.Equal(["Ui_Tap_Basic", "Music_Home"], e.Posted);
    }

    [Fact]
    public void An_unknown_event_is_logged_once_per_name()
    {
        using var log = new LogCapture();
        var e = new SoundEngine();
        e.Initialize(new SilentSoundOutput());
        // The names alternate on purpose: an engine that remembered only the last unknown name
        // would log all six posts instead of two.
        for (int i = 0; i < 3; i++) { e.PostEvent("Tile_Nope_A"); e.PostEvent("Tile_Nope_B"); }
        Assert.Equal(1, log.Count("\"Tile_Nope_A\""));
        Assert.Equal(1, log.Count("\"Tile_Nope_B\""));
        Assert.Equal(6, e.Posted.Count);
    }

    [Fact]
    public void The_recent_events_list_is_bounded()
    {
        // This engine is never initialised, so posting must also work with no output set. The
        // range checks the bound without fixing the exact size kept.
        var e = new SoundEngine();
        e.Register("x", Tap);
        for (int i = 0; i < 1000; i++) e.PostEvent("x");
        Assert.InRange(e.Posted.Count, 1, 64);
    }

    [Fact]
    public void Music_loops_on_its_channel_and_a_new_music_event_replaces_it()
    {
        var o = new RecordingOutput();
        var e = new SoundEngine();
        e.Initialize(o);
        e.Register("Ui_Tap_Basic", Tap);
        e.Register("Music_Home", Home, isMusic: true);
        e.Register("Music_Gameplay", Game, isMusic: true);
        e.SoundVolume = 0.5f;

        e.PostEvent("Music_Home");
        e.PostEvent("Music_Home"); // already playing: left alone
        e.PostEvent("Ui_Tap_Basic");
        e.PostEvent("Music_Gameplay");
        // Music uses channel 0 and each start is preceded by a stop of that channel; the repeated
        // Music_Home adds no line. The effect plays once on channel -1 at 0.5, while music stays
        // at 1, so SoundVolume does not touch it.
        Assert.Equal(["stop 0", "play Music_Home 1 loop 0", "play Ui_Tap_Basic 0.5 once -1", "stop 0", "play Music_Gameplay 1 loop 0"], o.Calls);
        Assert.Equal("Music_Gameplay", e.CurrentMusic);
    }

    [Fact]
    public void Muting_by_events_and_suspending_keep_the_chosen_music()
    {
        var o = new RecordingOutput();
        var e = new SoundEngine();
        e.Initialize(o);
        e.Register("Ui_Tap_Basic", Tap);
        e.Register("Music_Home", Home, isMusic: true);
        e.Register("Music_Gameplay", Game, isMusic: true);
        e.RegisterAction("Ui_Settings_Music_Off", () => e.MusicMuted = true);
        e.RegisterAction("Ui_Settings_Music_On", () => e.MusicMuted = false);
        e.RegisterAction("Ui_Settings_SoundFx_Off", () => e.EffectsMuted = true);

        e.PostEvent("Music_Home");
        e.PostEvent("Ui_Settings_Music_Off");
        e.PostEvent("Ui_Settings_SoundFx_Off");
        e.PostEvent("Ui_Tap_Basic");
        // Clearing here leaves only the effect of unmuting to check: the engine kept Music_Home as
        // its current music while muted and starts it again.
        o.Calls.Clear();
        e.PostEvent("Ui_Settings_Music_On");
        Assert.Equal(["stop 0", "play Music_Home 1 loop 0"], o.Calls);

        o.Calls.Clear();
        e.Suspend();
        e.PostEvent("Music_Gameplay"); // while an ad shows: takes effect on waking
        // Effects are unmuted before the tap, so its absence below comes from the suspension and
        // not from the earlier mute.
        e.EffectsMuted = false;
        e.PostEvent("Ui_Tap_Basic");   // dropped while suspended
        e.WakeUp();
        // The music asked for during suspension starts after the wake call, but the tap is not
        // queued.
        Assert.Equal(["suspend", "wake", "stop 0", "play Music_Gameplay 1 loop 0"], o.Calls);

        o.Calls.Clear();
        e.StopAll();
        // StopAll also forgets the current music, unlike muting and suspending, which keep it for
        // later.
        Assert.Null(e.CurrentMusic);
        Assert.Equal(["stop all"], o.Calls);
    }

    [Fact]
    public void A_failing_device_or_bank_action_never_throws()
    {
        using var log = new LogCapture();
        var o = new RecordingOutput { Throw = true };
        var e = new SoundEngine();
        e.Initialize(o);
        e.Register("Music_Home", Home, isMusic: true);
        e.Register("Ui_Tap_Basic", Tap);
        e.RegisterAction("Boom", () => throw new InvalidOperationException("bank"));
        e.PostEvent("Music_Home");
        e.PostEvent("Ui_Tap_Basic");
        e.PostEvent("Boom");
        e.Suspend();
        e.WakeUp();
        e.StopAll();
        // The device count is a lower bound because one event may make several device calls. The
        // action runs once, so its message must appear exactly once.
        Assert.True(log.Count("device gone") >= 3);
        Assert.Equal(1, log.Count("bank"));
    }

    [Fact]
    public void Synthesised_clips_have_the_asked_length_and_never_clip()
    {
        var tone = SoundSynth.Tone("t", 440f, 0.25f, 0.8f, Waveform.Square);
        Assert.Equal(SoundSynth.SampleRate / 4, tone.Samples.Length);
        Assert.Equal(0.25f, tone.Seconds, 3);
        // The peak may not pass the asked 0.8, and the floor of 0.7 shows that the volume was
        // really applied.
        Assert.InRange(tone.Samples.Max(MathF.Abs), 0.7f, 0.8f);
        Assert.Equal(0f, tone.Samples[0]); // attack starts from silence

        var chord = SoundSynth.Chord("c", [261.6f, 329.6f, 392f], 0.5f, 1f, Waveform.Saw);
        // Three full-volume voices simply added could reach 3, so the chord has to be brought back
        // within 1.
        Assert.True(chord.Samples.Max(MathF.Abs) <= 1f);

        var seq = SoundSynth.Sequence("s", tone, SoundSynth.Silence("gap", 0.1f), SoundSynth.Noise("n", 0.1f));
        // The gap and the noise last a tenth of a second each, so two tenths of the sample rate
        // are added to the tone's quarter.
        Assert.Equal(tone.Samples.Length + 2 * (SoundSynth.SampleRate / 10), seq.Samples.Length);
        // Noise must be repeatable: two calls with the same arguments give equal samples.
        Assert.Equal(SoundSynth.Noise("n", 0.1f).Samples, SoundSynth.Noise("n", 0.1f).Samples);
        Assert.Contains(seq.Samples, v => v != 0f);
        Assert.Empty(SoundSynth.Tone("z", 440f, -1f).Samples);
    }
}
