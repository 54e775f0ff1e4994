/*
 * Records attribution locally by appending JSON lines to one file and reporting each outcome
 * through the callbacks of the config it was given. Start stores that config and writes a session
 * line; TrackEvent needs the stored config, so Start has to come first. Both go through Append,
 * whose bool result picks the success or failure callback, invoked on the caller's thread after
 * the file lock is released.
 */
using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

namespace Merrowby.Platform.Services;

/// <summary>
/// The desktop's attribution: needs no token or secret and keeps one line per session start and tracked event in
/// analytics/attribution.jsonl. Nothing of the configuration is written or logged.
/// </summary>
public sealed class LocalAttributionService : IAttributionService
{
    /// <summary>
    /// Lacks the events- prefix, so the analytics size cap neither counts nor deletes this file.
    /// </summary>
    public const string FileName = "attribution.jsonl";
    /// <summary>Tens of thousands of sessions; a larger file is set aside and a new one begun.</summary>
    public const long MaxFileBytes = SafeFile.MaxReadBytes;
    readonly object gate = new();
    readonly string path;
    AttributionConfig? config;

    public LocalAttributionService()
    {
        path = Path.Combine(DataFiles.FullPath(LocalAnalyticsService.Folder), FileName);
    }

    public string FilePath => path;

    public void Start(AttributionConfig config)
    {
        // Stored before the write, so events are still accepted when the session line fails.
        this.config = config;
        if (Append("session", null)) config.SessionSucceeded?.Invoke();
        else config.SessionFailed?.Invoke(true);
    }

    public void TrackEvent(Secret eventToken, string name)
    {
        if (config == null)
        {
            Log.Once("attribution-not-started", LogLevel.Warning, "Attribution: an event was tracked before the start; it is dropped");
            return;
        }
        if (Append("event", name)) config.EventSucceeded?.Invoke();
        else config.EventFailed?.Invoke();
    }

    bool Append(string kind, string? name)
    {
        var sb = new StringBuilder(96);
        // Unindented output with escaped line breaks keeps a record on one line, whatever the name
        // contains.
        using (var w = new JsonTextWriter(new StringWriter(sb, CultureInfo.InvariantCulture)))
        {
            w.WriteStartObject();
            w.WritePropertyName("ts"); w.WriteValue(Clock.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WritePropertyName("kind"); w.WriteValue(kind);
            if (name != null) { w.WritePropertyName("name"); w.WriteValue(name); }
            w.WriteEndObject();
        }
        sb.Append('\n');
        // The timestamp is taken before this lock, so concurrent calls can leave lines slightly
        // out of time order.
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                SafeFile.ClearForAppend(LocalAnalyticsService.Folder + "/" + FileName, MaxFileBytes);
                using var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
                if (fs.Length > 0)
                {
                    fs.Seek(-1, SeekOrigin.End);
                    // Reading the last byte leaves the position at the end, so the newline closes
                    // a torn line instead of overwriting it.
                    if (fs.ReadByte() != '\n') fs.WriteByte((byte)'\n');
                }
                fs.Seek(0, SeekOrigin.End);
                var bytes = Encoding.UTF8.GetBytes(sb.ToString());
                fs.Write(bytes, 0, bytes.Length);
                // The stream is disposed inside the try, so an IOException while flushing still
                // ends in false.
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Once("attribution-write", LogLevel.Error, $"Attribution: {FileName} could not be written ({e.Message})");
                return false;
            }
        }
    }
}
