/*
 * Sets up a cafe scene from a list of conditions, calls ProcessBackButton once, and works out from
 * the changed state which action the press took. The data rows pair conditions with the expected
 * action, and rows with two conditions pin down which one wins. The reward and story fakes record
 * calls in place of the real work, while panels, dialog and exit panel are followed through the
 * real managers.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;
using Merrowby.Metagame;

namespace Merrowby.Tests.Ui;

public class BackKeyTests
{
    /// <summary>
    /// DisplayReward sets shown, as a real display would. If one press went on to claim after
    /// showing, calls would hold two entries and the last assertion of the test would fail.
    /// </summary>
    sealed class FakeRewards : RewardDisplay
    {
        public bool waiting, shown;
        public readonly List<string> calls = new();
        public override bool IsRewardWaiting() => waiting;
        public override bool IsRewardShown() => shown;
        public override bool DisplayReward(bool showPanel) { calls.Add("show"); shown = true; return true; }
        public override void ClaimReward() => calls.Add("claim");
    }

    /// <summary>
    /// Answers with whatever step and button state the test sets, and notes the request to end the
    /// tutorial without running any story.
    /// </summary>
    sealed class FakeStory : StoryManager
    {
        public int step = -1;
        public bool okButton;
        public bool ended;
        public override int CurrentStepType() => step;
        public override bool CurrentTutorialHasOKButton() => okButton;
        public override void EndCurrentTutorial() => ended = true;
    }

    // What is on screen (comma separated) => what one press of the back key does.
    [Theory]
    [InlineData("", "exit panel opens")]
    [InlineData("panel", "top panel closes")]
    [InlineData("panel,dialog", "dialog takes the press")]
    [InlineData("panel,loading", "nothing")]
    [InlineData("panel,flights", "nothing")]
    [InlineData("dayCompleted,panel", "day continues")]
    [InlineData("newDay", "nothing")]
    [InlineData("postLoading", "nothing")]
    [InlineData("reward", "reward shows")]
    [InlineData("reward,rewardShown", "reward claimed")]
    [InlineData("story,tutorialOk", "tutorial ends")]
    [InlineData("story", "nothing")]
    [InlineData("taskRunning", "nothing")]
    [InlineData("exitOpen", "exit panel closes")]
    public void One_press_does_the_first_thing_that_applies_in_the_cafe(string shown, string expected)
    {
        using var w = new PanelWorld();
        var ui = w.Ui;
        var on = new HashSet<string>(shown.Split(',', StringSplitOptions.RemoveEmptyEntries));
        var cafe = new SceneObject("CafeUi").AddComponent<UIManager>();
        ui.uiManager = cafe;
        var init = new SceneObject("Cafe").AddComponent<InitGame>();
        var rewards = init.gameObject.AddComponent<FakeRewards>();
        init.rewardDisplay = rewards;
        ui.initGame = init;
        var story = new SceneObject("Story").AddComponent<FakeStory>();
        var dialogs = story.gameObject.AddComponent<UIDialogManager>();
        story.uiDialogManager = dialogs;
        dialogs.dialog = new SceneObject("Dialog");
        dialogs.dialog.SetActive(on.Contains("dialog"));
        var panel = w.Panel("Top");
        if (on.Contains("panel")) ui.OpenPanel(panel, false);
        if (on.Contains("exitOpen")) cafe.OpenExitPanel();
        if (on.Contains("loading")) ui.ShowLoadingImage(true);
        ui.thanksForPurchaseAnimationsInProcess = on.Contains("flights");
        ui.completedDay = new SceneObject("DayCompleted");
        ui.completedDay.SetActive(on.Contains("dayCompleted"));
        ui.newDay = new SceneObject("NewDay");
        ui.newDay.SetActive(on.Contains("newDay"));
        cafe.postLoading = new SceneObject("PostLoading");
        cafe.postLoading.SetActive(on.Contains("postLoading"));
        rewards.waiting = on.Contains("reward");
        rewards.shown = on.Contains("rewardShown");
        // The manager is static and may be left from another test, so it is reused when present.
        // storyInitiated is then written in both directions, which keeps an earlier case's value
        // out of this one.
        ProgressManager.manager ??= new SceneObject("Progress").AddComponent<ProgressManager>();
        ProgressManager.manager.storyInitiated = on.Contains("story");
        // The step is a tutorial step only together with an OK button. The plain "story" row
        // therefore has a story running that the key must not end.
        story.step = on.Contains("tutorialOk") ? StoryManager.StepTutorial : 2;
        story.okButton = on.Contains("tutorialOk");
        init.tasksManager = init.gameObject.AddComponent<TasksManager>();
        init.tasksManager.executingTask = on.Contains("taskRunning");
        // Taken after all the panels are open and just before the press, so a lower count
        // afterwards can only come from the press.
        int before = ui.CountOpenedPanels();

        ui.ProcessBackButton();

        // The first match names the result, so the order matters. Closing the exit panel could
        // also lower the panel count, and a day or dialog case may have a panel open as well, so
        // the bare count comes last. An exit panel counts as opened only if the row did not start
        // with it open.
        string happened =
            dialogs.textDialogContinue ? "dialog takes the press" :
            ui.continueCompletedDay ? "day continues" :
            rewards.calls.Count > 0 ? (rewards.calls[0] == "show" ? "reward shows" : "reward claimed") :
            story.ended ? "tutorial ends" :
            on.Contains("exitOpen") && !ui.IsOpened(cafe.exitPanel) ? "exit panel closes" :
            cafe.exitPanel != null && ui.IsOpened(cafe.exitPanel) && !on.Contains("exitOpen") ? "exit panel opens" :
            ui.CountOpenedPanels() < before ? "top panel closes" : "nothing";
        Assert.Equal(expected, happened);
        Assert.True(rewards.calls.Count <= 1, "a press showed and claimed a reward at once");
    }
}
