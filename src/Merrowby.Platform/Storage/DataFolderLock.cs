using System.Text;

namespace Merrowby.Platform.Storage;

/// <summary>
/// One running game per data folder. The lock is the operating system's own lock on a file in the folder
/// (taken with no sharing), held for the whole run: it goes with the process, so a game that was killed never
/// leaves the folder locked, and the file left behind means nothing on its own.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "merrowby.lock";

    public enum Outcome { Taken, HeldElsewhere, Unwritable }

    private FileStream? stream;

    private DataFolderLock(FileStream stream) { this.stream = stream; }

    /// <summary>Takes the folder's lock. Another holder is told apart from a folder that takes no file, whose
    /// reason is given; a refused take writes nothing in the folder.</summary>
    public static Outcome TryTake(string folder, out DataFolderLock? held, out Exception? error)
    {
        held = null;
        error = null;
        var path = Path.Combine(folder, FileName);
        FileStream? f = null;
        try
        {
            f = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            // Who holds it, for a person looking into the folder; it also proves the folder takes a write.
            f.SetLength(0);
            f.Write(Encoding.UTF8.GetBytes($"{Environment.ProcessId}\n"));
            f.Flush(true);
            held = new DataFolderLock(f);
            return Outcome.Taken;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            f?.Dispose();
            return Outcome.HeldElsewhere;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            f?.Dispose();
            error = e;
            return Outcome.Unwritable;
        }
    }

    // The errors a lock held by another open file gives: EWOULDBLOCK on Linux and macOS, sharing and lock
    // violations on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        e.GetType() == typeof(IOException) && e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    /// <summary>Lets the folder go; the file stays, unlocked.</summary>
    public void Dispose()
    {
        var f = Interlocked.Exchange(ref stream, null);
        f?.Dispose();
    }
}
