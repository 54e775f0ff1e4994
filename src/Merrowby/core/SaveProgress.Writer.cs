using System.Buffers;
using System.Collections.Concurrent;
using System.Text;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

/// <summary>
/// Saves off the frame: the text is made on the main thread, the disk's syncs and the rename happen on the writer
/// thread, and the outcome comes back to the main thread at the next frame (or the next save, read or flush), where a
/// failure is handled exactly as a save in step handles it.
/// </summary>
public static partial class SaveProgress
{
    /// <summary>Whether <see cref="PersistPlayerDataInBackground"/> hands the write to the writer thread. The game turns it
    /// on at start; off, every save is written in step, as the tests read the file right after saving.</summary>
    static readonly EngineSlot<bool> writeInBackgroundSlot = new();
    public static bool writeInBackground { get => writeInBackgroundSlot.Value; set => writeInBackgroundSlot.Value = value; }

    /// <summary>How long a flush waits for the writer; a disk that takes longer is logged, never waited on for ever.</summary>
    public static readonly TimeSpan FlushTimeout = TimeSpan.FromSeconds(10);

    static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);

    sealed record Finished(FileResult Result, string Text, Action? OnSaved);

    // Filled by the writer thread, emptied on the main thread; the queue is the world's, taken when the save was asked.
    static readonly EngineSlot<ConcurrentQueue<Finished>> finishedSlot = new(() => new());

    /// <summary>
    /// Hands the JSON text to the writer thread; <paramref name="onSaved"/> runs on the main thread once it is on disk.
    /// True when the write was handed on (its failure is handled when it comes back); written in step, with that write's
    /// outcome, when background writes are off, a test hook is set or a damaged progress file is still in place.
    /// </summary>
    public static bool PersistPlayerDataInBackground(string progressData, Action? onSaved = null)
    {
        TakeFinished();
        if (!writeInBackground || writeOverride != null || !mainTrusted)
        {
            bool ok = PersistPlayerData(progressData);
            if (ok) onSaved?.Invoke();
            return ok;
        }
        // Every path and the outcome's way home are taken here: the writer thread belongs to no world.
        string temp = DataFiles.FullPath(filePathTemp), target = DataFiles.FullPath(filePath), backup = DataFiles.FullPath(filePathBackup);
        if (temp.Length == 0 || target.Length == 0 || backup.Length == 0) return PersistPlayerData(progressData);
        // A pooled buffer: a late-game record is tens of kilobytes every few seconds.
        var bytes = ArrayPool<byte>.Shared.Rent(utf8.GetMaxByteCount(progressData.Length));
        int count = utf8.GetBytes(progressData, 0, progressData.Length, bytes, 0);
        var finished = finishedSlot.Value;
        var engine = Engine.Current;
        OrderedWriter.Enqueue(new OrderedWriter.Job
        {
            Temp = temp,
            Target = target,
            Backup = backup,
            DropEmptyTarget = true,
            Bytes = bytes,
            Count = count,
            Done = r =>
            {
                ArrayPool<byte>.Shared.Return(bytes);
                finished.Enqueue(new Finished(r, progressData, onSaved));
                engine?.Post(() => Apply(finished));
            },
        });
        return true;
    }

    /// <summary>
    /// Waits for this data folder's writes to reach the disk and handles their outcomes; false when the writer is
    /// still busy after <see cref="FlushTimeout"/> (logged). Quit and every save in step come through here first.
    /// </summary>
    public static bool FlushWrites()
    {
        bool drained = true;
        if (OrderedWriter.Pending(DataFolder.Path))
        {
            drained = OrderedWriter.Flush(DataFolder.Path, FlushTimeout);
            if (!drained) Log.Error($"Error: the progress was still being written after {FlushTimeout.TotalSeconds:0} s; the last write may not have finished");
        }
        TakeFinished();
        return drained;
    }

    static void TakeFinished() => Apply(finishedSlot.Value);

    static void Apply(ConcurrentQueue<Finished> finished)
    {
        while (finished.TryDequeue(out var f))
        {
            if (f.Result.Ok)
            {
                if (Prefs.HasKey(ConstantStrings.PlayerPrefs_Progress))
                {
                    Prefs.DeleteKey(ConstantStrings.PlayerPrefs_Progress);
                    Prefs.Save();
                }
                try { f.OnSaved?.Invoke(); }
                catch (Exception e) { Log.Exception(e, "Progress: after a save"); }
                continue;
            }
            // The writer removed its temporary file already; a later write may be using that name by now.
            WriteFailed(f.Result, f.Text);
        }
    }
}
