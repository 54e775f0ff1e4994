/*
 * Drives the static OrderedWriter with real files in a temporary folder. Each test queues jobs,
 * calls Flush to wait until the folder's line is empty, and only then looks at the files and the
 * collected results. Results arrive through each job's Done callback, so they gather in a
 * concurrent queue.
 */
using System.Collections.Concurrent;
using System.Text;
using Merrowby.Platform.Storage;

namespace Merrowby.Platform.Tests.Storage;

public sealed class OrderedWriterTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "merrowby-writer-" + Guid.NewGuid().ToString("N"));

    public OrderedWriterTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // The writer is static and outlives the test, so its remaining jobs are waited for before
        // their folder is deleted.
        OrderedWriter.Flush(dir, TimeSpan.FromSeconds(10));
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Done pairs the outcome with the job's own text, which is how a test knows which write is
    /// answering. Texts within one test must therefore differ.
    /// </summary>
    OrderedWriter.Job Job(string name, string text, ConcurrentQueue<(string, FileResult)> done) => new()
    {
        Temp = Path.Combine(dir, name + ".tmp"),
        Target = Path.Combine(dir, name),
        Backup = Path.Combine(dir, name + ".bak"),
        Bytes = Encoding.UTF8.GetBytes(text),
        Done = r => done.Enqueue((text, r)),
    };

    [Fact]
    public void Writes_reach_the_disk_in_order_each_file_ending_with_its_last_text_and_every_caller_hears_back()
    {
        var done = new ConcurrentQueue<(string, FileResult)>();
        // Gives a.json a first text, so even the earliest later write has something to back up; -1
        // is thus the lowest number the backup may hold. Its own result is cleared before counting
        // starts.
        OrderedWriter.Enqueue(Job("a.json", "{\"n\":-1}", done));
        Assert.True(OrderedWriter.Flush(dir, TimeSpan.FromSeconds(10)));
        done.Clear();
        // Multiples of 3 go to b.json and the rest to a.json, so the last texts are 297 and 299.
        for (int i = 0; i < 300; i++) OrderedWriter.Enqueue(Job(i % 3 == 0 ? "b.json" : "a.json", $"{{\"n\":{i}}}", done));
        Assert.True(OrderedWriter.Flush(dir, TimeSpan.FromSeconds(30)));
        Assert.False(OrderedWriter.Pending(dir));

        Assert.Equal("{\"n\":299}", File.ReadAllText(Path.Combine(dir, "a.json")));
        Assert.Equal("{\"n\":297}", File.ReadAllText(Path.Combine(dir, "b.json")));
        // The backup is a whole earlier text of the same file, never a mix or a later one.
        var bak = File.ReadAllText(Path.Combine(dir, "a.json.bak"));
        Assert.Matches("^\\{\"n\":-?\\d+\\}$", bak);
        Assert.True(int.Parse(bak[5..^1]) is >= -1 and < 299);
        Assert.False(File.Exists(Path.Combine(dir, "a.json.tmp")));
        // A write another one replaced in the line still hears the outcome, once.
        Assert.Equal(300, done.Count);
        Assert.All(done, d => Assert.True(d.Item2.Ok));
        // 300 results with 300 different texts means that each job answered exactly once.
        Assert.Equal(300, done.Select(d => d.Item1).Distinct().Count());
    }

    [Fact]
    public void A_failed_write_reports_its_error_leaves_the_file_as_it_was_and_the_line_goes_on()
    {
        var done = new ConcurrentQueue<(string, FileResult)>();
        OrderedWriter.Enqueue(Job("a.json", "old", done));
        Assert.True(OrderedWriter.Flush(dir, TimeSpan.FromSeconds(10)));
        // A folder where the temporary file goes makes its write fail.
        Directory.CreateDirectory(Path.Combine(dir, "a.json.tmp"));
        OrderedWriter.Enqueue(Job("a.json", "new", done));
        OrderedWriter.Enqueue(Job("c.json", "other", done));
        Assert.True(OrderedWriter.Flush(dir, TimeSpan.FromSeconds(10)));

        // ToDictionary throws on a repeated key, so this also fails if a job reports twice.
        var results = done.ToDictionary(d => d.Item1, d => d.Item2);
        Assert.True(results["old"].Ok);
        Assert.False(results["new"].Ok);
        Assert.False(string.IsNullOrEmpty(results["new"].Message));
        Assert.True(results["other"].Ok);
        Assert.Equal("old", File.ReadAllText(Path.Combine(dir, "a.json")));
        Assert.Equal("other", File.ReadAllText(Path.Combine(dir, "c.json")));
    }
}
