/*
 * Checks the lock a shared button takes on when tapped, the sound of the tap, and the delayed
 * calls of TweenManagerGame. Buttons are made by the shared helper inside a PanelWorld, tapped
 * through its world, and followed frame by frame. Pausing or killing the Level tween group shows
 * which timers belong to the level and which run on without it.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

namespace Merrowby.Tests.Ui;

public class ButtonLockTests
{
    // The handler does nothing of its own: the lock and the sound come from the shared button helper.
    static (Button button, Func<int> clicks) CountingButton(PanelWorld w, bool closing = false)
    {
        // The local is captured by both lambdas, so clicks() reads the current count each time it
        // is called, not the count when the button was made.
        int n = 0;
        var b = global::Ui.Button("Counted", w.Ui.transform, Vector2.Zero, new Vector2(300, 120), Color.white, "Common/Ok", closing);
        b.onClick.AddListener(() => n++);
        return (b, () => n);
    }

    [Theory]
    [InlineData("none")]
    [InlineData("pause")]
    [InlineData("kill")]
    public void A_double_tap_acts_once_and_the_button_comes_back_with_its_pressed_look_whatever_the_level_does(string levelDoes)
    {
        using var w = new PanelWorld();
        new SceneObject("SoundManager").AddComponent<SoundManager>().Load();
        var (b, clicks) = CountingButton(w);
        // One frame lays the button out, so the tap lands on it.
        w.Step();
        w.World.Tap(b);
        Assert.Equal(1, clicks());
        // This happens while the button is locked. If the unlock ran in the Level group, a pause
        // or kill here would leave the button locked for good.
        if (levelDoes == "pause") TweenEngine.PauseGroup(TweenGroup.Level);
        if (levelDoes == "kill") TweenManagerGame.KillLevelTweens();
        w.World.Tap(b);
        Assert.Equal(1, clicks());
        Assert.False(b.interactable);
        Assert.Equal(Selectable.Transition.None, b.transition);
        int frames = 0;
        // The cap of 120 frames turns a lock that never ends into a failed assertion instead of an
        // endless loop. For a 30-frame lock the loop runs about 27 times, as the second tap has
        // used up three.
        while (!b.interactable && frames < 120) { w.Step(); frames++; }
        Assert.True(b.interactable, "still locked after two seconds");
        // The second tap took three frames; the lock ends half a second (30 frames) after the first click, give or take a frame.
        Assert.InRange(3 + frames, 29, 31);
        Assert.Equal(Selectable.Transition.ColorTint, b.transition);
        w.World.Tap(b);
        Assert.Equal(2, clicks());
        Assert.Contains("Ui_Tap_Basic", w.World.Sound.Posted);
    }

    [Theory]
    [InlineData(false, "Ui_Tap_Basic")]
    [InlineData(true, "Ui_Tap_Close")]
    public void A_tap_gives_one_sound_even_when_the_handler_acknowledges_again(bool closing, string sound)
    {
        using var w = new PanelWorld();
        new SceneObject("SoundManager").AddComponent<SoundManager>().Load();
        var (b, clicks) = CountingButton(w, closing);
        // Handlers that close through the stack acknowledge the tap themselves; the tap still sounds once.
        b.onClick.AddListener(() => UIPanelManager.TapAcknowledgement(closing: true));
        w.Step();
        // Marks the place in the sound log. Only entries after the last "Mark" are compared, so
        // sounds posted during the setup do not count as taps.
        w.World.Sound.PostEvent("Mark");
        w.World.Tap(b);
        var posted = w.World.Sound.Posted;
        var taps = posted.Skip(posted.ToList().LastIndexOf("Mark") + 1).Where(s => s.StartsWith("Ui_Tap", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { sound }, taps);
        Assert.Equal(1, clicks());
        Assert.True(TweenManagerGame.IsLocked(b));
    }

    [Fact]
    public void A_button_destroyed_while_locked_gives_no_error()
    {
        using var w = new PanelWorld();
        var (b, _) = CountingButton(w);
        w.World.Tap(b);
        // The button goes while its unlock is still pending. The one-second wait runs past the
        // half-second lock, and the direct EnableButton call then tries the same on the destroyed
        // button.
        SceneObject.Destroy(b.gameObject);
        w.Seconds(1f);
        TweenManagerGame.EnableButton(b);
        Assert.DoesNotContain(w.World.LogLines, l => l.StartsWith("Error", StringComparison.Ordinal) || l.Contains("Exception"));
    }

    [Fact]
    public void Level_delays_stop_with_the_level_and_UI_delays_do_not()
    {
        using var w = new PanelWorld();
        bool level = false, ui = false;
        // Both delays are half a second, so their group is what separates them: after one second
        // with Level paused, only the UI one has fired. The later 0.6 seconds covers the full
        // level delay even if none of it had elapsed before the pause.
        TweenManagerGame.ExecuteAfter(() => level = true, 0.5f);
        TweenManagerGame.ExecuteAfterUI(() => ui = true, 0.5f);
        TweenEngine.PauseGroup(TweenGroup.Level);
        w.Seconds(1f);
        Assert.True(ui);
        Assert.False(level);
        TweenEngine.PlayGroup(TweenGroup.Level);
        w.Seconds(0.6f);
        Assert.True(level);
    }
}
