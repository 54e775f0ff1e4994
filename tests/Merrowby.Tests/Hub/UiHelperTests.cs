/*
 * Exercises small interface helpers one at a time: a remembered panel flag, a letter animation,
 * canvas scaling, screen-dependent insets, shadows, random sprites and tappable links. Each test
 * makes a PanelWorld, attaches the helper to a fresh element or object, changes its input and
 * reads the result. Changes of screen size or animation show only after frames have run, so those
 * tests step the world before asserting. The link tests swap the static URL opener for a list and
 * must clear it again, even when an assertion fails.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Ui;

namespace Merrowby.Tests.Hub;

public class UiHelperTests
{
    [Fact]
    public void The_optional_flag_is_off_until_opened_and_off_again_after_a_reset()
    {
        using var w = new PanelWorld();
        Assert.False(OptionalPanelController.IsPanelOpenedLastTime("Spring"));
        OptionalPanelController.OptionalPanelOpened("Spring");
        Assert.True(OptionalPanelController.IsPanelOpenedLastTime("Spring"));
        OptionalPanelController.ResetPanelOpenedLastTime("Spring");
        Assert.False(OptionalPanelController.IsPanelOpenedLastTime("Spring"));
    }

    [Fact]
    public void Letters_punch_one_after_another_and_a_space_keeps_its_slot()
    {
        using var w = new PanelWorld();
        var label = global::Ui.Label("Title", w.Ui.transform, Vector2.Zero, new Vector2(400, 100), "a b", 60, Color.white, translate: false);
        var punch = label.gameObject.AddComponent<PunchScaleTMProTextAnimation>();
        w.Step();
        Assert.Equal(0f, punch.LetterStartTime(0));
        // A negative start time marks a glyph that does not punch. The space still occupies index
        // 1, so the letter b is index 2.
        Assert.True(punch.LetterStartTime(1) < 0);
        Assert.Equal(0.05f, punch.LetterStartTime(2), 5);
        // Waiting for its cue, it has not started by itself.
        Assert.False(punch.tweenRun);

        // Clearing this flag is the cue. Three steps later the first letter has left scale 1,
        // while b has not yet begun to change; after a further second every glyph, the space
        // included, is back at 1.
        punch.waitForTransformation = false;
        w.Step(3);
        Assert.True(punch.tweenRun);
        Assert.NotEqual(1f, label.GetGlyphScale(0));
        Assert.Equal(1f, label.GetGlyphScale(2));
        w.Seconds(1f);
        for (int i = 0; i < 3; i++) Assert.Equal(1f, label.GetGlyphScale(i));
    }

    /// <summary>
    /// Ratios of 2 and about 2.37 are wider than 16:9 (about 1.78) and force a match of 1 whatever
    /// was authored. The two sizes at exactly 16:9 keep the authored value, which pins the
    /// comparison as strict, and so does the narrower 4:3.
    /// </summary>
    [Theory]
    [InlineData(2560, 1280, 0f, 1f)]
    [InlineData(2560, 1080, 0.5f, 1f)]
    [InlineData(1920, 1080, 0f, 0f)]
    [InlineData(1280, 720, 0.5f, 0.5f)]
    [InlineData(1024, 768, 0f, 0f)]
    public void The_scaler_follows_the_height_only_wider_than_16_9(int width, int height, float authored, float match)
    {
        using var w = new PanelWorld();
        var o = new SceneObject("Canvas");
        global::Ui.Canvas(o, 1);
        o.GetComponent<CanvasScaler>()!.matchWidthOrHeight = authored;
        w.World.Engine.Screen.width = width;
        w.World.Engine.Screen.height = height;
        w.Step(2);
        Assert.Equal(match, o.GetComponent<CanvasScaler>()!.matchWidthOrHeight);
    }

    [Fact]
    public void The_terms_line_takes_its_insets_at_4_3_and_gives_them_back_when_wider()
    {
        using var w = new PanelWorld();
        var rt = global::Ui.Element("Terms", w.Ui.transform, Vector2.Zero, Vector2.Zero);
        // The anchors stretch the element across its parent's width, so the X offsets act as
        // insets from the left and right edges.
        rt.anchorMin = new Vector2(0, 0);
        rt.anchorMax = new Vector2(1, 0);
        rt.offsetMin = new Vector2(10, 6);
        rt.offsetMax = new Vector2(-10, 96);
        // Added after the offsets are set, since those are the values it has to give back later.
        rt.gameObject.AddComponent<TermsPrivacySizeController>();
        w.World.Engine.Screen.width = 1024;
        w.World.Engine.Screen.height = 768;
        w.Step(2);
        // Only the sides change at 4:3, from 10 to 300 and from -10 to -300; the vertical 6 and 96
        // stay.
        Assert.Equal(new Vector2(300, 6), rt.offsetMin);
        Assert.Equal(new Vector2(-300, 96), rt.offsetMax);
        w.World.Engine.Screen.width = 1280;
        w.World.Engine.Screen.height = 720;
        w.Step(2);
        Assert.Equal(new Vector2(10, 6), rt.offsetMin);
    }

    [Fact]
    public void Setting_a_shadow_twice_makes_one_child_and_follows_the_component()
    {
        using var w = new PanelWorld();
        var piece = new SceneObject("Piece");
        var shadow = piece.AddComponent<DropShadow>();
        shadow.SetShadow("circle");
        var first = shadow.shadowGameobject;
        // The second call reuses the existing child and swaps its sprite, so shadows do not pile
        // up on a piece.
        shadow.SetShadow("star");
        Assert.Equal(1, piece.transform.childCount);
        Assert.Same(first, shadow.shadowGameobject);
        Assert.Equal("star", shadow.shadowGameobject!.spriteName);
        // Switching the component off hides its shadow and switching it on shows it again.
        // DisableShadow hides it while the component itself stays enabled.
        shadow.enabled = false;
        Assert.False(first!.gameObject.activeSelf);
        shadow.enabled = true;
        Assert.True(first.gameObject.activeSelf);
        shadow.DisableShadow();
        Assert.False(first.gameObject.activeSelf);
    }

    [Fact]
    public void A_random_sprite_with_none_to_choose_keeps_its_own()
    {
        using var w = new PanelWorld();
        var img = global::Ui.Image("Match", w.Ui.transform, Vector2.Zero, new Vector2(50, 50), Color.white, "star");
        // The choice is made on activation, so the image is off while the chooser is added and
        // then wakes with an empty list.
        img.gameObject.SetActive(false);
        var chooser = img.gameObject.AddComponent<ChooseRandomMatchSprite>();
        img.gameObject.SetActive(true);
        Assert.Equal("star", img.spriteName);
        Assert.Contains(w.World.LogLines, l => l.Contains("no sprites to choose from"));

        chooser.matchSprites.AddRange(new[] { "circle", "rounded" });
        // Turned off and on to make it choose again from the filled list. The pick is random, so
        // either name is accepted.
        img.gameObject.SetActive(false);
        img.gameObject.SetActive(true);
        Assert.Contains(img.spriteName, chooser.matchSprites);
    }

    [Fact]
    public void A_link_opens_its_fixed_address_only_when_nothing_covers_it()
    {
        using var w = new PanelWorld();
        var opened = new List<string>();
        Application.urlOpener = opened.Add;
        try
        {
            var label = global::Ui.Label("Privacy", w.Ui.transform, new Vector2(0, -300), new Vector2(400, 60), "Privacy", 30, Color.white, translate: false);
            URLOpenerOnTapText.Attach(label, URLOpenerOnTapText.Page.Privacy);
            // Built after the label with the same centre and a larger size, so it lies on top and
            // takes the first tap.
            var cover = global::Ui.Image("Panel", w.Ui.transform, new Vector2(0, -300), new Vector2(800, 400), Color.white, "rounded");
            w.Step();
            var at = label.rectTransform.worldCenter;
            w.World.Host.Tap(new Vector2(at.X, at.Y));
            Assert.Empty(opened);

            cover.gameObject.SetActive(false);
            w.Step(40);
            w.World.Host.Tap(new Vector2(at.X, at.Y));
            Assert.Equal(new[] { URLOpenerOnTapText.PrivacyUrl }, opened);
        }
        finally { Application.urlOpener = null; }
    }

    [Fact]
    public void Only_https_addresses_reach_the_browser()
    {
        using var w = new PanelWorld();
        var opened = new List<string>();
        Application.urlOpener = opened.Add;
        try
        {
            Application.OpenURL("file:///etc/passwd");
            Application.OpenURL("javascript:alert(1)");
            Application.OpenURL(URLOpenerOnTapText.TermsUrl);
            // The single entry proves two things: the other schemes were dropped without an
            // exception, and the opener was really connected.
            Assert.Equal(new[] { URLOpenerOnTapText.TermsUrl }, opened);
        }
        finally { Application.urlOpener = null; }
    }
}
