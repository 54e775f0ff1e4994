using Merrowby.Platform.Host;

namespace Merrowby.Platform.Storage;

/// <summary>
/// Replaces files on one background thread, in the order they were asked for, so the disk's syncs and renames stay
/// off the frame. Each write is the same as <see cref="DataFiles.WriteAllText"/> into the temporary file followed by
/// <see cref="DataFiles.Replace"/>: a kill at any moment leaves the old file or the new one whole. A newer write of a
/// file that is still waiting takes the older one's place in the line. The thread reads no game state and logs
/// nothing: every path is absolute, taken on the main thread, and the outcome goes back through the write's callback.
/// </summary>
public static class OrderedWriter
{
    /// <summary>One replacement: bytes to <see cref="Temp"/>, then <see cref="Temp"/> onto <see cref="Target"/>, the old target kept as <see cref="Backup"/>.</summary>
    public sealed class Job
    {
        public required string Temp { get; init; }
        public required string Target { get; init; }
        public required string Backup { get; init; }
        /// <summary>An empty target (left by a start in place of a file set aside) holds nothing: it is removed rather than kept as the backup.</summary>
        public bool DropEmptyTarget { get; init; }
        /// <summary>The file's bytes: the first <see cref="Count"/> of <see cref="Bytes"/> (all of it when no count is given).</summary>
        public required byte[] Bytes { get; set; }
        public int Count { get; init; } = -1;
        /// <summary>Called on the writer thread with the outcome; once per job, superseded jobs included (with the newer one's outcome).</summary>
        public Action<FileResult>? Done { get; set; }
    }

    [ProcessWide("the one writer thread and its line, shared by every world under its gate")]
    private static readonly object gate = new();
    [ProcessWide("the writer's line of jobs, under the gate")]
    private static readonly LinkedList<Job> line = new();
    [ProcessWide("the job being written, under the gate")]
    private static Job? running;
    [ProcessWide("the writer thread, started once")]
    private static Thread? thread;

    public static void Enqueue(Job job)
    {
        lock (gate)
        {
            // A waiting write of the same file is only a step to this one: this one takes its place.
            for (var n = line.First; n != null; n = n.Next)
            {
                if (!string.Equals(n.Value.Target, job.Target, StringComparison.Ordinal)) continue;
                var older = n.Value.Done;
                var newer = job.Done;
                job.Done = older == null ? newer : newer == null ? older : r => { older(r); newer(r); };
                n.Value = job;
                Monitor.PulseAll(gate);
                return;
            }
            line.AddLast(job);
            if (thread == null)
            {
                // The writer belongs to no world: nothing of the caller's flows into it.
                using (ExecutionContext.SuppressFlow())
                {
                    thread = new Thread(Run) { IsBackground = true, Name = "Save writer" };
                    thread.Start();
                }
            }
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Whether a write of a file in <paramref name="folder"/> (every file when null) waits or runs.</summary>
    public static bool Pending(string? folder)
    {
        lock (gate) return AnyPending(folder);
    }

    /// <summary>Waits until no write of a file in <paramref name="folder"/> (every file when null) waits or runs; false when the time ran out first.</summary>
    public static bool Flush(string? folder, TimeSpan timeout)
    {
        // The disk's time, not the game's: a clock held or moved by the game must not stretch the wait.
        long start = TimeProvider.System.GetTimestamp();
        lock (gate)
        {
            while (AnyPending(folder))
            {
                var left = timeout - TimeProvider.System.GetElapsedTime(start);
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }

    private static bool AnyPending(string? folder)
    {
        if (running != null && InFolder(running, folder)) return true;
        foreach (var j in line) if (InFolder(j, folder)) return true;
        return false;
    }

    private static bool InFolder(Job j, string? folder) =>
        folder == null || string.Equals(Path.GetDirectoryName(j.Target), Path.TrimEndingDirectorySeparator(folder), StringComparison.Ordinal);

    private static void Run()
    {
        while (true)
        {
            Job job;
            lock (gate)
            {
                while (line.Count == 0) Monitor.Wait(gate);
                job = line.First!.Value;
                line.RemoveFirst();
                running = job;
            }
            FileResult r;
            try { r = Write(job); }
            catch (Exception e) { r = new FileResult(FileError.Other, e.Message); }
            try { job.Done?.Invoke(r); }
            catch (Exception) { /* the callback only hands the outcome on; a fault there must not stop later saves */ }
            lock (gate)
            {
                running = null;
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>The write itself, the same steps as a save on the main thread takes.</summary>
    internal static FileResult Write(Job job)
    {
        try
        {
            string? dir = Path.GetDirectoryName(job.Target);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var fs = new FileStream(job.Temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(job.Bytes, 0, job.Count < 0 ? job.Bytes.Length : job.Count);
                fs.Flush(flushToDisk: true);
            }
            var info = new FileInfo(job.Target);
            if (job.DropEmptyTarget && info.Exists && info.Length == 0) File.Delete(job.Target);
            if (File.Exists(job.Target)) File.Replace(job.Temp, job.Target, job.Backup, ignoreMetadataErrors: true);
            else File.Move(job.Temp, job.Target);
            DataFiles.FlushFolderOf(job.Target);
            return FileResult.Success;
        }
        catch (Exception e) when (DataFiles.IsFileException(e))
        {
            try { if (File.Exists(job.Temp)) File.Delete(job.Temp); }
            catch (Exception d) when (DataFiles.IsFileException(d)) { }
            return FileResult.From(e);
        }
    }
}
