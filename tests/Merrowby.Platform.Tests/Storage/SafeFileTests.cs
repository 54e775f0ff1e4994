/*
 * Exercises SafeFile, which replaces a file by way of a .tmp file and keeps the previous text as
 * .bak. Read answers with the main file or, when that is missing or damaged, with the backup, and
 * renames what it cannot use to a numbered .damaged name. The tests stop a write at named steps
 * through the static CrashAt hook, or damage files directly, then read and save again to show that
 * work can go on. Folder and hook are shared static state, so the class runs in the serial
 * collection.
 */
using Merrowby.Platform.Storage;

namespace Merrowby.Platform.Tests.Storage;

[Collection("DataFolder")]
public sealed class SafeFileTests : IDisposable
{
    /// <summary>
    /// A type of its own, so Assert.Throws accepts only the planned stop and not a real I/O error.
    /// </summary>
    private sealed class SimulatedCrash : Exception { }

    private readonly TempDataFolder folder = new();
    public void Dispose() => folder.Dispose();

    public static TheoryData<string, bool> CrashPoints()
    {
        var data = new TheoryData<string, bool>();
        // Three steps, each with and without an earlier save, give six cases. The names must match
        // those SafeFile passes to CrashAt; with a name that is never passed nothing would be
        // thrown and the case would fail.
        foreach (string step in new[] { "temp-written", "backup-made", "renamed" })
        {
            data.Add(step, true);
            data.Add(step, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CrashPoints))]
    public void A_crash_at_any_step_leaves_the_old_or_the_new_text_whole(string step, bool hadOld)
    {
        string oldText = "{\"coins\":100,\"lifes\":5}";
        // The long filler makes the new text much larger than the old, so a partly written file
        // could not pass for either.
        string newText = "{\"coins\":250,\"lifes\":4,\"extra\":\"" + new string('z', 5000) + "\"}";
        if (hadOld)
        {
            // Two saves leave a backup holding coins 1. Reading that back after the crash would
            // mean the latest saved text was lost, and the check below rejects it.
            Assert.True(SafeFile.Write("save.json", "{\"coins\":1}").Ok);
            Assert.True(SafeFile.Write("save.json", oldText).Ok);
        }

        SafeFile.CrashAt = s => { if (s == step) throw new SimulatedCrash(); };
        Assert.Throws<SimulatedCrash>(() => SafeFile.Write("save.json", newText));
        // The hook is static and would stop the later saves of this test as well.
        SafeFile.CrashAt = null;

        var r = SafeFile.Read("save.json", out string text);
        if (hadOld)
        {
            Assert.True(r.Ok);
            Assert.True(text == oldText || text == newText, $"got \"{text[..Math.Min(40, text.Length)]}\"");
        }
        else
        {
            // Nothing was saved before: either nothing or the whole new text, never a part of it.
            Assert.True(r.Error == FileError.NotFound || text == newText);
        }
        // After the rename the new text is in place, so falling back to the old one is no longer
        // acceptable.
        if (step == "renamed") Assert.Equal(newText, text);

        // The leftover temp file does not get in the way of the next save.
        Assert.True(SafeFile.Write("save.json", "{\"after\":1}").Ok);
        SafeFile.Read("save.json", out string after);
        Assert.Equal("{\"after\":1}", after);
        Assert.False(File.Exists(folder.PathOf("save.json.tmp")));
    }

    [Fact]
    public void Each_write_keeps_the_previous_text_as_the_backup()
    {
        SafeFile.Write("a.json", "one");
        SafeFile.Write("a.json", "two");
        Assert.Equal("two", File.ReadAllText(folder.PathOf("a.json")));
        Assert.Equal("one", File.ReadAllText(folder.PathOf("a.json.bak")));
        Assert.False(File.Exists(folder.PathOf("a.json.tmp")));
    }

    /// <summary>
    /// Damage can show in two ways: the bytes do not decode as UTF-8, or they decode but the
    /// caller's check refuses the text, as with the last entry, which has no closing brace.
    /// </summary>
    public static TheoryData<string, byte[]> Damage() => new()
    {
        { "invalid utf-8", [0x7B, 0xC3, 0x28, 0xFF, 0xFE] },
        { "zero-filled", new byte[64] },
        { "fails the check", "{\"coins\":"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_falls_back_to_the_backup_and_is_set_aside(string why, byte[] damage)
    {
        _ = why;
        SafeFile.Write("p.json", "{\"v\":1}");
        SafeFile.Write("p.json", "{\"v\":2}");
        File.WriteAllBytes(folder.PathOf("p.json"), damage);

        using var log = new LogCapture();
        // The check stands in for a parser: text counts as whole only if it ends with a closing
        // brace.
        var r = SafeFile.Read("p.json", out string text, t => t.TrimEnd().EndsWith('}'));
        Assert.True(r.Ok);
        Assert.Equal("{\"v\":1}", text);
        Assert.Equal(damage, File.ReadAllBytes(folder.PathOf("p.json.damaged-1")));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("damaged"));

        // The next save neither overwrites the damaged copy nor the good backup.
        SafeFile.Write("p.json", "{\"v\":3}");
        SafeFile.Read("p.json", out string now);
        Assert.Equal("{\"v\":3}", now);
        // The damaged file was moved away by the read, so this save had no previous file to turn
        // into a backup and version 1 stays.
        Assert.Equal("{\"v\":1}", File.ReadAllText(folder.PathOf("p.json.bak")));
        Assert.Equal(damage, File.ReadAllBytes(folder.PathOf("p.json.damaged-1")));

        // A second damage gets its own name.
        File.WriteAllBytes(folder.PathOf("p.json"), damage);
        SafeFile.Read("p.json", out _, t => t.TrimEnd().EndsWith('}'));
        Assert.True(File.Exists(folder.PathOf("p.json.damaged-2")));
    }

    [Fact]
    public void Missing_file_and_backup_are_NotFound_and_both_damaged_is_an_error()
    {
        Assert.Equal(FileError.NotFound, SafeFile.Read("none.json", out string text).Error);
        Assert.Equal("", text);

        File.WriteAllBytes(folder.PathOf("bad.json"), [0xFF, 0xFF]);
        File.WriteAllBytes(folder.PathOf("bad.json.bak"), [0xFF, 0xFE]);
        // The byte 0xFF cannot occur in UTF-8, so both files fail without any check being passed.
        // The error must differ from NotFound, or a caller would take lost data for a first start.
        var r = SafeFile.Read("bad.json", out text);
        Assert.False(r.Ok);
        Assert.NotEqual(FileError.NotFound, r.Error);
        Assert.Equal("", text);
        // Both are kept aside, where no save can overwrite them; nothing is deleted.
        Assert.Equal([0xFF, 0xFE], File.ReadAllBytes(folder.PathOf("bad.json.bak.damaged-1")));
        Assert.Equal([0xFF, 0xFF], File.ReadAllBytes(folder.PathOf("bad.json.damaged-1")));
    }

    [Fact]
    public void A_missing_file_with_a_backup_reads_the_backup()
    {
        File.WriteAllText(folder.PathOf("x.json.bak"), "kept");
        Assert.True(SafeFile.Read("x.json", out string text).Ok);
        Assert.Equal("kept", text);
    }

    [Theory]
    [InlineData("p.json")]
    [InlineData("p.json.bak")]
    public void A_folder_where_the_file_or_its_backup_belongs_is_kept_aside_and_saving_goes_on(string where)
    {
        SafeFile.Write("p.json", "{\"v\":1}");
        // Only the p.json case needs a second save: it puts version 1 in the backup, so both cases
        // expect to read version 1.
        if (where == "p.json") SafeFile.Write("p.json", "{\"v\":2}");
        // In the backup case no .bak exists yet after one save; File.Delete does nothing for a
        // missing file.
        File.Delete(folder.PathOf(where));
        Directory.CreateDirectory(folder.PathOf(where));
        File.WriteAllText(Path.Combine(folder.PathOf(where), "inside"), "kept");

        var r = SafeFile.Read("p.json", out string text);
        // In the file's place the folder gives way to the backup; in the backup's place it is not in the way of reading.
        Assert.True(r.Ok);
        Assert.Equal("{\"v\":1}", text);

        Assert.True(SafeFile.Write("p.json", "{\"v\":3}").Ok);
        Assert.True(SafeFile.Write("p.json", "{\"v\":4}").Ok);
        SafeFile.Read("p.json", out text);
        Assert.Equal("{\"v\":4}", text);
        // Two saves are needed to see that backups work again: the second turns version 3 into the
        // backup, where the folder may have been.
        Assert.Equal("{\"v\":3}", File.ReadAllText(folder.PathOf("p.json.bak")));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(folder.PathOf(where + ".damaged-1"), "inside")));
    }
}
