/*
 * Runs the phone ring, the call, the pet choice and the zone reminder on a small scene world, one
 * scene method at a time. Each scene reports its end by adding its name to the world's Ended list,
 * so the tests check when a name appears and that it appears once. Frames are stepped by hand at
 * 60 a second, which lets a test stop just before and just after a moment. Tests that add a
 * progress manager clear its static reference in a finally block, so that it does not reach the
 * next test.
 */
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Xunit;

namespace Merrowby.Tests.Story;

public class ScenePhoneAndPickTests
{
    /// <summary>
    /// The ring ends one second after a tap or two seconds after it began, whichever comes first. A
    /// tap at 0.5 ends it at 1.5, while one at 1.5 would give 2.5 and so the timeline's 2 holds.
    /// </summary>
    [Theory]
    [InlineData("a tap in the first second", 0.5f, 1.5f)]
    [InlineData("no tap", -1f, 2f)]
    [InlineData("a tap in the last second", 1.5f, 2f)]
    public void The_ring_ends_once_by_the_tap_or_by_its_own_timeline(string row, float tapAt, float endsAt)
    {
        using var w = new SceneWorld();
        w.Story.Ring();
        w.Step(2);
        Assert.NotNull(w.Story.phoneRinging);
        Assert.True(w.Story.phoneRinging!.activeInHierarchy, row);
        Assert.Equal(SmartphoneAccessor.Ringing, w.Story.PhoneAnimation);
        float t = 2 / 60f;
        if (tapAt >= 0)
        {
            w.Seconds(tapAt - t);
            w.World.Tap(w.Story.endButton!);
            // The tap is counted as three frames of playing time.
            t = tapAt + 3 / 60f;
            Assert.Equal(SmartphoneAccessor.Ringing2, w.Story.PhoneAnimation);
        }
        // Stops 0.15 seconds before the expected end, then goes 0.15 past it. In the first row t
        // is about 0.55, so 0.8 seconds lead to 1.35 and the next 0.3 to 1.65.
        w.Seconds(endsAt - t - 0.15f);
        Assert.Empty(w.Ended);
        w.Seconds(0.3f);
        Assert.Equal(new[] { "ring" }, w.Ended);
        // The phone is let go, and nothing of it is left for the next scene.
        Assert.Null(w.Story.phoneRinging);
        Assert.Empty(SceneObject.FindObjectsOfType<SmartphoneAccessor>());
        // Two more seconds outlast the ring's own timeline, so an end left pending after a tap
        // would show up as a second entry.
        w.Seconds(2f);
        Assert.Single(w.Ended);
    }

    [Fact]
    public void The_call_leaves_ziza_on_the_phone_and_a_second_ring_loads_a_fresh_phone()
    {
        using var w = new SceneWorld();
        var dialogs = new SceneObject("Dialogs").AddComponent<UIDialogManager>();
        var ziza = CharacterFactory.Create(CharacterFactory.Ziza, null, balloon: true);
        // The call animates the presenter's main character, so it needs a dialog manager, which
        // the ring tests do without.
        dialogs.mainAnimatedCharacter = ziza;
        w.Story.uiDialogManager = dialogs;
        w.Story.Call();
        w.Step(3);
        // The call offers no button to end it, and the phone stays unseen until Ziza has it in
        // hand, somewhere within the next 0.6 seconds.
        Assert.False(w.Story.endButton!.gameObject.activeSelf);
        Assert.False(w.Story.phoneRenderer!.enabled);
        w.Seconds(0.6f);
        Assert.True(w.Story.phoneRenderer!.enabled);
        Assert.Equal("Phone", ziza.CurrentAnimation);
        w.Seconds(1.6f);
        Assert.Equal(new[] { "call" }, w.Ended);
        Assert.Equal("Phone", ziza.CurrentAnimation);
        Assert.Empty(SceneObject.FindObjectsOfType<SmartphoneAccessor>());
        w.Story.Ring();
        w.Step(2);
        // The button is visible again, so the hidden state set by the call did not carry over to
        // the new phone.
        Assert.True(w.Story.endButton!.gameObject.activeSelf);
        Assert.Single(SceneObject.FindObjectsOfType<SmartphoneAccessor>());
    }

    [Theory]
    [InlineData("ring", SmartphoneAccessor.Address)]
    [InlineData("call", SmartphoneAccessor.Address)]
    [InlineData("piggy", ChoosePiggyPanelAccessor.Address)]
    public void A_scene_whose_panel_fails_to_load_ends_with_a_log(string scene, string address)
    {
        using var w = new SceneWorld();
        // Registered after the world is built, because the world's constructor puts the working
        // builders back.
        Templates.Register(address, () => throw new InvalidOperationException("broken template"));
        if (scene == "ring") w.Story.Ring(); else if (scene == "call") w.Story.Call(); else w.Story.ChoosePiggy();
        w.Seconds(0.2f);
        // A failed load still ends the scene, so a story waiting on it can go on.
        Assert.Equal(new[] { scene }, w.Ended);
        Assert.Contains(w.World.LogLines, l => l.StartsWith("Error") && l.Contains("failed to load"));
        Assert.Null(w.Story.phoneRinging);
        Assert.Null(UIPanelManager.manager!.LastOpenedPanel());
    }

    [Fact]
    public void Leaving_the_cafe_mid_scene_stops_the_ring_and_the_pick_without_ending_them()
    {
        using var w = new SceneWorld();
        w.Story.Ring();
        w.Story.ChoosePiggy();
        w.Seconds(0.5f);
        Assert.NotNull(w.Story.choosePiggyPanel);
        w.Story.StopScenes();
        // Three seconds is longer than the ring's two, so a ring still running would have ended by
        // now.
        w.Seconds(3f);
        Assert.Empty(w.Ended);
        Assert.Empty(SceneObject.FindObjectsOfType<SmartphoneAccessor>());
        Assert.Empty(SceneObject.FindObjectsOfType<ChoosePiggyPanelAccessor>());
        Assert.Null(UIPanelManager.manager!.LastOpenedPanel());
    }

    [Fact]
    public void Each_pick_waits_for_its_own_tap_and_closes_only_its_own_panel()
    {
        using var w = new SceneWorld();
        var ui = UIPanelManager.manager!;
        var pm = new SceneObject("ProgressManager").AddComponent<ProgressManager>();
        try
        {
            w.Story.ChoosePiggy();
            w.Step(3);
            var panel = w.Story.choosePiggyPanel!;
            Assert.True(panel.gameObject.activeInHierarchy);
            Assert.Same(panel, ui.LastOpenedPanel());
            // Something opened over the pick stays open when the pick closes.
            var over = w.Panels.Panel("Over");
            // With another panel on top, a pick that closed whatever was opened last would close
            // the wrong one.
            ui.OpenPanelTween(over, false, false);
            w.World.Tap(SceneObject.FindObjectOfType<ChoosePiggyPanelAccessor>()!.choosePiggy2!);
            Assert.Equal(new[] { "piggy" }, w.Ended);
            Assert.Equal(2, pm.piggyChosen);
            Assert.Same(over, ui.LastOpenedPanel());
            ui.ClosePanelTween(over, false, false, false);
            // Nothing remains once the upper panel closes, so the pick had already left the list
            // from beneath it.
            Assert.Null(ui.LastOpenedPanel());
            w.Step(2);
            Assert.Empty(SceneObject.FindObjectsOfType<ChoosePiggyPanelAccessor>());

            // A second choice in the same run of the game waits for a new tap.
            w.Story.ChoosePiggy();
            w.Seconds(1f);
            Assert.Single(w.Ended);
            // The choice is back to -1 and not the earlier 2; a leftover number would let this
            // pick end without a tap.
            Assert.Equal(-1, w.Story.piggyNumber);
            w.World.Tap(SceneObject.FindObjectOfType<ChoosePiggyPanelAccessor>()!.choosePiggy0!);
            w.Step();
            Assert.Equal(new[] { "piggy", "piggy" }, w.Ended);
            Assert.Equal(0, pm.piggyChosen);
            // A late second tap changes nothing.
            w.Story.ChoosePiggyNumber(1);
            Assert.Equal(0, pm.piggyChosen);
        }
        finally { ProgressManager.manager = null; }
    }

    [Fact]
    public void The_reminder_ends_at_once_with_no_zone_left_and_after_the_dialog_otherwise()
    {
        using var w = new SceneWorld();
        var pm = new SceneObject("ProgressManager").AddComponent<ProgressManager>();
        try
        {
            var dialogs = new SceneObject("Dialogs").AddComponent<UIDialogManager>();
            dialogs.InitDialogs();
            w.Story.uiDialogManager = dialogs;
            var d = DialogPresenterTests.Make(true, (Character.Ziza, "Stories_Zone4/Story56_2", CharacterEmotion.Neutral));
            pm.nextZone = null;
            w.Story.OpenZoneReminder(d);
            // Checked without stepping a frame: with no next zone the reminder ends inside the
            // call and shows no dialog.
            Assert.Equal(new[] { "reminder" }, w.Ended);
            Assert.False(dialogs.IsDialogShown());

            pm.nextZone = new Zone { id = 3 };
            w.Story.OpenZoneReminder(d);
            w.Step(5);
            Assert.True(dialogs.IsDialogShown());
            // Still one entry, the one from the first reminder, because the second waits for its
            // dialog.
            Assert.Single(w.Ended);
            // The dialog has one line, so a single continue finishes it; the two seconds leave
            // time for it to close.
            dialogs.ContinueTextDialog();
            w.Seconds(2f);
            Assert.Equal(new[] { "reminder", "reminder" }, w.Ended);
        }
        finally { ProgressManager.manager = null; }
    }
}
