/*
 * Builds the audio registered for each SOUND_EVENT and hands it to the sound engine under the
 * event's name. RegisterAll is the entry point: it walks the enum once, gives the mute events
 * actions, sends the music events to Melody-based clips and passes the rest to Effect. Effect
 * chooses a synthesis recipe by testing the event's name, and the event's number picks the pitch
 * through Note. Posting goes through the same SoundManager.EventName, so the names on both sides
 * have to agree.
 */
using Merrowby.Platform.Audio;
using Merrowby.Platform.Host;

/// <summary>
/// The sound bank: a synthesised clip for every event, grouped by family so each family has its own
/// character (taps are clicks, matches are bright plucks, specials are sweeps, rewards are chords), and
/// the mute switches as engine actions.
/// </summary>
public static class SoundBank
{
    // Pentatonic steps above A4, so neighbouring events of one family differ but never clash.
    static readonly float[] scale = { 440f, 494f, 554f, 659f, 740f, 880f, 988f, 1109f, 1319f, 1480f };

    /// <summary>
    /// Maps an index to a pitch, wrapping round the table and multiplying by one more on each full
    /// turn. The double modulo keeps the index in range for negative input too. Note(12) takes step
    /// 2 (554) times 2, so 1108 Hz; Note(20) takes step 0 times 3, so 1320 Hz.
    /// </summary>
    static float Note(int i) => scale[((i % scale.Length) + scale.Length) % scale.Length] * (1 + i / scale.Length);

    public static void RegisterAll(SoundEngine engine)
    {
        foreach (var ev in Enum.GetValues<SOUND_EVENT>())
        {
            // This text is both the registration key and the input to Effect's prefix tests, so
            // renaming an enum member can change how it sounds.
            string n = SoundManager.EventName(ev);
            switch (ev)
            {
                // The four mute events carry no clip: their lambdas set a flag on the engine
                // passed in, which they keep captured after this method returns.
                case SOUND_EVENT.Ui_Settings_Music_Off: engine.RegisterAction(n, () => engine.MusicMuted = true); break;
                case SOUND_EVENT.Ui_Settings_Music_On: engine.RegisterAction(n, () => engine.MusicMuted = false); break;
                case SOUND_EVENT.Ui_Settings_SoundFx_Off: engine.RegisterAction(n, () => engine.EffectsMuted = true); break;
                case SOUND_EVENT.Ui_Settings_SoundFx_On: engine.RegisterAction(n, () => engine.EffectsMuted = false); break;
                // The music to play is chosen by the home and gameplay events; the switch itself sounds nothing.
                case SOUND_EVENT.Music_Switch: engine.RegisterAction(n, static () => { }); break;
                case SOUND_EVENT.Music_Home: engine.Register(n, HomeMusic(n), isMusic: true); break;
                case SOUND_EVENT.Music_Gameplay: engine.Register(n, GameplayMusic(n), isMusic: true); break;
                // Registered without the isMusic flag that the two loops above carry, so the
                // engine is given it as an ordinary clip.
                case SOUND_EVENT.Music_Character: engine.Register(n, CharacterJingle(n)); break;
                default: engine.Register(n, Effect(ev, n)); break;
            }
        }
    }

    /// <summary>
    /// The first matching test wins, so the order runs from narrow families to broad ones. Moving a
    /// broad test such as "Ui_" upwards would swallow the events that the tests before it single
    /// out.
    /// </summary>
    static SoundClip Effect(SOUND_EVENT ev, string n)
    {
        int i = (int)ev;
        // The remainder spreads taps over three pitches, 900, 1050 and 1200 Hz, by event number.
        if (n.StartsWith("Ui_Tap", StringComparison.Ordinal)) return SoundSynth.Blip(n, 900f + 150f * (i % 3), 0.35f);
        if (n.StartsWith("Ui_Booster", StringComparison.Ordinal) || n.StartsWith("Ui_Choose", StringComparison.Ordinal))
            return SoundSynth.Sweep(n, ev == SOUND_EVENT.Ui_Booster_Unselect ? 880f : 520f, ev == SOUND_EVENT.Ui_Booster_Unselect ? 520f : 880f, 0.12f, 0.35f, Waveform.Triangle);
        // A name ending in "Out" falls from 700 to 350 Hz; other popup names rise over the same
        // range.
        if (n.StartsWith("Ui_Popup", StringComparison.Ordinal))
            return SoundSynth.Sweep(n, n.EndsWith("Out", StringComparison.Ordinal) ? 700f : 350f, n.EndsWith("Out", StringComparison.Ordinal) ? 350f : 700f, 0.18f, 0.3f);
        // Two overlapping chords make a short rising cadence. For event number 0 they are 440, 554
        // and 740 Hz, then 494, 659 and 880 Hz. This precedes the general "Ui_" test so that
        // interface events for rewards or stars get the chords and not a plain tone.
        if (n.Contains("Reward", StringComparison.Ordinal) || n.Contains("Star", StringComparison.Ordinal) ||
            n.Contains("Complete", StringComparison.Ordinal) || n.StartsWith("Game_", StringComparison.Ordinal) || ev == SOUND_EVENT.Ui_New_Day)
            return SoundSynth.Sequence(n,
                SoundSynth.Chord(n, new[] { Note(i), Note(i + 2), Note(i + 4) }, 0.18f, 0.4f, Waveform.Triangle),
                SoundSynth.Chord(n, new[] { Note(i + 1), Note(i + 3), Note(i + 5) }, 0.3f, 0.4f, Waveform.Triangle));
        if (n.StartsWith("Ui_", StringComparison.Ordinal)) return SoundSynth.Tone(n, Note(i), 0.12f, 0.3f, Waveform.Triangle);
        if (n.StartsWith("Power_", StringComparison.Ordinal)) return SoundSynth.Sequence(n, SoundSynth.Noise(n, 0.05f, 0.3f), SoundSynth.Sweep(n, 300f, 120f, 0.2f, 0.45f, Waveform.Square));
        // Must stay ahead of the next test: Tile_SuperBomb, Tile_BeeBomb and the multicolour bombs
        // also contain "Super", "Bee" or "Multicolor" and would otherwise become saw sweeps.
        if (ev is SOUND_EVENT.Tile_Bomb or SOUND_EVENT.Tile_SuperBomb or SOUND_EVENT.Tile_Multicolor_Explosion or SOUND_EVENT.Tile_BeeBomb or SOUND_EVENT.Tile_MulticolorBomb)
            return SoundSynth.Sequence(n, SoundSynth.Noise(n, 0.25f, 0.45f, 0.002f, 0.2f), SoundSynth.Sweep(n, 160f, 60f, 0.2f, 0.4f));
        // Sweeps from half the event's note to one and a half times it, so a 440 Hz note runs from
        // 220 to 660 Hz.
        if (n.Contains("Rocket", StringComparison.Ordinal) || n.Contains("Bee", StringComparison.Ordinal) ||
            n.Contains("Multicolor", StringComparison.Ordinal) || n.Contains("Super", StringComparison.Ordinal) || ev == SOUND_EVENT.Tile_Crossed)
            return SoundSynth.Sweep(n, Note(i) * 0.5f, Note(i) * 1.5f, 0.28f, 0.35f, Waveform.Saw);
        if (n.Contains("Break", StringComparison.Ordinal) || n.Contains("Remove", StringComparison.Ordinal) || n.Contains("Hit", StringComparison.Ordinal))
            return SoundSynth.Sequence(n, SoundSynth.Noise(n, 0.04f, 0.25f), SoundSynth.Tone(n, Note(i) * 0.5f, 0.1f, 0.3f, Waveform.Triangle));
        // Both start at 600 Hz; a switch rises to 800 while a failed one drops to 400, so the ear
        // can tell them apart.
        if (ev is SOUND_EVENT.Tile_Switch or SOUND_EVENT.Tile_Switch_Fail)
            return SoundSynth.Sweep(n, 600f, ev == SOUND_EVENT.Tile_Switch ? 800f : 400f, 0.1f, 0.3f, Waveform.Triangle);
        if (ev == SOUND_EVENT.Tile_Fall) return SoundSynth.Sweep(n, 500f, 380f, 0.07f, 0.15f);
        // Matches and the remaining piece sounds: short bright plucks.
        return SoundSynth.Tone(n, Note(i), 0.14f, 0.35f, Waveform.Sine, 0.002f, 0.1f);
    }

    /// <summary>
    /// Turns a list of frequencies into one clip, one beat per entry. Zero or a negative number is
    /// a rest that still takes a full beat, which keeps the rhythm: the gameplay loop's 16 entries
    /// at 0.2 s last 3.2 s, four of them silent.
    /// </summary>
    static SoundClip Melody(string n, float[] notes, float beat, float volume, Waveform w)
    {
        var parts = new SoundClip[notes.Length];
        for (int k = 0; k < notes.Length; k++)
            parts[k] = notes[k] <= 0 ? SoundSynth.Silence(n, beat) : SoundSynth.Tone(n, notes[k], beat, volume, w, 0.01f, beat * 0.5f);
        return SoundSynth.Sequence(n, parts);
    }

    // A calm loop for the cafe: C major arpeggios.
    static SoundClip HomeMusic(string n) => Melody(n, new[]
    {
        262f, 330f, 392f, 330f, 349f, 440f, 523f, 440f, 294f, 349f, 440f, 349f, 392f, 494f, 587f, 494f,
    }, 0.32f, 0.18f, Waveform.Sine);

    // A livelier loop for levels.
    static SoundClip GameplayMusic(string n) => Melody(n, new[]
    {
        392f, 0f, 392f, 440f, 494f, 0f, 587f, 494f, 440f, 0f, 440f, 392f, 330f, 392f, 440f, 0f,
    }, 0.2f, 0.16f, Waveform.Triangle);

    /// <summary>
    /// Four rising notes of 0.12 s each, about half a second in all.
    /// </summary>
    static SoundClip CharacterJingle(string n) => Melody(n, new[] { 523f, 659f, 784f, 1047f }, 0.12f, 0.3f, Waveform.Triangle);
}
