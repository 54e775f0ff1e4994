/*
 * Checks that a clock which takes its offset in seconds from a file keeps the last usable offset
 * when the file turns bad, and logs exactly one short line about it. The constructor makes a
 * folder of its own and listens to the log before any clock exists, so the first read is caught
 * too. The test then writes a good value, swaps in a bad one, and after each step polls the clock
 * through ReadAgain until a new line arrives.
 */
using Merrowby.Desktop;
using Merrowby.Platform;

namespace Merrowby.Tests.Desktop;

public sealed class OffsetFileClockTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "merrowby-offset-" + Guid.NewGuid().ToString("N"));
    readonly string file;
    readonly List<string> lines = new();

    public OffsetFileClockTests()
    {
        Directory.CreateDirectory(dir);
        file = Path.Combine(dir, "offset");
        Log.Written += OnLog;
    }

    void OnLog(LogLevel level, string message)
    {
        // The log event is shared by the whole process; the Guid in the path keeps other tests'
        // lines out of the count.
        if (message.Contains(file, StringComparison.Ordinal)) lock (lines) lines.Add(message);
    }

    int Count { get { lock (lines) return lines.Count; } }

    /// <summary>The clock looks at its file a few times a second: ask it until it has logged what it made of the new text.</summary>
    void ReadAgain(OffsetFileClock clock, int seen)
    {
        Assert.True(SpinWait.SpinUntil(() => { clock.GetUtcNow(); return Count > seen; }, 10_000), "the clock never read its file again");
    }

    /// <summary>
    /// Magnitudes are in seconds: 4e9 is about 127 years, and 3e11 about 9,500, which lands after
    /// year 9999. "&lt;folder&gt;" is a marker the test replaces with a directory at the file's
    /// path.
    /// </summary>
    public static TheoryData<string, string> BadValues() => new()
    {
        { "far future", "1e300" },
        { "past the calendar", "3e11" },
        { "before the calendar", "-1e11" },
        { "over a century", "4e9" },
        { "not a number", "NaN" },
        { "infinite", "Infinity" },
        { "text", "12 hours" },
        { "empty", "" },
        { "huge", new string('9', 100_000) },
        { "folder", "<folder>" },
    };

    [Theory, MemberData(nameof(BadValues))]
    public void A_value_it_cannot_use_gets_one_line_and_the_clock_keeps_its_offset(string what, string text)
    {
        _ = what;
        File.WriteAllText(file, "3600");
        var clock = new OffsetFileClock(file);
        ReadAgain(clock, 0);
        Assert.Equal(TimeSpan.FromHours(1), clock.Offset);

        // Taken before the file changes, so the wait below cannot end on the line logged for 3600.
        int seen = Count;
        File.Delete(file);
        if (text == "<folder>") Directory.CreateDirectory(file);
        else File.WriteAllText(file, text);
        ReadAgain(clock, seen);

        Assert.Equal(TimeSpan.FromHours(1), clock.Offset);
        var now = clock.GetUtcNow();
        // The two clocks are read a moment apart, hence a minute's slack either side of the hour.
        Assert.InRange(now - TimeProvider.System.GetUtcNow(), TimeSpan.FromMinutes(59), TimeSpan.FromMinutes(61));
        lock (lines)
        {
            Assert.Equal(seen + 1, lines.Count);
            Assert.True(lines[^1].Length < 300, "the line quotes the whole file");
            Assert.DoesNotContain("\n", lines[^1]);
        }
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
