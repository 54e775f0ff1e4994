/*
 * Checks how SaveProgress stores the player's progress and which copy it reads back: the main
 * file, its backup, or the "Progress" preference that holds the text when a write fails. The tests
 * save through PersistPlayerData or plant file contents directly in a CoreWorld, then look at the
 * files or call Read, which wraps ReadProgress. Records made by Record differ in their coins, so
 * the coin count tells which copy was chosen. SaveProgress, Prefs and EventsManager are static, so
 * within a test the order of writes, overrides and reads matters.
 */
using System.Text;
using Merrowby.Platform.Content;
using Merrowby.Platform.Storage;

namespace Merrowby.Tests.Core;

public sealed class SaveProgressTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case gets its own world
    /// and Dispose ends it.
    /// </summary>
    readonly CoreWorld world = new();
    public void Dispose() => world.Dispose();

    /// <summary>
    /// The exit text goes in unchanged, because a test that compares the age of two copies needs to
    /// control it; all other callers share one date and so produce ties.
    /// </summary>
    static string Record(int coins, string exit = "3/7/2024 15:04:05 PM") =>
        "{\"coins\":" + coins + ",\"openZonesIDs\":[0,1],\"dateOfExit\":\"" + exit + "\",\"currentLevel\":4}";

    /// <summary>
    /// Starts from a new object on each call, so nothing from an earlier read can show up in a
    /// later one. Null means that ReadProgress returned false.
    /// </summary>
    static SaveProgressData? Read()
    {
        var d = new SaveProgressData();
        return SaveProgress.ReadProgress(ref d) ? d : null;
    }

    [Fact]
    public void A_save_replaces_the_file_keeps_the_previous_as_backup_and_leaves_no_temporary()
    {
        SaveProgress.Load();
        Assert.True(SaveProgress.IsReady());
        Assert.True(SaveProgress.PersistPlayerData(Record(1)));
        // The second save is what moves Record(1) into the backup.
        Assert.True(SaveProgress.PersistPlayerData(Record(2)));
        Assert.Equal(Record(2), world.FileText("ProgressInfo.pso"));
        Assert.Equal(Record(1), world.FileText("ProgressInfo.pso.bak"));
        Assert.False(world.FileExists("ProgressInfo_temp.pso"));
    }

    [Theory]
    [InlineData(FileError.DiskFull)]
    [InlineData(FileError.AccessDenied)]
    [InlineData(FileError.Other)]
    public void A_failed_write_leaves_both_files_untouched_and_keeps_the_text_flushed(FileError error)
    {
        SaveProgress.Load();
        // Two saves give the main file and the backup different contents (2 and 1), so a failed
        // third save that disturbed either would show.
        SaveProgress.PersistPlayerData(Record(1));
        SaveProgress.PersistPlayerData(Record(2));
        var pso = world.FileBytes("ProgressInfo.pso");
        var bak = world.FileBytes("ProgressInfo.pso.bak");
        int problems = 0;
        // Kept in a variable so that the finally block removes the same delegate; the event is
        // static and would otherwise hold on to it after the test.
        Action h = () => problems++;
        EventsManager.OnProblemSavingData += h;
        try
        {
            SaveProgress.writeOverride = (_, _) => new FileResult(error, "injected");
            Assert.False(SaveProgress.PersistPlayerData(Record(3)));
            Assert.Equal(1, problems);
            // The warning follows how the storage classified the failure.
            Assert.Equal(error == FileError.DiskFull, SaveProgress.WriteProblemText().Contains("disk is full"));
            Assert.Equal(error == FileError.AccessDenied, SaveProgress.WriteProblemText().Contains("denied"));
            Assert.Equal(pso, world.FileBytes("ProgressInfo.pso"));
            Assert.Equal(bak, world.FileBytes("ProgressInfo.pso.bak"));
            Assert.False(world.FileExists("ProgressInfo_temp.pso"));
            // Flushed at once: a new process sees it.
            Assert.Equal(Record(3), PreferenceStore.Load().GetString("Progress"));
            // The file still holds Record(2) with the same exit date, so on a tie the preference
            // is the copy returned.
            Assert.Equal(3, Read()!.coins);

            // A throwing write is a failure too, never an exception for the caller.
            SaveProgress.writeOverride = (_, _) => throw new UnauthorizedAccessException("read-only");
            Assert.False(SaveProgress.PersistPlayerData(Record(4)));
            Assert.Equal(2, problems);

            // The next good write clears the fallback.
            SaveProgress.writeOverride = null;
            Assert.True(SaveProgress.PersistPlayerData(Record(5)));
            Assert.False(PreferenceStore.Load().HasKey("Progress"));
        }
        finally { EventsManager.OnProblemSavingData -= h; }
    }

    [Theory]
    [InlineData("a\"b")]
    [InlineData("ends with \\")]
    [InlineData("\\\"")]
    [InlineData("Ünïcødé ☕ 茶")]
    [InlineData("")]
    public void Names_with_quotes_backslashes_and_unicode_read_back_as_written(string nasty)
    {
        var d = new SaveProgressData { userName = nasty, currentLevel = 1, openZonesIDs = { 0 } };
        d.taskSpritesPaths.Add(new TaskIDListStringDic(new TaskID(0, 0), new List<string> { nasty, "spr_stairs" }));
        var json = JsonRecords.ToJson(d);
        // The record is stored once as a JSON object and once as a JSON string holding that
        // object, where quotes and backslashes are escaped a second time. The reader has to undo
        // exactly as many levels as were applied.
        foreach (var stored in new[] { json, Newtonsoft.Json.JsonConvert.ToString(json) })
        {
            world.WriteFile("ProgressInfo.pso", stored);
            var back = Read()!;
            Assert.Equal(nasty, back.userName);
            Assert.Equal(new[] { nasty, "spr_stairs" }, back.taskSpritesPaths[0].value);
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("OLD")]
    [InlineData("0.0.9")]
    [InlineData("1.0.0")]
    [InlineData("1.0.12")]
    [InlineData("1.1")]
    [InlineData("10.0")]
    public void The_file_s_own_bytes_choose_how_it_is_read_whatever_version_was_stored(string? lastVersion)
    {
        // The null row leaves the preference unset, as on a device that never stored a version.
        if (lastVersion != null) Prefs.SetString(ConstantStrings.PlayerPrefs_LastVersionPlayed, lastVersion);

        world.WriteFile("ProgressInfo.pso", "{\"currentLevel\":9,\"tipCoins\":null,\"openZonesIDs\":[0]}");
        var d = Read()!;
        Assert.Equal(9, d.currentLevel);
        Assert.Equal(0, d.coins);    // absent member
        Assert.Equal(0, d.tipCoins); // null member

        // An empty file gives no record, and there is no backup here, so only the preference can
        // supply one.
        world.WriteFile("ProgressInfo.pso", "");
        Assert.Null(Read());
        Prefs.SetString("Progress", Record(77));
        Assert.Equal(77, Read()!.coins);
        Prefs.DeleteKey("Progress");

        File.Delete(Path.Combine(world.DataDir, "ProgressInfo.pso"));
        Assert.Null(Read());
    }

    [Fact]
    public void A_damaged_file_falls_back_to_the_backup_and_a_newer_fallback_preference_wins()
    {
        world.WriteFile("ProgressInfo.pso", "{\"coins\": 12, broken");
        world.WriteFile("ProgressInfo.pso.bak", Record(40, "3/6/2024 10:00:00 AM"));
        var d = Read()!;
        Assert.Equal(40, d.coins);
        Assert.Equal(SaveProgress.SourceKind.Backup, SaveProgress.lastReadSource);

        // 11:00 is later than the backup's 10:00, so 41 wins; the 09:00 record below is older, so
        // the backup's 40 stays.
        Prefs.SetString("Progress", Record(41, "3/6/2024 11:00:00 AM"));
        Assert.Equal(41, Read()!.coins);
        Prefs.SetString("Progress", Record(39, "3/6/2024 09:00:00 AM"));
        Assert.Equal(40, Read()!.coins);

        // With the backup unreadable too, the preference is used although it was too old a moment
        // ago.
        world.WriteFile("ProgressInfo.pso.bak", new byte[] { 0, 0, 0xFF, 0x10 });
        Assert.Equal(39, Read()!.coins);
    }

    /// <summary>
    /// Wraps a payload as a one-object BinaryFormatter stream: fixed prefix, record type, object id
    /// 1, payload, end marker. The callers use 0x06 for a string and 0x0F for a byte array.
    /// </summary>
    static byte[] Nrbf(byte recordType, byte[] payload)
    {
        var b = new List<byte> { 0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00 };
        b.Add(recordType);
        b.AddRange(BitConverter.GetBytes(1)); // object id
        b.AddRange(payload);
        b.Add(0x0B); // end
        return b.ToArray();
    }

    /// <summary>
    /// The length counts UTF-8 bytes, not characters, and is written seven bits at a time, lowest
    /// first, with the high bit set while more follow. 300 bytes give 0xAC 0x02; an empty string
    /// still gives one zero byte.
    /// </summary>
    static byte[] LengthPrefixed(string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        var b = new List<byte>();
        uint n = (uint)bytes.Length;
        do { byte x = (byte)(n & 0x7F); n >>= 7; if (n != 0) x |= 0x80; b.Add(x); } while (n != 0);
        b.AddRange(bytes);
        return b.ToArray();
    }

    [Fact]
    public void Old_saves_are_read_from_their_own_streams_and_the_key_comes_from_the_settings()
    {
        world.WriteFile("ProgressInfo.pso", Nrbf(0x06, LengthPrefixed(Record(501))));
        Assert.Equal(501, Read()!.coins);

        const string key = "0123456789abcdef0123456789abcdeé"; // a non-ASCII character counts as '?'
        const string iv = "1234567890123456";
        // ASCII turns the last key character into one '?', which keeps the key at 32 bytes; UTF-8
        // would make it 33, which is no AES key length.
        var cipher = Merrowby.Platform.Crypto.CryptoHelpers.AesCbcEncrypt(Encoding.UTF8.GetBytes(Record(502)),
            Encoding.ASCII.GetBytes(key.Replace('é', '?')), Encoding.ASCII.GetBytes(iv))!;
        var array = new List<byte>();
        array.AddRange(BitConverter.GetBytes(cipher.Length));
        array.Add(0x02); // bytes
        array.AddRange(cipher);
        world.WriteFile("ProgressInfo.pso", Nrbf(0x0F, array.ToArray()));

        Assert.Null(Read()); // no key configured: unreadable, not a crash, and kept aside
        world.WriteFile(SaveProgress.LegacySettingsFile, "{\"key\":\"" + key + "\",\"iv\":\"" + iv + "\"}");
        // The read above ran without a settings file, so the settings are reset after the file is
        // written and before the next read.
        SaveProgress.ResetSettings();
        // The failed read moved the save aside under this name. Moving it back gives the second
        // read the same bytes, so only the key differs.
        File.Move(Path.Combine(world.DataDir, "ProgressInfo.pso.damaged-1"), Path.Combine(world.DataDir, "ProgressInfo.pso"));
        Assert.Equal(502, Read()!.coins);
    }
}
