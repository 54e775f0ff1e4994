/*
 * Checks how a data folder is locked through DataFolderLock.TryTake, which answers with an
 * outcome, a lock to dispose and an error. One test takes, contests, frees and retakes the same
 * folder; the other asks for a folder that does not exist. xUnit builds a new instance for each
 * test, so each works in its own temporary folder.
 */
using Merrowby.Platform.Storage;

namespace Merrowby.Platform.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "merrowby-lock-" + Guid.NewGuid().ToString("N"))).FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_folder_is_held_once_until_let_go_and_a_left_lock_file_holds_nothing()
    {
        // The file an earlier run left behind, with no one holding it.
        File.WriteAllText(Path.Combine(dir, DataFolderLock.FileName), "12345\n");
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(dir, out var first, out _));
        Assert.Equal(DataFolderLock.Outcome.HeldElsewhere, DataFolderLock.TryTake(dir, out var second, out var error));
        Assert.Null(second);
        Assert.Null(error);
        first!.Dispose();
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(dir, out var third, out _));
        third!.Dispose();
        // Read after the last release: the file stays on disk, and the stale 12345 has given way
        // to this process's id.
        Assert.Equal(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture),
            File.ReadAllText(Path.Combine(dir, DataFolderLock.FileName)).Trim());
    }

    [Fact]
    public void A_folder_that_takes_no_file_is_told_apart_from_a_held_one()
    {
        // The parent exists but this folder does not, so the lock file cannot be created.
        var gone = Path.Combine(dir, "not-there");
        Assert.Equal(DataFolderLock.Outcome.Unwritable, DataFolderLock.TryTake(gone, out var held, out var error));
        Assert.Null(held);
        Assert.IsAssignableFrom<IOException>(error);
    }
}
