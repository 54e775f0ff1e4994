using System.Diagnostics;
using System.Globalization;
using Merrowby.Platform;

namespace Merrowby.Desktop;

/// <summary>
/// For window tests only (debug builds): the wall clock moved on by the number of seconds written in a file, read
/// again when the file changes, so a script can make an hour pass while the window is minimised. Frame timing
/// keeps the real clock. A value that cannot be used gets one log line and the clock keeps its offset.
/// </summary>
public sealed class OffsetFileClock(string path) : TimeProvider
{
    static readonly long checkEvery = Stopwatch.Frequency / 5;
    /// <summary>A number of seconds, a sign and a fraction fit in far less; anything longer is not read.</summary>
    internal const int MaxFileBytes = 64;
    /// <summary>A century either way keeps every date the game works out far inside the calendar.</summary>
    internal const double MaxOffsetSeconds = 100 * 366 * 86400.0;

    long lastCheck = long.MinValue;
    DateTime lastWrite;
    long lastLength = -1;
    string? lastText;
    TimeSpan offset;

    public TimeSpan Offset => offset;

    public override DateTimeOffset GetUtcNow()
    {
        long t = Stopwatch.GetTimestamp();
        if (lastCheck == long.MinValue || t - lastCheck >= checkEvery)
        {
            lastCheck = t;
            Reread();
        }
        return System.GetUtcNow() + offset;
    }

    public override TimeZoneInfo LocalTimeZone => System.LocalTimeZone;
    public override long GetTimestamp() => System.GetTimestamp();
    public override long TimestampFrequency => System.TimestampFrequency;

    void Reread()
    {
        try
        {
            var info = new FileInfo(path);
            bool exists = info.Exists;
            var written = exists ? info.LastWriteTimeUtc : DateTime.MinValue;
            long length = exists ? info.Length : -1;
            // A short file is compared by its text: two writes within one tick of the file times look the same.
            string? text = exists && length <= MaxFileBytes ? File.ReadAllText(path).Trim() : null;
            if (written == lastWrite && length == lastLength && text == lastText) return;
            lastWrite = written;
            lastLength = length;
            lastText = text;
            if (!exists)
            {
                if (Directory.Exists(path)) Log.Warning($"Clock: {path} is a folder, not a file of seconds; the clock keeps its offset");
                else offset = TimeSpan.Zero;
                return;
            }
            if (text == null)
            {
                Log.Warning($"Clock: {path} holds {length} bytes, not a number of seconds; the clock keeps its offset");
                return;
            }
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s))
            {
                Log.Warning($"Clock: \"{Shown(text)}\" in {path} is not a number of seconds; the clock keeps its offset");
                return;
            }
            if (Math.Abs(s) > MaxOffsetSeconds)
            {
                Log.Warning($"Clock: {s:0.###e+0} s in {path} is more than a century; the clock keeps its offset");
                return;
            }
            offset = TimeSpan.FromSeconds(s);
            Log.Info($"Clock: moved on by {s:0} s for testing ({path})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Clock: {path} could not be read ({e.Message}); the clock keeps its offset");
        }
    }

    static string Shown(string text)
    {
        var s = text.Length > 20 ? text[..20] + "..." : text;
        var chars = s.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}
