using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

namespace Merrowby.Platform.Services;

/// <summary>
/// The desktop's analytics: one JSON line per record in analytics/events-YYYY-MM-DD.jsonl. A record is only queued
/// on the frame; a background writer turns the queue into lines at least every few seconds, and a flush (focus
/// loss, quit) writes what is queued at once. The files are append-only, like the game log, so a kill can at most
/// leave a torn last line, which readers skip.
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService, IDisposable
{
    public const string Folder = "analytics";
    public const string FilePrefix = "events-";
    public const string FileSuffix = ".jsonl";
    public const long DefaultMaxTotalBytes = 20L * 1024 * 1024;
    const int MaxNameLength = 40;
    // Past this many unwritten records (a writer that cannot keep up) new ones are given up.
    const int MaxPending = 50_000;

    enum Kind : byte { Event, Property, UserId }

    struct Entry
    {
        public Kind kind;
        public DateTime ts;
        public string user;
        public string name;
        public string? value;
        public IReadOnlyList<AnalyticsParameter>? parameters;
    }

    readonly object queueGate = new();
    readonly object writeGate = new();
    // Two buffers swapped by the writer, so queueing never grows a collection once both have warmed up.
    List<Entry> pending = new(256);
    List<Entry> writing = new(256);
    readonly StringBuilder line = new(512);
    readonly string folder;
    readonly long maxTotalBytes;
    readonly TimeSpan interval;
    readonly Thread? writer;
    readonly AutoResetEvent wake = new(false);
    volatile bool stopping;
    string user;

    public string Session { get; }
    public string FolderPath => folder;

    /// <param name="installId">The user until the game sets its own id.</param>
    /// <param name="flushInterval">How often the writer runs on its own; null writes only on a flush (tests).</param>
    public LocalAnalyticsService(string installId, TimeSpan? flushInterval = null, long maxTotalBytes = DefaultMaxTotalBytes)
    {
        user = installId;
        Session = Guid.NewGuid().ToString("N");
        folder = DataFiles.FullPath(Folder);
        this.maxTotalBytes = maxTotalBytes;
        interval = flushInterval ?? TimeSpan.Zero;
        if (flushInterval != null)
        {
            writer = new Thread(Run) { IsBackground = true, Name = "Analytics writer" };
            writer.Start();
        }
    }

    /// <summary>The default with its writer flushing every 5 s.</summary>
    public static LocalAnalyticsService Start(string installId) => new(installId, TimeSpan.FromSeconds(5));

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        if (!IsValidName(name))
        {
            Log.Once("analytics-name:" + name, LogLevel.Error, $"Analytics: the record name \"{name}\" is not a valid name; its records are dropped");
            return;
        }
        Enqueue(new Entry { kind = Kind.Event, ts = Clock.UtcNow, user = user, name = name, parameters = parameters });
    }

    public void SetUserProperty(string name, string value)
    {
        if (!IsValidName(name))
        {
            Log.Once("analytics-property:" + name, LogLevel.Error, $"Analytics: the user property \"{name}\" is not a valid name; it is dropped");
            return;
        }
        Enqueue(new Entry { kind = Kind.Property, ts = Clock.UtcNow, user = user, name = name, value = value ?? "" });
    }

    public void SetUserId(string id)
    {
        user = id ?? "";
        Enqueue(new Entry { kind = Kind.UserId, ts = Clock.UtcNow, user = user, name = "" });
    }

    void Enqueue(in Entry e)
    {
        lock (queueGate)
        {
            if (pending.Count >= MaxPending)
            {
                Log.Once("analytics-overflow", LogLevel.Error, "Analytics: records are not being written; new ones are given up");
                return;
            }
            pending.Add(e);
        }
    }

    /// <summary>The names the backend accepts: a letter, then up to 39 letters, digits or underscores.</summary>
    public static bool IsValidName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength || !char.IsAsciiLetter(name[0])) return false;
        for (int i = 1; i < name.Length; i++)
        {
            char c = name[i];
            if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        }
        return true;
    }

    /// <summary>Writes what is queued now, on the caller's thread.</summary>
    public void Flush() => WriteOut();

    void Run()
    {
        while (!stopping)
        {
            wake.WaitOne(interval);
            WriteOut();
        }
    }

    void WriteOut()
    {
        lock (writeGate)
        {
            lock (queueGate) (pending, writing) = (writing, pending);
            if (writing.Count == 0) return;
            try
            {
                int start = 0;
                while (start < writing.Count)
                {
                    // One file per UTC day of the record.
                    DateTime day = writing[start].ts.Date;
                    var bytes = new MemoryStream();
                    int end = start;
                    for (; end < writing.Count && writing[end].ts.Date == day; end++)
                    {
                        line.Clear();
                        Serialize(writing[end], line);
                        line.Append('\n');
                        var b = Encoding.UTF8.GetBytes(line.ToString());
                        bytes.Write(b, 0, b.Length);
                    }
                    Append(FileFor(day), bytes.ToArray());
                    start = end;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Once("analytics-write", LogLevel.Error, $"Analytics: the records could not be written ({e.Message}); they are given up");
            }
            finally { writing.Clear(); }
        }
    }

    string FileFor(DateTime day) => Path.Combine(folder, FilePrefix + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + FileSuffix);

    void Append(string path, byte[] bytes)
    {
        Directory.CreateDirectory(folder);
        // A folder in the day's place, or a day larger than the whole cap, was not written by the game.
        SafeFile.ClearForAppend(Folder + "/" + Path.GetFileName(path), maxTotalBytes);
        if (!MakeRoom(path, bytes.Length))
        {
            Log.Once("analytics-full", LogLevel.Warning, $"Analytics: the records folder holds its limit of {maxTotalBytes} bytes; new records are dropped");
            return;
        }
        using var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        // A line torn by a kill is closed off, so the next one starts on a line of its own.
        if (fs.Length > 0)
        {
            fs.Seek(-1, SeekOrigin.End);
            if (fs.ReadByte() != '\n') fs.WriteByte((byte)'\n');
        }
        fs.Seek(0, SeekOrigin.End);
        fs.Write(bytes, 0, bytes.Length);
    }

    /// <summary>Deletes the oldest days until the new lines fit under the cap; false when even that is not enough.</summary>
    bool MakeRoom(string target, long adding)
    {
        var files = new List<FileInfo>();
        foreach (var f in new DirectoryInfo(folder).GetFiles(FilePrefix + "*" + FileSuffix)) files.Add(f);
        files.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        long total = 0;
        foreach (var f in files) total += f.Length;
        int i = 0;
        while (total + adding > maxTotalBytes && i < files.Count)
        {
            var f = files[i++];
            if (f.FullName == Path.GetFullPath(target)) continue;
            total -= f.Length;
            f.Delete();
            Log.Info($"Analytics: {f.Name} deleted to stay under {maxTotalBytes} bytes");
        }
        return total + adding <= maxTotalBytes;
    }

    void Serialize(in Entry e, StringBuilder sb)
    {
        using var sw = new StringWriter(sb, CultureInfo.InvariantCulture);
        using var w = new JsonTextWriter(sw) { Formatting = Formatting.None };
        w.WriteStartObject();
        w.WritePropertyName("ts"); w.WriteValue(e.ts.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        w.WritePropertyName("session"); w.WriteValue(Session);
        w.WritePropertyName("user"); w.WriteValue(e.user);
        switch (e.kind)
        {
            case Kind.Event:
                w.WritePropertyName("name"); w.WriteValue(e.name);
                w.WritePropertyName("params");
                w.WriteStartObject();
                if (e.parameters != null)
                    foreach (var p in e.parameters)
                    {
                        w.WritePropertyName(p.Name);
                        switch (p.Kind)
                        {
                            case AnalyticsValueKind.Int: w.WriteValue(p.Int); break;
                            case AnalyticsValueKind.Double: w.WriteValue(double.IsFinite(p.Double) ? p.Double : 0d); break;
                            default: w.WriteValue(p.Text ?? ""); break;
                        }
                    }
                w.WriteEndObject();
                break;
            case Kind.Property:
                w.WritePropertyName("user_property"); w.WriteValue(e.name);
                w.WritePropertyName("value"); w.WriteValue(e.value);
                break;
            case Kind.UserId:
                w.WritePropertyName("user_id"); w.WriteValue(e.user);
                break;
        }
        w.WriteEndObject();
    }

    /// <summary>The lines of one records file; a torn or damaged line is skipped.</summary>
    public static List<JObject> ReadRecords(string path)
    {
        var list = new List<JObject>();
        if (!File.Exists(path)) return list;
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(fs, Encoding.UTF8);
        string? text;
        while ((text = reader.ReadLine()) != null)
        {
            if (text.Length == 0) continue;
            try
            {
                // Timestamps stay the text written, not a date read back in local form.
                using var jr = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
                if (JToken.ReadFrom(jr) is JObject o && !jr.Read()) list.Add(o);
            }
            catch (JsonException) { }
        }
        return list;
    }

    public void Dispose()
    {
        stopping = true;
        wake.Set();
        writer?.Join(TimeSpan.FromSeconds(2));
        WriteOut();
    }
}
