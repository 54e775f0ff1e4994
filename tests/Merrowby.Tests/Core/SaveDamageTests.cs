/*
 * Checks what a start does with progress files that are cut, unreadable, out of range or left half
 * way by a kill, and with stored names, dates and a pending life. A test writes files into the
 * world's data folder, calls Start or Restart, and then looks at the manager's values,
 * SaveProgress.lastReadSource, the notice and the files on disk. TakeNotice hands a notice out
 * once, so the order of those calls matters. Tests that write a progress file also set the
 * launched preference before the start.
 */
using System.Text;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

namespace Merrowby.Tests.Core;

public sealed class SaveDamageTests : IDisposable
{
    readonly CoreWorld world = new();
    public void Dispose() => world.Dispose();

    /// <summary>
    /// The main file, its backup, the temporary file and the name the first damaged main file is
    /// kept under. Further kept files would count up from -1.
    /// </summary>
    const string Pso = "ProgressInfo.pso", Bak = "ProgressInfo.pso.bak", Temp = "ProgressInfo_temp.pso", Aside = "ProgressInfo.pso.damaged-1";

    /// <summary>
    /// Builds the small record that these tests treat as valid. It ends with the closing brace, so
    /// callers add members by cutting the last character with [..^1] and writing their own ending.
    /// The dates have a 24-hour clock and an AM or PM mark together, as in "15:04:05 PM".
    /// </summary>
    static string Record(int coins, string exit, int level = 4, int lives = 3) =>
        "{\"coins\":" + coins + ",\"openZonesIDs\":[0,1],\"dateOfExit\":\"" + exit + "\",\"currentLevel\":" + level + ",\"lifes\":" + lives + "}";

    static readonly string Good = Record(500, "3/7/2024 09:00:00 AM");

    /// <summary>
    /// Gives twelve kinds of damage, each once without and once with a backup, so 24 rows. Some are
    /// not JSON at all; others parse well but hold a value outside its allowed range, and both
    /// kinds must be treated alike.
    /// </summary>
    public static TheoryData<string, byte[], bool> Damaged()
    {
        var random = new byte[300];
        // The constant seed gives both random rows the same bytes, so a failure can be repeated.
        new Random(7).NextBytes(random);
        var d = new TheoryData<string, byte[], bool>();
        foreach (bool hasBackup in new[] { false, true })
        {
            // Without its closing brace the record is what a write that stopped early would leave.
            d.Add("cut", Encoding.UTF8.GetBytes(Good[..^1]), hasBackup);
            d.Add("nul", new byte[200], hasBackup);
            d.Add("random", random, hasBackup);
            d.Add("empty object", Encoding.UTF8.GetBytes("{}"), hasBackup);
            d.Add("level 0", Encoding.UTF8.GetBytes(Record(500, "3/7/2024 09:00:00 AM", level: 0)), hasBackup);
            d.Add("level -1", Encoding.UTF8.GetBytes(Record(500, "3/7/2024 09:00:00 AM", level: -1)), hasBackup);
            d.Add("level 99999999", Encoding.UTF8.GetBytes(Record(500, "3/7/2024 09:00:00 AM", level: 99999999)), hasBackup);
            d.Add("coins -5", Encoding.UTF8.GetBytes(Record(-5, "3/7/2024 09:00:00 AM")), hasBackup);
            d.Add("lives -3", Encoding.UTF8.GetBytes(Record(500, "3/7/2024 09:00:00 AM", lives: -3)), hasBackup);
            d.Add("lives 60", Encoding.UTF8.GetBytes(Record(500, "3/7/2024 09:00:00 AM", lives: 60)), hasBackup);
            // The JSON is valid and only the length of the name makes the record unusable. A name
            // of 3000 characters, in a later test, is accepted and cut instead.
            d.Add("huge name", Encoding.UTF8.GetBytes(Good[..^1] + ",\"userName\":\"" + new string('n', 5000) + "\"}"), hasBackup);
            // The filler alone is as long as the size cap, so the whole file is surely above it.
            d.Add("over the cap", Encoding.UTF8.GetBytes(Good[..^1] + ",\"lastMissionID\":\"" + new string('x', (int)SaveProgress.MaxFileBytes) + "\"}"), hasBackup);
        }
        return d;
    }

    [Theory]
    // A row holds a file past the size cap; listing its bytes at discovery would stall every test run for ~40 s.
    [MemberData(nameof(Damaged), DisableDiscoveryEnumeration = true)]
    public void A_damaged_or_out_of_range_file_is_kept_aside_and_the_backup_survives_two_saves(string what, byte[] damaged, bool hasBackup)
    {
        // The text only names the row in the test results.
        _ = what;
        string backup = Record(40, "3/6/2024 10:00:00 AM");
        Prefs.SetInt(ConstantStrings.PlayerPrefs_Launched, 1);
        world.WriteFile(Pso, damaged);
        if (hasBackup) world.WriteFile(Bak, backup);

        var pm = world.Start();
        Assert.Equal(hasBackup ? 40 : ProgressManager.NewPlayerCoins, pm.coins);
        Assert.Equal(hasBackup ? SaveProgress.SourceKind.Backup : SaveProgress.SourceKind.NewPlayer, SaveProgress.lastReadSource);
        Assert.Equal(hasBackup ? SaveProgress.Notice.Restored : SaveProgress.Notice.NewGame, SaveProgress.TakeNotice(out string keptAs));
        Assert.Equal(Aside, keptAs);
        Assert.Equal(SaveProgress.Notice.None, SaveProgress.TakeNotice(out _));

        world.Play();
        // Two saves are needed to see the whole rotation. The first replaces the main file and
        // must leave the good backup alone; the second moves the first save's record into the
        // backup, which then has to be valid.
        pm.SavePlayerProgress();
        // The good backup is not replaced by the damaged file, nor by anything unread.
        if (hasBackup) Assert.Equal(backup, world.FileText(Bak));
        pm.SetCoinsForTests(77);
        pm.SavePlayerProgress();

        Assert.Equal(damaged, world.FileBytes(Aside));
        Assert.Equal(77, SaveProgress.ParseText(world.FileText(Pso), "test")!.coins);
        var bak = SaveProgress.ParseText(world.FileText(Bak), "test");
        Assert.NotNull(bak);
        Assert.True(SaveProgress.IsValid(bak!, "test"));
        // Just one kept file shows that neither the start nor the two saves put anything else
        // aside.
        Assert.Single(Directory.GetFiles(world.DataDir, "*.damaged-*"));
    }

    [Theory]
    // temp, backup => coins used, source
    [InlineData(true, true, 41, SaveProgress.SourceKind.Temp)]
    [InlineData(true, false, 41, SaveProgress.SourceKind.Temp)]
    [InlineData(false, true, 40, SaveProgress.SourceKind.Backup)]
    public void A_valid_temporary_file_competes_with_the_backup_newest_first(bool hasTemp, bool hasBackup, int coins, SaveProgress.SourceKind source)
    {
        // The main file is broken in each row, so the choice falls to the other two. The temporary
        // file's exit time is 11:00 and the backup's is 10:00, so 41 coins win over 40 when both
        // exist.
        Prefs.SetInt(ConstantStrings.PlayerPrefs_Launched, 1);
        world.WriteFile(Pso, "{\"coins\":12, broken");
        if (hasTemp) world.WriteFile(Temp, Record(41, "3/6/2024 11:00:00 AM"));
        if (hasBackup) world.WriteFile(Bak, Record(40, "3/6/2024 10:00:00 AM"));
        var pm = world.Start();
        Assert.Equal(coins, pm.coins);
        Assert.Equal(source, SaveProgress.lastReadSource);
        Assert.Equal(1, world.LogCount("Progress: read from the " + (hasTemp ? "temporary file" : "backup")));
        Assert.Equal(0, world.LogCount("reading its backup"));
    }

    [Fact]
    public void A_valid_main_file_wins_over_a_newer_temporary_file_and_a_damaged_temporary_file_is_kept_aside()
    {
        Prefs.SetInt(ConstantStrings.PlayerPrefs_Launched, 1);
        world.WriteFile(Pso, Good);
        // This file is a day newer than the main one, yet 500 coins must be used: dates are
        // compared only once the main file is unusable.
        world.WriteFile(Temp, Record(41, "3/8/2024 11:00:00 AM"));
        Assert.Equal(500, world.Start().coins);

        world.WriteFile(Pso, "\0\0\0");
        world.WriteFile(Temp, "{\"coins\":");
        world.WriteFile(Bak, Good);
        Assert.Equal(500, world.Restart().coins);
        Assert.True(world.FileExists(Temp + ".damaged-1"));
    }

    [Fact]
    public void A_wrong_typed_member_keeps_its_default_and_the_rest_of_the_record_is_used()
    {
        Prefs.SetInt(ConstantStrings.PlayerPrefs_Launched, 1);
        // The record holds three wrong types: text for coins, an object for lives and a text
        // inside the zone list. Coins and lives fall to 0, not to a new player's values, and the
        // list loses only its bad element, giving 0 and 1.
        world.WriteFile(Pso, "{\"coins\":\"lots\",\"tokens\":9,\"openZonesIDs\":[0,\"x\",1],\"currentLevel\":6,\"lifes\":{\"a\":1},\"dateOfExit\":\"3/7/2024 09:00:00 AM\"}");
        var pm = world.Start();
        Assert.Equal(SaveProgress.SourceKind.File, SaveProgress.lastReadSource);
        Assert.Equal((0, 9, 6, 0), (pm.coins, pm.tokens, pm.currentLevel, pm.lifes));
        Assert.Equal(new[] { 0, 1 }, pm.openZonesIDs);
        Assert.Equal("3/7/2024 09:00:00 AM", pm.dateOfExit);
        Assert.Equal(1, world.LogCount("member \"coins\" cannot be read"));
        // With no whole copy to use, the file is still kept aside whole, and the title says what happened.
        Assert.True(world.FileExists(Aside));
        Assert.Equal(SaveProgress.Notice.Partial, SaveProgress.TakeNotice(out string keptAs));
        Assert.Equal(Aside, keptAs);
    }

    // A record whose coins cannot be read; every other member reads.
    static string CoinsUnreadable(string exit, int tokens = 9) =>
        "{\"coins\":\"lots\",\"tokens\":" + tokens + ",\"openZonesIDs\":[0,1],\"dateOfExit\":\"" + exit + "\",\"currentLevel\":6,\"lifes\":3}";

    [Theory]
    // main, backup (each: good, partial, cut or none) => coins and tokens used, source, notice, the file the notice names
    [InlineData("partial", "good", 40, 0, SaveProgress.SourceKind.Backup, SaveProgress.Notice.Restored, Aside)]
    [InlineData("partial", "none", 0, 9, SaveProgress.SourceKind.File, SaveProgress.Notice.Partial, Aside)]
    [InlineData("partial", "partial", 0, 9, SaveProgress.SourceKind.File, SaveProgress.Notice.Partial, Aside)]
    [InlineData("cut", "partial", 0, 8, SaveProgress.SourceKind.Backup, SaveProgress.Notice.Partial, Bak + ".damaged-1")]
    [InlineData("none", "partial", 0, 8, SaveProgress.SourceKind.Backup, SaveProgress.Notice.Partial, Bak + ".damaged-1")]
    public void A_file_with_an_unreadable_member_is_kept_aside_whole_and_a_whole_backup_wins_over_its_other_members(
        string mainFile, string backupFile, int coins, int tokens, SaveProgress.SourceKind source, SaveProgress.Notice notice, string named)
    {
        Prefs.SetInt(ConstantStrings.PlayerPrefs_Launched, 1);
        // An empty text means that the file is not written at all, which is how "none" is made.
        string main = mainFile switch { "partial" => CoinsUnreadable("3/7/2024 09:00:00 AM"), "cut" => Good[..^1], _ => "" };
        string backup = backupFile switch { "good" => Record(40, "3/6/2024 10:00:00 AM"), "partial" => CoinsUnreadable("3/6/2024 10:00:00 AM", tokens: 8), _ => "" };
        if (main.Length > 0) world.WriteFile(Pso, main);
        if (backup.Length > 0) world.WriteFile(Bak, backup);

        // The cloud decision reads the progress before the progress starts: both reads give the same record.
        var early = new SaveProgressData();
        // This early read already decides the source, and Start then reads again. The notice must
        // survive both reads, because it is taken only afterwards.
        Assert.True(SaveProgress.ReadProgress(ref early));
        Assert.Equal(source, SaveProgress.lastReadSource);
        var pm = world.Start();
        Assert.Equal((coins, tokens, early.currentLevel), (pm.coins, pm.tokens, pm.currentLevel));
        Assert.Equal((coins, tokens), (early.coins, early.tokens));
        Assert.Equal(notice, SaveProgress.TakeNotice(out string keptAs));
        // The name belongs to the file whose members were used or refused: the main file's copy
        // when that was partial, the backup's copy when the main file was cut or absent.
        Assert.Equal(named, keptAs);
        Assert.Equal(SaveProgress.Notice.None, SaveProgress.TakeNotice(out _));

        // Quit at the title, before any save: the next start finds the same members and says nothing more.
        pm = world.Restart();
        Assert.Equal((coins, tokens), (pm.coins, pm.tokens));
        Assert.Equal(SaveProgress.Notice.None, SaveProgress.TakeNotice(out _));

        // Every damaged file is kept as it was; a whole backup outlives two saves.
        if (main.Length > 0) Assert.Equal(main, world.FileText(Aside));
        if (backupFile == "partial") Assert.Equal(backup, world.FileText(Bak + ".damaged-1"));
        world.Play();
        pm.SavePlayerProgress();
        if (backupFile == "good") Assert.Equal(backup, world.FileText(Bak));
        // Seven more coins tell the second save from the first. For the row "cut", "partial" the
        // first save holds 0 coins, so afterwards the main file holds 7 and the backup 0.
        pm.SetCoinsForTests(pm.coins + 7);
        pm.SavePlayerProgress();
        Assert.Equal(coins + 7, SaveProgress.ParseText(world.FileText(Pso), "test")!.coins);
        Assert.Equal(coins, SaveProgress.ParseText(world.FileText(Bak), "test")!.coins);

        // What was saved reads whole: the next start says nothing more.
        pm = world.Restart();
        Assert.Equal((coins + 7, tokens), (pm.coins, pm.tokens));
        Assert.Equal(SaveProgress.Notice.None, SaveProgress.TakeNotice(out _));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_set_aside_is_never_saved_over()
    {
        Prefs.SetInt(ConstantStrings.PlayerPrefs_Launched, 1);
        world.WriteFile(Pso, "{}");
        world.WriteFile(Bak, Good);
        // The aside names are all taken, so the damaged file must stay where it is.
        for (int n = 1; n < 1000; n++) world.WriteFile($"{Pso}.damaged-{n}", "");
        var pm = world.Start();
        world.Play();
        pm.SavePlayerProgress();
        // Neither file may change here. The progress, with the 500 coins read from the backup,
        // goes into a preference instead, so the save is not lost.
        Assert.Equal("{}", world.FileText(Pso));
        Assert.Equal(Good, world.FileText(Bak));
        Assert.Contains("\"coins\":500", Prefs.GetString(ConstantStrings.PlayerPrefs_Progress));
    }

    [Fact]
    public void An_oversized_preferences_file_is_kept_aside_unread()
    {
        // The name alone is as long as the read limit, so the file is above it. Loading gives a
        // store without the key and moves the file aside.
        world.WriteFile("big.json", "{\"string\":{\"UserName\":\"" + new string('n', (int)SafeFile.MaxReadBytes) + "\"}}");
        var store = PreferenceStore.Load("big.json");
        Assert.False(store.HasKey("UserName"));
        Assert.True(world.FileExists("big.json.damaged-1"));
    }

    [Theory]
    // stored name => what the settings use, what stays stored
    [InlineData(null, "Ziza", null)]
    [InlineData("", "Ziza", "")]
    [InlineData("Mia", "Mia", "Mia")]
    [InlineData("long", "", "")]
    public void Names_an_empty_one_counts_as_absent_and_a_long_one_is_cut_in_store_and_reads_as_the_default(string? stored, string used, string? left)
    {
        string longName = new string('m', 100000);
        // Attribute arguments must be constants, so the row carries only the word "long" and the
        // real strings are built here. The stored name is cut to the limit, while the settings use
        // the default name and not the cut one.
        if (stored == "long") { stored = longName; used = "Ziza"; left = longName[..SettingsManager.MaxStoredNameLength]; }
        Prefs.SetInt(ConstantStrings.PlayerPrefs_Launched, 1);
        if (stored != null) Prefs.SetString(ConstantStrings.PlayerPrefs_UserName, stored);
        var o = new SceneObject("Settings");
        try
        {
            var settings = o.AddComponent<SettingsManager>();
            settings.Init();
            Assert.Equal(used, settings.userName);
            // HasKey tells an absent name from an empty one. An absent name must stay absent, so
            // Init may not write the default into the store.
            Assert.Equal(left, Prefs.HasKey(ConstantStrings.PlayerPrefs_UserName) ? Prefs.GetString(ConstantStrings.PlayerPrefs_UserName) : null);
        }
        finally { SceneObject.DestroyImmediate(o); }
    }

    [Fact]
    public void An_unset_name_stays_unset_over_three_launches_and_a_stored_long_name_comes_back_cut()
    {
        Prefs.SetInt(ConstantStrings.PlayerPrefs_Launched, 1);
        var pm = world.Start();
        // Each round saves and starts again, so a default name that slipped into the record would
        // come back as a stored preference in the next round.
        for (int launch = 0; launch < 3; launch++)
        {
            world.Play();
            pm.SavePlayerProgress();
            pm = world.Restart();
            Assert.False(Prefs.HasKey(ConstantStrings.PlayerPrefs_UserName));
            Assert.False(Prefs.HasKey(ConstantStrings.PlayerPrefs_PetName));
        }

        // With this flag the record carries the names back into the preferences at the start. The
        // long user name is cut to the limit, and the empty pet name creates no key.
        world.WriteFile(Pso, Good[..^1] + ",\"playerPrefsValuesIncludedInProgress\":true,\"userName\":\"" + new string('z', 3000) + "\",\"petName\":\"\"}");
        world.Restart();
        Assert.Equal(SettingsManager.MaxStoredNameLength, Prefs.GetString(ConstantStrings.PlayerPrefs_UserName).Length);
        Assert.False(Prefs.HasKey(ConstantStrings.PlayerPrefs_PetName));
    }

    [Theory]
    [InlineData("12/31/9999 23:59:59 PM")]
    [InlineData("1/1/0001 00:00:00 AM")]
    public void Stored_dates_at_the_ends_of_the_calendar_are_brought_inside_and_no_date_arithmetic_throws(string date)
    {
        Prefs.SetInt(ConstantStrings.PlayerPrefs_Launched, 1);
        // The same date is put into three members: the exit, the daily reward and the ad reward.
        // The last one ends up in AdsManager under DailyAd.
        world.WriteFile(Pso, Good.Replace("3/7/2024 09:00:00 AM", date)[..^1] + ",\"lastTimeDailyRewardReceived\":\"" + date + "\",\"lastTimeAdRewardReceived\":\"" + date + "\"}");
        var pm = world.Start();
        foreach (var d in new[] { pm.dateTimeOfExit, pm.lastTimeDailyRewardReceived, AdsManager.instance!.lastTimeAdSeen[AdType.DailyAd] })
        {
            Assert.InRange(d, SaveProgress.EarliestStoredDate, SaveProgress.LatestStoredDate);
            // On the raw last date AddDays(2) would throw ArgumentOutOfRangeException, so this
            // passes only if the stored dates were moved inward first.
            _ = d.AddDays(2).AddDays(-2).AddYears(1);
        }
    }

    [Theory]
    [InlineData(9999, 12, 31, false)]
    [InlineData(1, 1, 1, true)]
    [InlineData(2024, 3, 5, true)]  // two calendar days before
    [InlineData(2024, 3, 6, false)]
    public void The_comeback_reward_takes_any_exit_date(int y, int m, int d, bool due)
    {
        // Just after midnight, so calendar days and elapsed hours differ. An exit on March 5 at
        // 23:59:59 is little more than 24 hours ago but two dates back, so the reward is due;
        // March 6 is one date back and it is not. An exit in the future gives none.
        var now = new DateTime(2024, 3, 7, 0, 30, 0);
        Assert.Equal(due, InitGame.ComebackRewardDue(new DateTime(y, m, d, 23, 59, 59), now));
    }

    [Theory]
    // flag on disk, record already noted the life, lives stored, infinite => lives after start
    [InlineData(1, false, 5, false, 4)]  // closed mid-level: one life is taken
    [InlineData(1, true, 4, false, 4)]   // killed after the taking write, before the flag was cleared
    [InlineData(0, true, 4, false, 4)]   // killed after the flag was cleared, before the note was
    [InlineData(0, false, 5, false, 5)]  // nothing pending
    [InlineData(1, false, 0, false, 0)]  // never below zero
    [InlineData(1, false, 5, true, 5)]   // infinite lives cost nothing
    public void A_life_left_pending_is_taken_once_whatever_step_a_kill_stopped_at(int flag, bool noted, int lives, bool infinite, int expected)
    {
        // The pending life is kept in two places: a flag in the preferences and a note in the
        // progress record. The life and the note are written together first, then the flag is
        // cleared, then the note. A start that finds the note set therefore knows the life is
        // already gone, whatever the flag says.
        Prefs.SetInt(ConstantStrings.PlayerPrefs_Launched, 1);
        Prefs.SetInt(ConstantStrings.PlayerPrefs_PendingRemovingLife, flag);
        Prefs.Save();
        // Left just now, so no life comes back on the clock in between.
        world.WriteFile(Pso, Record(500, "3/7/2024 15:04:05 PM", lives: lives)[..^1] +
            ",\"pendingLifeTaken\":" + (noted ? "true" : "false") + ",\"infiniteLifes\":" + (infinite ? "true" : "false") + "}");

        var pm = world.Start();
        pm.CatchUpPendingLife();
        Assert.Equal(expected, pm.lifes);

        // What is on disk now is final: a further start takes nothing more.
        Assert.Equal(0, PreferenceStore.Load().GetInt(ConstantStrings.PlayerPrefs_PendingRemovingLife));
        // Read from disk and not from the manager, because only what was written protects the next
        // start from taking a second life.
        var stored = SaveProgress.ParseText(world.FileText(Pso), "test")!;
        Assert.Equal((expected, false), (stored.lifes, stored.pendingLifeTaken));
        pm = world.Restart();
        pm.CatchUpPendingLife();
        Assert.Equal(expected, pm.lifes);
    }

    [Fact]
    public void A_kill_right_after_the_life_was_written_takes_no_second_life()
    {
        Prefs.SetInt(ConstantStrings.PlayerPrefs_Launched, 1);
        Prefs.SetInt(ConstantStrings.PlayerPrefs_PendingRemovingLife, 1);
        Prefs.Save();
        world.WriteFile(Pso, Record(500, "3/7/2024 09:00:00 AM", lives: 5));
        var written = new List<string>();
        // Keeps a copy of each text and still performs the real write, so the run goes on as
        // usual. It is set before the start in order to catch the first write, and cleared
        // afterwards so that the restarts below write normally.
        SaveProgress.writeOverride = (rel, text) => { written.Add(text); return DataFiles.WriteAllText(rel, text); };
        var pm = world.Start();
        pm.CatchUpPendingLife();
        SaveProgress.writeOverride = null;
        Assert.Equal(4, pm.lifes);

        // The disk as a kill would leave it after the first write, with the flag still set and with it cleared.
        foreach (int flag in new[] { 1, 0 })
        {
            // Puts back the record as it stood after the first write, with the life taken and the
            // note still set. Both flag values must then give 4 lives; a result of 3 would mean
            // the life was taken twice.
            world.WriteFile(Pso, written[0]);
            var prefs = PreferenceStore.Load();
            prefs.SetInt(ConstantStrings.PlayerPrefs_PendingRemovingLife, flag);
            prefs.Save();
            pm = world.Restart();
            pm.CatchUpPendingLife();
            Assert.Equal(4, pm.lifes);
        }
    }

    [Fact]
    public void Play_on_a_level_the_content_does_not_hold_stays_in_the_cafe_with_one_notice()
    {
        var pm = world.Start();
        world.Play();
        var o = new SceneObject("Transitions");
        try
        {
            var stm = o.AddComponent<ScenesTransitionManager>();
            stm.inMetagame = true;
            pm.currentLevel = 77;
            // Called twice on purpose: the level is refused both times, but the log may hold the
            // notice only once.
            stm.ToLevelFromLevelPanel();
            stm.ToLevelFromLevelPanel();
            Assert.False(stm.inTransition);
            Assert.Equal("level 77 is not available yet", stm.lastProblem);
            Assert.Equal(1, world.LogCount("Level 77 is not available yet"));
        }
        finally { SceneObject.DestroyImmediate(o); }
    }

    [Fact]
    public void The_title_line_names_the_kept_file_once_in_each_language()
    {
        Prefs.SetInt(ConstantStrings.PlayerPrefs_Launched, 1);
        // A file of one zero byte with no backup leads to a new game, which is the notice the
        // title must show.
        world.WriteFile(Pso, "\0");
        world.Start();
        var o = new SceneObject("Line");
        try
        {
            o.AddComponent<Merrowby.Platform.Ui.TextLabel>();
            var line = o.AddComponent<Merrowby.Platform.Ui.LocalizedText>();
            // Hidden first, so that finding it active shows that ShowSaveNotice switched it on.
            // The second call finds the notice already taken and must leave the line hidden.
            o.SetActive(false);
            TitleScreen.ShowSaveNotice(line);
            Assert.True(o.activeSelf);
            Assert.Equal(TitleScreen.NewGameTerm, line.term);
            o.SetActive(false);
            TitleScreen.ShowSaveNotice(line);
            Assert.False(o.activeSelf);
        }
        finally { SceneObject.DestroyImmediate(o); }

        foreach (var lang in new[] { "en", "es" })
        {
            var texts = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "texts", lang + ".json")));
            Assert.False(string.IsNullOrWhiteSpace((string?)texts[TitleScreen.RestoredTerm]));
            // The new game and partial texts need this placeholder because they name the kept
            // file. The restored text only has to exist and not be blank. A missing term reads as
            // null and fails its check too.
            Assert.Contains("{[FILE_NAME]}", (string?)texts[TitleScreen.NewGameTerm]);
            Assert.Contains("{[FILE_NAME]}", (string?)texts[TitleScreen.PartialTerm]);
        }
    }
}
