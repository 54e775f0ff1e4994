using Merrowby.Platform.Host;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.Cafe;

/// <summary>The publicist's visit in the shipped cafe: Ziza greets them with the authored lines, then they shop.</summary>
public class PublicistVisitTests
{
    [Fact]
    public void The_publicist_is_greeted_with_its_lines_and_then_shops_like_a_customer()
    {
        var dir = Desktop.ScriptedWindow.CopyRestoredCafe(Path.Combine(Path.GetTempPath(), "merrowby-publicist-" + Guid.NewGuid().ToString("N")));
        using var w = new StartupWorld(dataDir: dir);
        w.Boot();
        Assert.True(w.StepUntil(() => w.Cafe?.canPlay == true), "the title screen never became playable");
        w.Tap(w.FindButton("PlayButton"));
        Assert.True(w.StepUntil(() => w.Cafe!.sequenceEnded), "the cafe's sequence never ended");
        w.Step(30);
        var director = SceneObject.FindObjectOfType<MetagameAnimationManager>()!;
        var dialogs = SceneObject.FindObjectOfType<UIDialogManager>()!;
        Assert.NotNull(director.publicistZizaDialogMan);
        Assert.NotNull(director.publicistZizaDialogWoman);

        w.PassDialogs = false;
        int logged = w.LogLines.Count;
        // As the start sequence's question does when the draw allows the visit.
        AdsManager.instance!.GetPlacementID(AdType.Character);
        var visit = director.StartRoutine(director.PerformPublicistArrival())!;
        Assert.True(w.StepUntil(() => dialogs.mainText.Length > 0, 300), "the greeting never showed a line");
        Assert.Contains("city food guide", dialogs.mainText);
        Assert.True(dialogs.IsDialogShown());
        // The greeting waits for the player, however long they are away.
        w.Step(70 * 60);
        Assert.True(visit.IsRunning, "the visit gave up on the greeting while it waited for the player");
        Assert.True(dialogs.IsDialogShown());
        for (int i = 0; i < 4 && visit.IsRunning; i++)
        {
            dialogs.ContinueTextDialog();
            w.Step(90);
        }
        Assert.False(visit.IsRunning, "the greeting did not end after its lines were passed");
        Assert.False(dialogs.IsDialogShown());
        var p = director.publicist;
        Assert.NotNull(p);
        Assert.True(p!.IsAlive);
        // The balloon over them offers the video the greeting spoke of.
        var balloon = p.GetComponentInChildren<RandomRewardPanel>(true);
        Assert.NotNull(balloon);
        Assert.True(balloon!.gameObject.activeInHierarchy, "no offer balloon over the publicist");
        var from = p.charPosInfo?.currentNode;
        Assert.NotNull(from);
        Assert.Equal(p.FigurePosition + RandomRewardPanel.Place, balloon.transform.localPosition);
        Assert.True(w.StepUntil(() => p.charPosInfo?.currentNode != from, 900), "the publicist never set off to shop");
        // It rides along above the figure, not where the character was made.
        w.Step(30);
        Assert.NotEqual(RandomRewardPanel.Place, balloon.transform.localPosition);
        Assert.Equal(p.FigurePosition + RandomRewardPanel.Place, balloon.transform.localPosition);
        var since = w.LogLines.Skip(logged).ToList();
        Assert.Contains(since, l => l.Contains("the publicist's greeting ended"));
        Assert.DoesNotContain(since, l => l.Contains("[Error]") || l.Contains("[Exception]"));
    }
}
