/*
 * Checks the file layer against a temporary data folder: which paths it accepts, what each
 * operation does to existing or missing files, and how failures become FileError values.
 * Operations return a result carrying Ok and Error, so the tests read results and catch nothing.
 * xUnit builds a new instance for each test case, so each case gets its own folder, and Dispose
 * releases it afterwards. Classes in the DataFolder collection don't run in parallel with each
 * other, which matters because DataFiles is static.
 */
using Merrowby.Platform.Storage;

namespace Merrowby.Platform.Tests.Storage;

[Collection("DataFolder")]
public sealed class DataFilesTests : IDisposable
{
    private readonly TempDataFolder folder = new();
    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The Windows forms must be refused on Linux too, where a backslash and a colon are legal in
    /// file names. "a/../../outside.txt" goes down one level and up two, so a check of the first
    /// segment alone would miss it.
    /// </summary>
    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("../outside.txt")]
    [InlineData("a/../../outside.txt")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("C:\\outside.txt")]
    [InlineData("\\\\server\\share\\x")]
    public void Paths_outside_the_folder_are_refused_and_logged(string rel)
    {
        using var log = new LogCapture();
        Assert.Equal(FileError.AccessDenied, DataFiles.WriteAllText(rel, "x").Error);
        Assert.Equal(FileError.AccessDenied, DataFiles.ReadAllText(rel, out _).Error);
        Assert.Equal(FileError.AccessDenied, DataFiles.Delete(rel).Error);
        Assert.Equal(FileError.AccessDenied, DataFiles.CreateEmpty(rel).Error);
        // No a.txt was created, so AccessDenied rather than NotFound shows that the path check
        // comes before the look for the source.
        Assert.Equal(FileError.AccessDenied, DataFiles.Replace("a.txt", rel, "b.txt").Error);
        Assert.Equal(FileError.AccessDenied, SafeFile.Write(rel, "x").Error);
        Assert.False(DataFiles.Exists(rel));
        Assert.Equal("", DataFiles.FullPath(rel));
        // Six operations above return an error and each must log; the bound is a minimum because
        // Exists and FullPath may log as well.
        Assert.True(log.Count("refused path") >= 6);
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(folder.Dir)!, "outside.txt")));
    }

    [Fact]
    public void Paths_that_stay_inside_work_and_missing_files_are_NotFound()
    {
        // The path is judged after the dots are resolved, so this writes note.txt itself, and sub
        // need not exist.
        Assert.True(DataFiles.WriteAllText("sub/../note.txt", "héllo").Ok);
        Assert.True(DataFiles.ReadAllText("note.txt", out string text).Ok);
        Assert.Equal("héllo", text);
        Assert.Equal(folder.PathOf("note.txt"), DataFiles.FullPath("note.txt"));
        // Missing parent folders are created by the write.
        Assert.True(DataFiles.WriteAllText("Logs/deep/a.txt", "a").Ok);

        Assert.Equal(FileError.NotFound, DataFiles.ReadAllText("missing.txt", out string none).Error);
        // A failed read gives an empty string, not null.
        Assert.Equal("", none);
        // Deleting a file that isn't there counts as success, unlike reading it.
        Assert.True(DataFiles.Delete("missing.txt").Ok);
    }

    [Fact]
    public void CreateEmpty_never_truncates_an_existing_file()
    {
        Assert.True(DataFiles.CreateEmpty("ProgressInfo.pso").Ok);
        Assert.True(DataFiles.Exists("ProgressInfo.pso"));
        Assert.Equal(0, new FileInfo(folder.PathOf("ProgressInfo.pso")).Length);

        DataFiles.WriteAllText("ProgressInfo.pso", "{\"coins\":5}");
        // An existing file is a success and keeps its content, so callers can use CreateEmpty
        // without checking first.
        Assert.True(DataFiles.CreateEmpty("ProgressInfo.pso").Ok);
        DataFiles.ReadAllText("ProgressInfo.pso", out string text);
        Assert.Equal("{\"coins\":5}", text);
    }

    [Fact]
    public void Replace_moves_the_old_target_to_the_backup_and_works_without_a_target()
    {
        DataFiles.WriteAllText("p_temp", "first");
        // The arguments are source, target and backup. With no target yet, the source is simply
        // moved into place.
        Assert.True(DataFiles.Replace("p_temp", "p", "p.bak").Ok);
        Assert.False(DataFiles.Exists("p_temp"));
        Assert.Equal("first", Read("p"));

        DataFiles.WriteAllText("p_temp", "second");
        Assert.True(DataFiles.Replace("p_temp", "p", "p.bak").Ok);
        Assert.Equal("second", Read("p"));
        Assert.Equal("first", Read("p.bak"));

        DataFiles.WriteAllText("p_temp", "third");
        Assert.True(DataFiles.Replace("p_temp", "p", "p.bak").Ok);
        Assert.Equal("third", Read("p"));
        // The backup holds one generation: "second" has overwritten "first".
        Assert.Equal("second", Read("p.bak"));
        Assert.False(DataFiles.Exists("p_temp"));

        // The source was consumed by the previous call, so this fails and must leave the target as
        // it was.
        Assert.Equal(FileError.NotFound, DataFiles.Replace("p_temp", "p", "p.bak").Error);
        Assert.Equal("third", Read("p"));
    }

    [Fact]
    public void A_full_disk_is_reported_as_DiskFull()
    {
        // Writes to /dev/full fail with "no space left", which stands in for a full disk. On
        // systems without it the test returns early and passes.
        if (!OperatingSystem.IsLinux() || !File.Exists("/dev/full")) return;
        // The link lies inside the data folder, so its name passes the path check and the failure
        // comes from the write.
        File.CreateSymbolicLink(folder.PathOf("full.txt"), "/dev/full");
        using var log = new LogCapture();
        var r = DataFiles.WriteAllText("full.txt", new string('x', 100_000));
        Assert.Equal(FileError.DiskFull, r.Error);
        Assert.Equal(1, log.Count("DiskFull"));
    }

    /// <summary>
    /// These run on every system, since Classify is handed the code directly. The low 16 bits hold
    /// the Win32 error, for example 0x70 is 112; the cast is unchecked because the literals exceed
    /// int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(unchecked((int)0x80070070), FileError.DiskFull)] // ERROR_DISK_FULL
    [InlineData(unchecked((int)0x80070027), FileError.DiskFull)] // ERROR_HANDLE_DISK_FULL
    [InlineData(unchecked((int)0x80070020), FileError.Other)]    // sharing violation
    public void Windows_disk_full_codes_are_recognised(int hresult, FileError expected) =>
        Assert.Equal(expected, FileResult.Classify(new IOException("x", hresult)));

    [Fact]
    public void Exceptions_map_to_errors()
    {
        Assert.Equal(FileError.NotFound, FileResult.Classify(new FileNotFoundException()));
        Assert.Equal(FileError.NotFound, FileResult.Classify(new DirectoryNotFoundException()));
        Assert.Equal(FileError.AccessDenied, FileResult.Classify(new UnauthorizedAccessException()));
        // 28 is ENOSPC, the Unix error number for a full disk; Windows reports the codes tested
        // above instead.
        if (!OperatingSystem.IsWindows()) Assert.Equal(FileError.DiskFull, FileResult.Classify(new IOException("x", 28)));
    }

    /// <summary>
    /// Asserts that the read succeeded, so a missing file fails here and not as a puzzling text
    /// mismatch.
    /// </summary>
    private static string Read(string rel)
    {
        Assert.True(DataFiles.ReadAllText(rel, out string text).Ok);
        return text;
    }
}
