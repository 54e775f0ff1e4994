/*
 * Puts the same damage at each path in SideFiles and at today's analytics file, then has
 * ExecutableTests.RunGame play 400 headless frames on that folder. Each InlineData word must match
 * a case in the switch; an unmatched word would leave the files absent and test no damage. The run
 * passes on exit code 0, with the title screen line and no "Fatal" in the console and log text
 * joined together.
 */
using Merrowby.Platform.Device;
using Merrowby.Platform.Services;

namespace Merrowby.Tests.Desktop;

/// <summary>The real executable started on a data folder whose side files are all damaged the same way.</summary>
[Collection("Windows")]
public class SideFileStartTests
{
    static readonly string[] SideFiles =
    {
        LocalNotificationService.QueueFile, LocalNotificationService.ChannelsFile, DeviceInfo.IdFile, "prefs.json",
        "remote_config.json", LocalAdService.CapsFile, LocalConsentService.ConsentFile, LocalStore.ReceiptsFolder + "/r1.json",
        "analytics/" + LocalAttributionService.FileName,
    };

    [Theory]
    [InlineData("entries")]
    [InlineData("null")]
    [InlineData("truncated")]
    [InlineData("30 MB")]
    [InlineData("folder")]
    public void The_game_starts_whatever_state_its_side_files_are_in(string damage)
    {
        var dir = Path.Combine(Path.GetTempPath(), "merrowby-side-" + Guid.NewGuid().ToString("N"));
        // Uses the UTC day and the invariant culture, so the machine's time zone and calendar do
        // not change the name.
        var today = "analytics/events-" + TimeProvider.System.GetUtcNow().ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture) + ".jsonl";
        foreach (var rel in SideFiles.Append(today))
        {
            var full = Path.Combine(dir, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            switch (damage)
            {
                // The reported case: one reminder without a kind, next to entries of every wrong shape.
                case "entries": File.WriteAllText(full, "[{\"kind\":null,\"title\":null,\"fire\":\"2024-01-01T00:00:00\"}, null, 7, {\"Id\":null}]"); break;
                case "null": File.WriteAllText(full, "null"); break;
                case "truncated": File.WriteAllText(full, "[{\"kind\":\"LivesFull\",\"ti"); break;
                case "30 MB":
                    // Sets the length to 31,457,280 bytes without writing any content.
                    using (var fs = new FileStream(full, FileMode.Create)) fs.SetLength(30L * 1024 * 1024);
                    break;
                // A directory takes the file's own name, so the path exists but cannot be opened
                // as a file.
                case "folder": Directory.CreateDirectory(full); break;
            }
        }
        try
        {
            var (code, console) = ExecutableTests.RunGame($"--headless --frames 400 --data-dir \"{dir}\"");
            // The console shows warnings and errors only; the game's own lines are in its log file.
            var logFile = Path.Combine(dir, "Logs", "merrowby.log");
            string output = console + (File.Exists(logFile) ? File.ReadAllText(logFile) : "");
            Assert.True(code == 0, output);
            Assert.Contains("Title screen ready", output);
            Assert.DoesNotContain("Fatal", output);
        }
        finally
        {
            // An IOException here is swallowed so that a failed cleanup does not replace the
            // assertion's result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
