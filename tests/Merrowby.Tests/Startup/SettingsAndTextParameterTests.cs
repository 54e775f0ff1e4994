/*
 * Checks how stored preferences become live settings at start-up, which values the text parameters
 * return, and that the sound enum agrees with the registered sounds. Tests that need the game open
 * their own StartupWorld, then write preferences or fill managers before they call the code under
 * test. Except for the one test that boots the game, they attach only the components they need to
 * bare scene objects and run no start-up sequence. Language changes arrive through a static event,
 * which outlives a test and so has to be detached by hand.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Storage;

namespace Merrowby.Tests.Startup;

public class SettingsAndTextParameterTests
{
    /// <summary>
    /// Subscribes the returned list to a static event, so the caller must detach it. Removing
    /// raised.Add works there because two delegates made from the same list and method compare
    /// equal.
    /// </summary>
    static (SettingsManager settings, List<string> languages) MakeSettings(StartupWorld w)
    {
        new SceneObject("SoundManager").AddComponent<SoundManager>().Load();
        var settings = new SceneObject("SettingsManager").AddComponent<SettingsManager>();
        var raised = new List<string>();
        EventsManager.OnActiveLanguageUpdated += raised.Add;
        return (settings, raised);
    }

    /// <summary>
    /// A null music or sound leaves its key unwritten, and the Klingon row shows that both then
    /// count as on. That unknown language falls back to English, while es-MX is kept as stored.
    /// Only a switch that is off is posted, so rows with both on expect no posts.
    /// </summary>
    [Theory]
    // launched, stored language, music, sound => language, music on, fx on, posted (in order)
    [InlineData(false, null, null, null, "English", true, true, "")]
    [InlineData(true, "Spanish", 0, 1, "Spanish", false, true, "Ui_Settings_Music_Off")]
    [InlineData(true, "es-MX", 1, 0, "es-MX", true, false, "Ui_Settings_SoundFx_Off")]
    [InlineData(true, "Klingon", null, null, "English", true, true, "")]
    public void Settings_at_start(bool launched, string? storedLanguage, int? music, int? sound,
        string language, bool musicOn, bool fxOn, string posted)
    {
        using var w = new StartupWorld();
        if (launched) Prefs.SetInt(ConstantStrings.PlayerPrefs_Launched, 1);
        if (storedLanguage != null) Prefs.SetString(ConstantStrings.PlayerPrefs_Language, storedLanguage);
        if (music != null) Prefs.SetInt(ConstantStrings.PlayerPrefs_Music, music.Value);
        if (sound != null) Prefs.SetInt(ConstantStrings.PlayerPrefs_Sound, sound.Value);
        var (settings, raised) = MakeSettings(w);
        // Anything posted while the sound manager loads is counted here and skipped below, so the
        // comparison sees only what Init adds.
        int before = w.Sound.Posted.Count;
        try
        {
            settings.Init();
        }
        finally { EventsManager.OnActiveLanguageUpdated -= raised.Add; }
        Assert.Equal(language, settings.language);
        Assert.Equal(musicOn, settings.musicEnabled);
        Assert.Equal(fxOn, settings.fxEnabled);
        Assert.Equal(posted, string.Join(",", w.Sound.Posted.Skip(before)));
        // Comparing the whole list also demands a single announcement: raising the same language
        // twice would fail.
        Assert.Equal(new[] { language }, raised);
        Assert.Equal(Localization.Service.Resolve(language), Localization.CurrentLanguage);
        Assert.Equal(!musicOn, w.Sound.MusicMuted);
        if (!launched)
        {
            // The fallback of 0 differs from the expected 1, so a first launch that stored nothing
            // fails here.
            Assert.Equal(1, Prefs.GetInt(ConstantStrings.PlayerPrefs_Music, 0));
            Assert.Equal("English", Prefs.GetString(ConstantStrings.PlayerPrefs_Language, ""));
        }
    }

    [Fact]
    public void A_stored_music_switch_off_is_posted_one_frame_after_the_music_switch_during_start_up()
    {
        using var w = new StartupWorld();
        Prefs.SetInt(ConstantStrings.PlayerPrefs_Launched, 1);
        Prefs.SetInt(ConstantStrings.PlayerPrefs_Music, 0);
        var frameOf = new Dictionary<string, int>();
        // Must be set before Boot, since the test measures a distance in frames and needs the
        // steps spread out one to a frame.
        StartupPacing.OneStepPerFrame = true;
        w.Boot();
        // If the event is not posted within 200 frames the loop ends, and the dictionary lookup
        // below throws, which fails the test.
        for (int i = 0; i < 200 && !frameOf.ContainsKey("Ui_Settings_Music_Off"); i++)
        {
            w.Step();
            // The posted list is scanned again every frame; TryAdd keeps the first frame an event
            // was seen in, so later scans cannot move it.
            foreach (var p in w.Sound.Posted) frameOf.TryAdd(p, i);
        }
        Assert.Equal(frameOf["Music_Switch"] + 1, frameOf["Ui_Settings_Music_Off"]);
    }

    /// <summary>
    /// An id of -1 means nothing is selected. With both ids at 1 the booster wins and gives its
    /// level, 9; with the booster at -1 the power-up gives 12. An id that matches no booster, 4242,
    /// gives null rather than an empty text. The zone has day 4 and the text shows 5, one more than
    /// stored. Parameter names are case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("BOOSTER_PU_LVL", 1, 1, "booster")]
    [InlineData("BOOSTER_PU_LVL", -1, 1, "powerup")]
    [InlineData("BOOSTER_PU_LVL", -1, -1, "")]
    [InlineData("BOOSTER_PU_LVL", 4242, -1, null)]
    [InlineData("DAY_ZONE_AVAILABLE", -1, -1, "5")]
    [InlineData("ZONE_TO_OPEN", -1, -1, "2")]
    [InlineData("LVL_NUMBER", -1, -1, "17")]
    [InlineData("lvl_number", -1, -1, null)]
    [InlineData("NO_SUCH", -1, -1, null)]
    public void Text_parameter_values(string name, int boosterId, int powerUpId, string? expected)
    {
        using var w = new StartupWorld();
        var o = new SceneObject("Managers");
        var bank = o.AddComponent<BankManager>();
        var ui = o.AddComponent<UIPanelManager>();
        var pm = o.AddComponent<ProgressManager>();
        var gp = o.AddComponent<GlobalParameters>();
        bank.boosters = new List<Booster> { new() { id = 1, level = 9 } };
        bank.powerUps = new List<PowerUp> { new() { id = 1, level = 12 } };
        ui.boosterIDForTranslation = boosterId;
        ui.powerUpIDForTranslation = powerUpId;
        pm.currentLevel = 17;
        pm.nextZone = new Zone { id = 2, day = 4 };
        // Attribute rows name the source of the level; this turns it into the number set up above,
        // and other expectations pass through.
        expected = expected switch { "booster" => "9", "powerup" => "12", _ => expected };
        Assert.Equal(expected, gp.GetParameterValue(name));
    }

    [Fact]
    public void Zone_parameters_have_no_value_without_a_next_zone()
    {
        using var w = new StartupWorld();
        var o = new SceneObject("Managers");
        o.AddComponent<ProgressManager>().nextZone = null;
        var gp = o.AddComponent<GlobalParameters>();
        Assert.Null(gp.GetParameterValue("DAY_ZONE_AVAILABLE"));
        Assert.Null(gp.GetParameterValue("ZONE_TO_OPEN"));
    }

    /// <summary>
    /// A name is cut to 24 characters before its brackets are escaped: the size example has 20
    /// characters, grows to 32 once escaped, and still comes out whole. The 36-character name loses
    /// its last 12.
    /// </summary>
    [Theory]
    [InlineData(null, "Ziza")]
    [InlineData("Ana", "Ana")]
    [InlineData("<size=300>Big</size>", "&lt;size=300&gt;Big&lt;/size&gt;")]
    [InlineData("Abcdefghijklmnopqrstuvwxyz0123456789", "Abcdefghijklmnopqrstuvwx")]
    public void Names_inside_texts_fall_back_to_the_default_and_cannot_carry_tags(string? stored, string expected)
    {
        using var w = new StartupWorld();
        var o = new SceneObject("Managers");
        o.AddComponent<SettingsManager>();
        var gp = o.AddComponent<GlobalParameters>();
        if (stored != null)
        {
            Prefs.SetString(ConstantStrings.PlayerPrefs_UserName, stored);
            Prefs.SetString(ConstantStrings.PlayerPrefs_FacebookFriendRequestName, stored);
        }
        Assert.Equal(expected, gp.GetParameterValue("PLAYER_NAME"));
        if (stored != null) Assert.Equal(expected, gp.GetParameterValue("FRIEND_NAME"));
    }

    [Fact]
    public void Every_sound_event_keeps_its_name_and_number_and_has_a_sound()
    {
        var names = Enum.GetNames<SOUND_EVENT>();
        Assert.Equal(94, names.Length);
        string[] pinned = { "Tile_Match", "Tile_Barrier_Removed", "Power_Pajita", "Ui_Settings_Music_Off", "Ui_Tap_Basic", "Music_Switch", "Music_Home", "Music_Gameplay", "Power_Martillo" };
        // Spot checks from the first value to the last, 93. A member inserted in the middle that
        // shifted the numbers after it, say Power_Pajita from 48 to 49, would fail here even if
        // the total were updated.
        int[] values = { 0, 47, 48, 49, 53, 88, 89, 90, 93 };
        for (int i = 0; i < pinned.Length; i++) Assert.Equal(values[i], (int)Enum.Parse<SOUND_EVENT>(pinned[i]));
        var engine = new Merrowby.Platform.Audio.SoundEngine();
        SoundBank.RegisterAll(engine);
        foreach (var ev in Enum.GetValues<SOUND_EVENT>())
        {
            Assert.Equal(ev.ToString(), SoundManager.EventName(ev));
            Assert.True(engine.IsRegistered(ev.ToString()), ev.ToString());
        }
        // The sounds are registered before the engine starts on a silent output, so the posts
        // below can be judged by engine state alone.
        engine.Initialize(new Merrowby.Platform.Audio.SilentSoundOutput());
        engine.PostEvent("Music_Home");
        Assert.Equal("Music_Home", engine.CurrentMusic);
        engine.PostEvent("Ui_Settings_SoundFx_Off");
        Assert.True(engine.EffectsMuted);
    }
}
