/*
 * Checks who gets a tap: a button, something above it, or the world behind the UI. Tests build a
 * canvas through UiFixture, run a frame, then tap at screen points found with ScreenOf. Listeners
 * write to a list, so its contents and order show what fired. A counter on the world side shows
 * whether the UI claimed the press. Toggles and text input are driven by the same kind of taps.
 */
using System.Numerics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;
using InputFacade = Merrowby.Platform.Input.Input;

namespace Merrowby.Platform.Tests.Ui;

public class HitTestingTests
{
    /// <summary>Stands for the world side: it counts presses the UI did not take.</summary>
    private sealed class WorldTaps : Component
    {
        public int Taps;
        public override void Update()
        {
            // Relies on ConsumedByUi being settled for this frame before Update runs; otherwise a
            // tap on a button would be counted here as well.
            if (InputFacade.GetMouseButtonDown(0) && !InputFacade.ConsumedByUi) Taps++;
        }
    }

    /// <summary>
    /// Builds the common scene: one 200 by 100 button that logs "play", and the world counter. The
    /// button is returned too, so tests can aim at it and change it.
    /// </summary>
    private static (UiFixture f, Button button, WorldTaps world, List<string> log) Scene()
    {
        var f = new UiFixture();
        var button = f.ButtonAt("play", f.Canvas.transform, new Vector2(0, 0), new Vector2(200, 100));
        var log = new List<string>();
        button.onClick.AddListener(() => log.Add("play"));
        var world = new SceneObject("world").AddComponent<WorldTaps>();
        f.Host.Step();
        return (f, button, world, log);
    }

    [Fact]
    public void A_tap_on_a_button_clicks_it_and_never_reaches_the_world()
    {
        var (f, button, world, log) = Scene();
        f.Host.Tap(f.ScreenOf(button.rectTransform));
        Assert.Equal(new[] { "play" }, log);
        Assert.Equal(0, world.Taps);
        Assert.Same(button.gameObject, EventSystem.currentSelectedGameObject);

        // Beside the button the world gets the tap.
        f.Host.Tap(new Vector2(20, 20));
        Assert.Equal(1, world.Taps);
        Assert.Single(log);
    }

    [Fact]
    public void A_dark_layer_above_blocks_the_button_and_the_world_until_it_lets_taps_through()
    {
        var (f, button, world, log) = Scene();
        // Added after the button on the same canvas, so it lies above it. The zero size does not
        // matter, because the next line stretches it over the parent.
        var dark = UiFixture.ImageAt("dark", f.Canvas.transform, Vector2.Zero, Vector2.Zero);
        dark.rectTransform.StretchToParent();
        dark.color = new Color(0, 0, 0, 0.7f);

        f.Host.Tap(f.ScreenOf(button.rectTransform));
        f.Host.Tap(new Vector2(20, 20));
        Assert.Empty(log);
        Assert.Equal(0, world.Taps);

        var group = dark.gameObject.AddComponent<CanvasGroup>();
        // The layer is still there and drawn, but taps now pass through it to the button.
        group.blocksRaycasts = false;
        f.Host.Tap(f.ScreenOf(button.rectTransform));
        Assert.Equal(new[] { "play" }, log);

        dark.raycastTarget = true;
        // Blocking is switched on again first, so the tap that reaches the world proves that an
        // inactive layer takes no taps, whatever its settings.
        group.blocksRaycasts = true;
        dark.gameObject.SetActive(false);
        f.Host.Tap(new Vector2(20, 20));
        Assert.Equal(1, world.Taps);
    }

    [Fact]
    public void The_canvas_with_the_higher_order_wins_whatever_was_made_first()
    {
        var (f, button, world, log) = Scene();
        var top = f.MakeCanvas("popup", 10);
        // The cover is 400 by 400 and spans the button, so one screen point hits both and the
        // canvas order alone decides.
        var cover = f.ButtonAt("cover", top.transform, Vector2.Zero, new Vector2(400, 400));
        cover.onClick.AddListener(() => log.Add("cover"));
        f.Host.Tap(f.ScreenOf(button.rectTransform));
        Assert.Equal(new[] { "cover" }, log);

        // Changing the order of a live canvas must count for the next tap: at -1 the popup falls
        // behind the first canvas.
        top.sortingOrder = -1;
        f.Host.Tap(f.ScreenOf(button.rectTransform));
        Assert.Equal(new[] { "cover", "play" }, log);
        Assert.Equal(0, world.Taps);
    }

    [Fact]
    public void Listeners_are_removed_one_or_all_and_a_disabled_button_still_swallows_the_tap()
    {
        var (f, button, world, log) = Scene();
        Action extra = () => log.Add("extra");
        button.onClick.AddListener(extra);
        // This listener throws on each tap until all are removed. The exception must not come out
        // of Tap, and the listeners before it have already run.
        button.onClick.AddListener(() => throw new InvalidOperationException("broken listener"));
        f.Host.Tap(f.ScreenOf(button.rectTransform));
        Assert.Equal(new[] { "play", "extra" }, log);

        button.onClick.RemoveListener(extra);
        f.Host.Tap(f.ScreenOf(button.rectTransform));
        Assert.Equal(new[] { "play", "extra", "play" }, log);

        button.interactable = false;
        f.Host.Tap(f.ScreenOf(button.rectTransform));
        // The count stays at 3 because the click is refused, and the world count stays at 0
        // because the button still takes the press.
        Assert.Equal(3, log.Count);
        Assert.Equal(0, world.Taps);
        Assert.NotEqual(Color.white, button.targetGraphic!.drawColor);

        button.interactable = true;
        button.onClick.RemoveAllListeners();
        f.Host.Tap(f.ScreenOf(button.rectTransform));
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void A_press_that_slides_off_the_button_does_not_click_and_a_group_can_disable_buttons()
    {
        var (f, button, _, log) = Scene();
        var at = f.ScreenOf(button.rectTransform);
        // Press, move and release each get a frame of their own, so the UI sees the pointer leave
        // the button before it is let go.
        f.Host.PointerPress(at);
        f.Host.Step();
        Assert.NotEqual(Color.white, button.targetGraphic!.drawColor); // pressed look
        f.Host.PointerMove(new Vector2(10, 10));
        f.Host.Step();
        f.Host.PointerRelease(new Vector2(10, 10));
        f.Host.Step();
        Assert.Empty(log);
        Assert.Equal(Color.white, button.targetGraphic!.drawColor);

        // The group sits on the canvas, so it disables the button below it even though the
        // button's own interactable flag was not changed.
        f.Canvas.gameObject.AddComponent<CanvasGroup>().interactable = false;
        f.Host.Tap(at);
        Assert.Empty(log);
        Assert.False(button.IsInteractable());
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on()
    {
        var f = new UiFixture();
        var group = f.Canvas.gameObject.AddComponent<ToggleGroup>();
        var a = UiFixture.ImageAt("a", f.Canvas.transform, new Vector2(-200, 0), new Vector2(100, 100)).gameObject.AddComponent<Toggle>();
        var b = UiFixture.ImageAt("b", f.Canvas.transform, new Vector2(200, 0), new Vector2(100, 100)).gameObject.AddComponent<Toggle>();
        a.group = group; b.group = group;
        // Set before the listeners are added, so this change is not in the list checked below.
        a.isOn = true;
        var changes = new List<string>();
        a.onValueChanged.AddListener(v => changes.Add($"a{v}"));
        b.onValueChanged.AddListener(v => changes.Add($"b{v}"));
        f.Host.Step();
        f.Host.Tap(f.ScreenOf(b.rectTransform));
        Assert.True(b.isOn);
        Assert.False(a.isOn);
        // Switching b on makes the group switch a off, and a reports first. Lower-casing evens out
        // the "True" and "False" that C# prints.
        Assert.Equal(new[] { "afalse", "btrue" }, changes.Select(s => s.ToLowerInvariant()));
        f.Host.Tap(f.ScreenOf(b.rectTransform));
        Assert.True(b.isOn); // the last one on cannot be switched off
    }

    [Fact]
    public void An_input_field_takes_typed_text_within_its_limit_and_its_validation()
    {
        var f = new UiFixture();
        var box = UiFixture.ImageAt("name", f.Canvas.transform, Vector2.Zero, new Vector2(400, 80));
        var label = UiFixture.Element("text", box.transform, Vector2.Zero, new Vector2(380, 70)).gameObject.AddComponent<TextLabel>();
        var field = box.gameObject.AddComponent<InputField>();
        field.textComponent = label;
        field.characterLimit = 6;
        // Returning '\0' rejects a character. Letters and '<' pass, so a tag can be started but
        // not closed.
        field.onValidateInput = (_, _, c) => char.IsLetter(c) || c == '<' ? c : '\0';
        string? ended = null;
        field.onEndEdit.AddListener(s => ended = s);
        f.Host.Step();

        f.Host.Tap(f.ScreenOf(box.rectTransform));
        Assert.True(field.isFocused);
        // The '1' and '>' are rejected and do not count towards the limit of 6. B, o, b, <, b and
        // Z fill it, so the last "ed" is dropped.
        foreach (var c in "Bo1b<b>Zed") f.Host.Engine.Input.AddTyped(c);
        f.Host.Step();
        Assert.Equal("Bob<bZ", field.text);
        f.Host.PressKey(Merrowby.Platform.Input.KeyCode.Backspace);
        Assert.Equal("Bob<b", field.text);
        Assert.Equal("Bob<b", label.GetParsedText()); // shown as typed, never as a tag
        // Return ends the editing: focus is lost and onEndEdit receives the text as it stands
        // after the backspace.
        f.Host.PressKey(Merrowby.Platform.Input.KeyCode.Return);
        Assert.False(field.isFocused);
        Assert.Equal("Bob<b", ended);
    }
}
