using System.Diagnostics;
using System.Globalization;
using Merrowby.Platform;

namespace Merrowby.Desktop;

/// <summary>
/// For window tests only (debug builds): the wall clock moved on by the number of seconds written in a file, read
/// again when the file changes, so a script can make an hour pass while the window is minimised. Frame timing
/// keeps the real clock.
/// </summary>
public sealed class OffsetFileClock(string path) : TimeProvider
{
    static readonly long checkEvery = Stopwatch.Frequency / 5;
    long lastCheck = long.MinValue;
    DateTime lastWrite;
    TimeSpan offset;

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
            var written = File.GetLastWriteTimeUtc(path);
            if (written == lastWrite) return;
            lastWrite = written;
            var text = File.Exists(path) ? File.ReadAllText(path).Trim() : "0";
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s))
            {
                Log.Warning($"Clock: \"{text}\" in {path} is not a number of seconds; the clock keeps its offset");
                return;
            }
            offset = TimeSpan.FromSeconds(s);
            Log.Info($"Clock: moved on by {s:0} s for testing");
        }
        catch (IOException e) { Log.Warning($"Clock: {path} could not be read ({e.Message})"); }
    }
}
