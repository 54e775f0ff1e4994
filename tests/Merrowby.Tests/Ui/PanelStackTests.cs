/*
 * Checks the panel stack of the shared UI: which panels join it, which one a close or the back key
 * takes off, and how the panels beneath are greyed and lit again. Each test opens and closes plain
 * panels in a small world and moves time on by steps or seconds. Changes to the stack are checked
 * right after the call, while colours and the dark layer need a wait, because they fade for about
 * a second. The last tests cover the world positions that flying items aim at.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

namespace Merrowby.Tests.Ui;

public class PanelStackTests
{
    // Steps on panels A, B, C: "+A" opens A through the stack, "-A" closes it; then the stack from bottom to top.
    [Theory]
    [InlineData("+A +B +C", "A B C")]
    [InlineData("+A +B +C -C -B", "A")]
    [InlineData("+A +B +C -A", "B C")]
    [InlineData("+A +B +C -B", "A C")]
    [InlineData("+A +B +A -A", "A B")]
    [InlineData("+A -B", "A")]
    [InlineData("+A +bar +box", "A")]
    [InlineData("+A +box -box", "A")]
    public void Panels_close_by_their_identity_and_the_bars_and_the_tutorial_box_never_join(string steps, string stack)
    {
        using var w = new PanelWorld();
        var ui = w.Ui;
        var uiManager = new SceneObject("CafeUi").AddComponent<UIManager>();
        ui.uiManager = uiManager;
        var panels = new Dictionary<string, RectTransform> { ["A"] = w.Panel("A"), ["B"] = w.Panel("B"), ["C"] = w.Panel("C"),
            ["bar"] = w.Panel("bar"), ["box"] = w.Panel("box") };
        ui.dayProgressBar = panels["bar"];
        uiManager.tutorialBox = panels["box"];
        // The sign says open or close and the rest is the panel's name. In "+A +B +A -A" the
        // second open adds A again above B, and the close takes off that upper entry only, which
        // leaves "A B".
        foreach (var s in steps.Split(' '))
        {
            var p = panels[s[1..]];
            if (s[0] == '+') ui.OpenPanelTween(p, false, false);
            else ui.ClosePanelTween(p, false, false, false);
        }
        Assert.Equal(stack, string.Join(" ", ui.PanelStack.Select(p => p.name)));
        // The bar does open although it stays off the stack: it is active in just the row that has
        // "+bar".
        Assert.True(panels["bar"].gameObject.activeSelf == steps.Contains("+bar"));
    }

    [Fact]
    public void A_panel_closed_out_of_order_leaves_Escape_closing_the_one_on_top()
    {
        using var w = new PanelWorld();
        var ui = w.Ui;
        ui.uiManager = new SceneObject("CafeUi").AddComponent<UIManager>();
        var a = w.Panel("A");
        var b = w.Panel("B");
        ui.OpenPanel(a, false);
        ui.OpenPanel(b, false);
        // A lies under B when it closes, so a stack that simply dropped its top entry would lose B
        // here and leave the back key with the wrong panel.
        ui.ClosePanelTween(a, false, false, false);
        w.Escape();
        Assert.False(b.gameObject.activeSelf);
        Assert.Empty(ui.PanelStack);
    }

    /// <summary>
    /// The stack must name the panel at once, while the object itself stays hidden for a while:
    /// still hidden after 0.2 seconds, shown by 0.35.
    /// </summary>
    [Fact]
    public void An_open_from_inside_its_own_close_joins_at_once_and_shows_later()
    {
        using var w = new PanelWorld();
        var ui = w.Ui;
        var a = w.Panel("A");
        ui.OpenPanelTween(a, false, false);
        ui.ClosePanelTween(a, false, false, false);
        // As a close that reopens its own panel does, while the close is still running.
        ui.panelBeingClosed = a;
        ui.OpenPanelTween(a, false, false);
        ui.panelBeingClosed = null;
        Assert.Equal(new[] { a }, ui.PanelStack);
        Assert.False(a.gameObject.activeSelf);
        w.Seconds(0.2f);
        Assert.False(a.gameObject.activeSelf);
        w.Seconds(0.15f);
        Assert.True(a.gameObject.activeSelf);
    }

    [Fact]
    public void Closing_puts_back_the_authored_scale_even_mid_punch_and_the_transition_flag_is_set_in_the_same_call()
    {
        using var w = new PanelWorld();
        var ui = w.Ui;
        var stm = new SceneObject("Stm").AddComponent<ScenesTransitionManager>();
        var a = w.Panel("A");
        // A scale other than one is used so that resetting to one, instead of to the panel's own
        // scale, would fail.
        a.transform.localScale = new Vector3(0.9f, 0.9f, 1f);
        ui.OpenPanel(a, false);
        // Three steps leave the opening punch unfinished, so the close has to restore the scale
        // from the middle of it.
        w.Step(3);
        ui.ClosePanelTween(a, true, false, false);
        // No step lies between the close and this check; code that waits on the flag may rely on
        // it as soon as the call returns.
        Assert.True(stm.panelClosed);
        Assert.Equal(new Vector3(0.9f, 0.9f, 1f), a.transform.localScale);
        // The second open runs to its end. Had the close kept a half-punched scale, this punch
        // would start from it and settle there.
        ui.OpenPanel(a, false);
        w.Seconds(0.5f);
        Assert.Equal(new Vector3(0.9f, 0.9f, 1f), a.transform.localScale);
    }

    [Fact]
    public void Greying_is_kept_per_panel_and_a_tinted_image_gets_its_own_tint_back()
    {
        using var w = new PanelWorld();
        var ui = w.Ui;
        var tint = new Color(0.9f, 0.6f, 0.2f);
        var a = w.Panel("A", tint);
        var b = w.Panel("B");
        var c = w.Panel("C");
        ui.OpenPanel(a, false);
        ui.OpenPanel(b, false);   // greys A
        ui.OpenPanel(c, false);   // greys B
        w.Seconds(1.1f);
        var aImage = a.GetComponent<Image>()!;
        var aButton = a.GetComponentInChildren<Button>()!.GetComponent<Image>()!;
        var bButton = b.GetComponentInChildren<Button>()!.GetComponent<Image>()!;
        Assert.False(aButton.raycastTarget);
        Assert.False(bButton.raycastTarget);
        // Greying halves the cross-fade colour and leaves the image's own colour alone, which is
        // why the tint can come back exactly.
        Assert.Equal(0.5f, aImage.crossFadeColor.r, 3);

        ui.GenericClosePanel(c);   // lightens B only
        w.Seconds(1.1f);
        Assert.True(bButton.raycastTarget);
        Assert.Equal(Color.white, b.GetComponent<Image>()!.crossFadeColor);
        // A is still covered by B, so closing C must not light it. A single greyed flag shared by
        // all panels would fail here.
        Assert.False(aButton.raycastTarget);
        Assert.True(ui.IsPanelDarkened(a));

        ui.GenericClosePanel(b);   // lightens A
        w.Seconds(1.1f);
        Assert.True(aButton.raycastTarget);
        var drawn = aImage.drawColor;
        Assert.Equal(tint.r, drawn.r, 3);
        Assert.Equal(tint.g, drawn.g, 3);
        Assert.Equal(tint.b, drawn.b, 3);

        ui.GenericClosePanel(a);
        // The layer is still at its full 0.7 when the last panel closes, and it is switched off
        // only after its fade has ended.
        Assert.Equal(0.7f, ui.darkLayerImage!.color.a, 2);
        w.Seconds(1.1f);
        Assert.False(ui.darkLayerImage.gameObject.activeSelf);
    }

    [Fact]
    public void A_panel_greyed_again_while_it_lightens_gets_its_own_colours_back_at_the_end()
    {
        using var w = new PanelWorld();
        var ui = w.Ui;
        var under = w.Panel("Under");
        var first = w.Panel("First");
        var second = w.Panel("Second");
        ui.OpenPanel(under, false);
        ui.OpenPanel(first, false);
        w.Seconds(1.1f);
        // One panel closes and the next opens over the same one in the same frame (a choice, then its answer).
        ui.GenericClosePanel(first);
        ui.OpenPanel(second, false);
        w.Seconds(1.1f);
        ui.GenericClosePanel(second);
        w.Seconds(1.1f);
        Assert.False(ui.IsPanelDarkened(under));
        Assert.Equal(Color.white, under.GetComponent<Image>()!.crossFadeColor);
    }

    [Fact]
    public void The_dark_layer_fades_in_over_a_second_under_the_first_panel_even_with_the_level_paused()
    {
        using var w = new PanelWorld();
        var ui = w.Ui;
        // The layer's fade must not belong to the level's tween group, or it would stand still
        // here. Half of a straight fade to 0.7 is 0.35, inside the range checked after half a
        // second.
        TweenEngine.PauseGroup(TweenGroup.Level);
        ui.OpenPanel(w.Panel("A"), false);
        w.Seconds(0.5f);
        Assert.InRange(ui.darkLayerImage!.color.a, 0.3f, 0.65f);
        w.Seconds(0.6f);
        Assert.Equal(0.7f, ui.darkLayerImage.color.a, 2);
    }

    [Fact]
    public void Fly_to_targets_follow_the_camera_and_start_at_the_camera()
    {
        using var w = new PanelWorld();
        var pos = new UIWorldPositions { topYSafeArea = 7f, heightStatusPanel = 2f };
        var camera = new SceneObject("Camera").transform;
        Assert.Equal(Vector3.Zero, new UIWorldPositions().GetPlayButtonWorldPos(camera));
        camera.localPosition = new Vector3(10, 5, -10);
        Assert.Equal(new Vector3(10, 5, 0), new UIWorldPositions().GetPlayButtonWorldPos(camera));
        // With the camera at x 10, a target at 12 is kept as an offset of 2, so a camera at 20
        // gives 22. The height is worked out from the safe area top 7 plus the camera's 5 less
        // half the bar's height of 2, which is 11; the y of 0 passed in plays no part.
        pos.SetCoinsWorldPos(new Vector3(12, 0, 0), camera);
        camera.localPosition = new Vector3(20, 5, -10);
        var c = pos.GetCoinsWorldPos(camera);
        Assert.Equal(22f, c.X);
        Assert.Equal(7f + 5f - 1f, c.Y);
    }

    [Fact]
    public void The_status_bar_is_made_with_a_safe_area_top_so_flights_never_aim_at_height_zero()
    {
        using var w = new PanelWorld();
        // Both values go into the height of the coin target, so they must be set as soon as the
        // world is made, before any panel is opened.
        Assert.NotEqual(0f, w.Ui.UIWorldPos.topYSafeArea);
        Assert.True(w.Ui.UIWorldPos.heightStatusPanel > 0f);
    }
}
