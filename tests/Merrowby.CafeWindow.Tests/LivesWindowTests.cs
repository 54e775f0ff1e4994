using System.Globalization;
using Newtonsoft.Json.Linq;

namespace Merrowby.Tests.Desktop;

/// <summary>The real executable under Xvfb on the restored cafe with two lives, ten minutes into a period: Play, then the
/// window is minimised while the game's clock is moved on 40 minutes, and brought back. The heart pill the player saw at
/// the end and the saved progress agree, on the count the clock gives: one life more and under ten minutes to the next.</summary>
[Collection("Windows")]
public class LivesWindowTests
{
    const string Script = """
        DLL=$1; DIR=$2; PNG=$3; CLOCK=$4
        dotnet "$DLL" --data-dir "$DIR" --screenshot "$PNG" --clock-offset-file "$CLOCK" & G=$!
        until_title
        tap 1120 580
        until_cafe
        # The heart pill's count, left of its countdown.
        lives=$(area 35x34+485+11)
        W=$(xdotool search --name Merrowby | head -1)
        # Asked only: the virtual screen has no window manager to honour it, so nothing waits on it.
        xdotool windowminimize $W 2>/dev/null || true
        echo 2400 > "$CLOCK"
        until_log "Clock: moved on by 2400 s"
        xdotool windowmap $W 2>/dev/null; xdotool windowactivate $W 2>/dev/null || true
        until_changed 35x34+485+11 "$lives" "the heart pill's count after the clock moved on"
        kill -TERM $G
        wait $G
        """;

    [SkippableFact]
    public void After_a_minimised_span_with_the_clock_moved_the_heart_pill_and_the_saved_lives_agree()
    {
        var xvfb = ScriptedWindow.Tool("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed: lives window test skipped");
        Skip.If(ScriptedWindow.Tool("xdotool") == null, "xdotool is not installed: lives window test skipped");

        var dir = Path.Combine(Path.GetTempPath(), "merrowby-lives-window-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Cafe", "Fixtures", "RestoredCafe")))
            File.Copy(f, Path.Combine(data, Path.GetFileName(f)));
        var start = JObject.Parse(File.ReadAllText(Path.Combine(data, "ProgressInfo.pso")));
        // As a lost level given up leaves them: two lives, the period running for ten minutes.
        start["lifes"] = 2;
        start["infiniteLifes"] = false;
        start["infiniteLifesEnd"] = "";
        start["lifeRegenStart"] = ProgressManager.MomentText(TimeProvider.System.GetUtcNow().UtcDateTime.AddMinutes(-10));
        File.WriteAllText(Path.Combine(data, "ProgressInfo.pso"), start.ToString());
        var clock = Path.Combine(dir, "clock.txt");
        File.WriteAllText(clock, "0");

        var (output, _, _, _) = ScriptedWindow.Run(xvfb!, dir, data, Script, $"\"{clock}\"");
        Assert.DoesNotContain("[Error]", output);
        var log = File.ReadAllText(Path.Combine(data, "Logs", "merrowby.log"));
        Assert.True(log.Contains("Clock: moved on by 2400 s"), log);

        var saved = JObject.Parse(File.ReadAllText(Path.Combine(data, "ProgressInfo.pso")));
        Assert.Equal(3, (int)saved["lifes"]!);
        var quit = System.Text.RegularExpressions.Regex.Match(output, @"Status bar at quit: coins \d+, lives (\d+), tokens -?\d+, lives countdown (\d\d):(\d\d)");
        Assert.True(quit.Success, "the status bar's last look was not logged\n" + output);
        Assert.Equal("3", quit.Groups[1].Value);
        int shown = int.Parse(quit.Groups[2].Value, CultureInfo.InvariantCulture) * 60 + int.Parse(quit.Groups[3].Value, CultureInfo.InvariantCulture);
        Assert.InRange(shown, 8 * 60, 10 * 60);
        Assert.InRange((float)saved["restLifeTimer"]! - shown, -2f, 1f);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
