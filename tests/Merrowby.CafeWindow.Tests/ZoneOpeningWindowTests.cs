using Newtonsoft.Json.Linq;

namespace Merrowby.Tests.Desktop;

/// <summary>
/// The real executable with every starter task done: the task list's open-zone entry opens zone 2 for its tokens,
/// the new zone draws and its first task comes with a dialog between letterbox strips; the save holds the opening.
/// </summary>
[Collection("Windows")]
public class ZoneOpeningWindowTests
{
    // Click points at 1280x720: the title's Play, the greeting's Skip (the dialog's grey button, left of Next), the notebook button (UIManager.NotebookButtonCentre), the notebook banner's Open (the furniture page).
    const string Script = """
        DLL=$1; DIR=$2; PNG=$3
        dotnet "$DLL" --data-dir "$DIR" --screenshot "$PNG" --no-stories & G=$!
        until_title
        tap 1120 580
        until_log "start sequence ended"
        # With products earning, a publicist may visit (one start in five): Ziza's greeting is skipped as a player would.
        if logged "a publicist visits"; then
          _end=$(_deadline)
          until logged "greeting ended"; do _past $_end && fail "the publicist's greeting ending"; tap 513 597; sleep 1; done
        fi
        until_cafe
        import -window root "$DIR/before.png"
        press 440 663
        until_panel TaskList "the notebook"
        press 1000 283
        until_new "zone 2 opened"
        until_new 'Dialog: "[^"]*" shown'
        # The strips have slid in once the top one is black, and the bubble's text has typed once it is at rest.
        until_true 'dark 640 20 && dark 640 700' "the dialog's strips"
        until_still 400x90+400+470 "the dialog's bubble"
        import -window root "$DIR/dialog.png"
        kill -TERM $G
        wait $G
        """;

    /// <summary>Zone 1 finished (the tables in three steps, both products made), day 1, level 9 and 6 tokens.</summary>
    static string EveryStarterTaskDone(string data)
    {
        Directory.CreateDirectory(data);
        var src = Path.Combine(AppContext.BaseDirectory, "Cafe", "Fixtures", "RestoredCafe");
        File.Copy(Path.Combine(src, "prefs.json"), Path.Combine(data, "prefs.json"));
        var p = JObject.Parse(File.ReadAllText(Path.Combine(src, "ProgressInfo.pso")));
        p["prerequisitesIDsByZone"] = JArray.FromObject(new object[]
        {
            new { key = 0, value = new[] { new { zone = 0, nTask = 0 } } },
            new { key = 1, value = Enumerable.Range(0, 15).Select(n => new { zone = 1, nTask = n }).ToArray() },
        });
        p["nextTasksIDsByZone"] = new JArray();
        p["pendingTasksIDs"] = new JArray();
        p["openZonesIDs"] = new JArray(0, 1);
        foreach (var key in new[] { "chosenOptions", "boughtOptions" })
            p[key] = new JArray(((JArray)p[key]!).Where(e => (int)e["key"]!["zone"]! == 1));
        p["nStepsDone"] = JArray.FromObject(new[] { new { key = new { zone = 1, nTask = 3 }, value = 3 } });
        p["productInProgress"] = false;
        p["productProgress"] = 0;
        p["productEarnings"] = new JArray(20, 30);
        p["tokens"] = 6;
        p["currentLevel"] = 9;
        p["currentDayID"] = 1;
        File.WriteAllText(Path.Combine(data, "ProgressInfo.pso"), p.ToString());
        return data;
    }

    static double Share(byte[] rgba, (int x0, int y0, int x1, int y1) box, Func<byte, byte, byte, bool> test)
    {
        int hits = 0, all = 0;
        for (int y = box.y0; y < box.y1; y += 2)
            for (int x = box.x0; x < box.x1; x += 2)
            {
                int i = (y * 1280 + x) * 4;
                all++;
                if (test(rgba[i], rgba[i + 1], rgba[i + 2])) hits++;
            }
        return hits / (double)all;
    }

    [SkippableFact]
    public void The_open_zone_entry_opens_zone_2_and_its_first_task_comes_with_a_dialog()
    {
        var xvfb = ScriptedWindow.Tool("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed: zone window test skipped");
        Skip.If(ScriptedWindow.Tool("xdotool") == null || ScriptedWindow.Tool("import") == null, "xdotool or ImageMagick is missing: zone window test skipped");
        var dir = Path.Combine(Path.GetTempPath(), "merrowby-zone-window-" + Guid.NewGuid().ToString("N"));
        var data = EveryStarterTaskDone(Path.Combine(dir, "data"));
        var (output, _, _, _) = ScriptedWindow.Run(xvfb!, dir, data, Script);
        Assert.DoesNotContain("[Error]", output);

        // Charged and recorded together, and kept.
        var saved = JObject.Parse(File.ReadAllText(Path.Combine(data, "ProgressInfo.pso")));
        Assert.Contains(2, saved["openZonesIDs"]!.Select(t => (int)t));
        Assert.Equal(2, (int)saved["tokens"]!);
        Assert.Contains(saved["pendingTasksIDs"]!, t => (int)t["zone"]! == 2 && (int)t["nTask"]! == 0);

        var (_, _, before) = PngReader.Read(Path.Combine(data, "before.png"));
        var (_, _, dialog) = PngReader.Read(Path.Combine(data, "dialog.png"));
        static bool Black(byte r, byte g, byte b) => r < 24 && g < 24 && b < 24;
        // Before: the cafe with its status bar, no strips. After: the dialog's strips above and below, the bubble's cream.
        Assert.True(Share(before, (0, 700, 1280, 720), Black) < 0.2, "strips before any dialog");
        Assert.True(Share(dialog, (0, 0, 1280, 60), Black) > 0.9, "no letterbox strip at the top of the dialog");
        Assert.True(Share(dialog, (0, 660, 1280, 720), Black) > 0.9, "no letterbox strip at the bottom of the dialog");
        Assert.True(Share(dialog, (400, 470, 800, 560), (r, g, b) => r > 240 && g > 230 && b > 200) > 0.5, "no dialog bubble");
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
