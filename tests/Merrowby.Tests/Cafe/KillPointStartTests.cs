using Merrowby.Platform.Host;
using Merrowby.Tests.Startup;
using Merrowby.Metagame;

namespace Merrowby.Tests.Cafe;

/// <summary>Sessions cut short at awkward moments start again from their files, with nothing lost or taken twice.</summary>
public class KillPointStartTests
{
    public static TheoryData<string> Files() => new()
    {
        "KillDuringOffer", "KillInPostDialog", "KillInOptionsPanel", "KillDuringZoneOpening", "DaySix", "RestoredCafe",
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void An_interrupted_session_starts_again_with_what_its_file_holds(string fixture)
    {
        var dir = CafeSceneTests.CopyFixture(fixture);
        var saved = SaveProgress.ParseText(File.ReadAllText(Path.Combine(dir, SaveProgress.filePath)), fixture)!;
        var executed = saved.prerequisitesIDsByZone.SelectMany(p => p.value ?? new()).ToHashSet();
        using var w = new StartupWorld(dataDir: dir);
        w.BootToPlayedCafe();
        w.Step(600);
        var pm = ProgressManager.manager!;
        var tm = SceneObject.FindObjectOfType<TasksManager>()!;

        Assert.True(tm.allZonesDrawn);
        Assert.Equal(saved.openZonesIDs.OrderBy(z => z), tm.drawnZones.OrderBy(z => z));
        Assert.Empty(tm.unrestoredZones);
        Assert.DoesNotContain(w.LogLines, l => l.Contains("Exception"));
        // Starting charges nothing and executes nothing; an opening cut short is not open.
        Assert.Equal(saved.tokens, pm.tokens);
        Assert.Equal(saved.openZonesIDs, pm.openZonesIDs);
        Assert.Equal(executed, pm.tasksExecuted.ToHashSet());
        Assert.Empty(pm.pendingTasksIDs.Intersect(pm.tasksExecuted));
        // A stepping task keeps its built steps, and only those.
        foreach (var s in saved.nStepsDone) Assert.Equal(s.value, pm.nStepsDone[s.key!]);
    }
}
