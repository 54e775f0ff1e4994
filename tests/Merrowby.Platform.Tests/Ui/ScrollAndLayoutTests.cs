/*
 * Checks scrolling, clipping and automatic layout through simulated pointer input and the built
 * draw list. The scroll tests share one scene, made by List: a masked viewport whose content is
 * sized by a layout group and a fitter, so the scroll range comes from the rows. They then drag,
 * flick, tap or turn the wheel, step frames and read the content's position, the normalised
 * position or the click count. The last test uses no scrolling and lays out a bar and a grid
 * directly.
 */
using System.Numerics;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

namespace Merrowby.Platform.Tests.Ui;

public class ScrollAndLayoutTests
{
    /// <summary>A 300 x 300 vertical list of ten 100-high rows (content 1000 high), each row a button.</summary>
    private static (UiFixture f, ScrollRect scroll, RectTransform content, List<Button> rows) List(ScrollRect.MovementType movement)
    {
        var f = new UiFixture();
        var view = UiFixture.ImageAt("scroll", f.Canvas.transform, Vector2.Zero, new Vector2(300, 300));
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = movement;
        var content = UiFixture.Element("content", view.transform, Vector2.Zero, new Vector2(0, 0));
        // Pinned to the viewport's top edge and stretched across it, so the width follows the
        // viewport's 300 and anchoredPosition.Y is the distance scrolled down from the top.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        // Rows keep their own height of 100 but take the list's width, so buttons made 100 wide
        // come out 300 wide.
        layout.childControlHeight = false;
        layout.childControlWidth = true;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        var rows = new List<Button>();
        for (int i = 0; i < 10; i++) rows.Add(f.ButtonAt($"row{i}", content.transform, Vector2.Zero, new Vector2(100, 100)));
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        f.Host.Step();
        return (f, scroll, content, rows);
    }

    [Fact]
    public void Content_sizes_to_its_rows_and_the_normalised_position_round_trips()
    {
        var (f, scroll, content, rows) = List(ScrollRect.MovementType.Clamped);
        Assert.Equal(1000, content.rect.height, 3);
        Assert.Equal(300, rows[0].rectTransform.rect.width, 3);
        // Row 1's centre lies one whole row and half of another below the top: -(100 + 50).
        Assert.Equal(-150, rows[1].rectTransform.anchoredPosition.Y, 3);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        var seen = new List<float>();
        scroll.onValueChanged.AddListener(v => seen.Add(v.Y));
        // A value of 1 is the top and 0 the bottom, over a range of 1000 - 300 = 700 units, so 0
        // puts the content at 700. Each assignment must raise the event once, and reading must
        // raise nothing.
        scroll.normalizedPosition = new Vector2(0, 0);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(700, content.anchoredPosition.Y, 2);
        scroll.verticalNormalizedPosition = 0.25f;
        Assert.Equal(0.25f, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(new[] { 0f, 0.25f }, seen.Select(v => MathF.Round(v, 3)));
        f.Host.Step(5);
        Assert.Equal(0.25f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_clamped_list_never_leaves_its_ends_and_a_drag_over_a_row_does_not_click_it()
    {
        var (f, scroll, content, rows) = List(ScrollRect.MovementType.Clamped);
        int clicks = 0;
        rows[1].onClick.AddListener(() => clicks++);
        // Row 1's centre is 150 units below the top of a 300 high viewport, which is the window's
        // centre, (640, 360). Window y grows upwards, so subtracting from it moves the pointer
        // down.
        var at = f.ScreenOf(rows[1].rectTransform);
        // Dragging down at the top is past the end: nothing moves.
        f.Host.Drag(at, at - new Vector2(0, 120));
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        // Dragging up by 200 px (300 reference units) follows the pointer.
        f.Host.PointerPress(at);
        f.Host.Step();
        for (int i = 1; i <= 5; i++) { f.Host.PointerMove(at + new Vector2(0, 40 * i)); f.Host.Step(); }
        Assert.Equal(300, content.anchoredPosition.Y, 1);
        f.Host.PointerRelease(at + new Vector2(0, 200));
        f.Host.Step(120);
        Assert.Equal(0, clicks);
        // How far the list runs on after the release is left open; only its limits are fixed.
        Assert.InRange(scroll.verticalNormalizedPosition, 0f, 1f);
        // Far past the bottom stops at the bottom.
        f.Host.Drag(at, at + new Vector2(0, 2000));
        f.Host.Step(60);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_flick_that_came_whole_between_two_frames_scrolls_by_where_it_ended_and_clicks_no_row()
    {
        var (f, scroll, content, rows) = List(ScrollRect.MovementType.Clamped);
        int clicks = 0;
        foreach (var r in rows) r.onClick.AddListener(() => clicks++);
        var at = f.ScreenOf(rows[1].rectTransform);
        f.Host.Queue(Merrowby.Platform.Input.InputEventKind.PointerDown, at);
        f.Host.Queue(Merrowby.Platform.Input.InputEventKind.PointerMove, at + new Vector2(0, 100));
        f.Host.Queue(Merrowby.Platform.Input.InputEventKind.PointerUp, at + new Vector2(0, 200));
        // All three events wait for this one frame, so the drag has to be recognised from a press,
        // move and release handled together. The full 200 pixels are 300 units, of which the check
        // asks for more than 100.
        f.Host.Engine.Frame(0.1f);
        f.Host.Engine.Frame(0.1f);
        Assert.Equal(0, clicks);
        Assert.True(content.anchoredPosition.Y > 100, $"the list did not follow the flick ({content.anchoredPosition.Y})");
    }

    [Fact]
    public void An_elastic_list_springs_back_and_the_wheel_scrolls_it()
    {
        var (f, scroll, content, rows) = List(ScrollRect.MovementType.Elastic);
        var at = f.ScreenOf(rows[1].rectTransform);
        f.Host.PointerPress(at);
        f.Host.Step();
        // The pointer goes down 120 pixels, which is 180 units. The list must give way by less
        // than that, so it ends between -180 and 0.
        for (int i = 1; i <= 6; i++) { f.Host.PointerMove(at - new Vector2(0, 20 * i)); f.Host.Step(); }
        Assert.True(content.anchoredPosition.Y < 0, "pulled past the top");
        Assert.True(content.anchoredPosition.Y > -180, "with give, less than the pointer moved");
        f.Host.PointerRelease(at - new Vector2(0, 120));
        f.Host.Step(120);
        Assert.Equal(0f, content.anchoredPosition.Y, 1);

        // The release left the pointer at y 240, just under the viewport's lower edge at 260, so
        // it is brought back over the list before the wheel turns.
        f.Host.PointerMove(at);
        f.Host.Engine.Input.AddWheel(-2);
        f.Host.Step();
        Assert.Equal(2 * scroll.scrollSensitivity, content.anchoredPosition.Y, 2);
        Assert.True(scroll.verticalNormalizedPosition < 1f);
    }

    [Fact]
    public void Rows_outside_the_viewport_are_clipped_for_taps_and_for_drawing()
    {
        var (f, scroll, _, rows) = List(ScrollRect.MovementType.Clamped);
        int clicks = 0;
        rows[5].onClick.AddListener(() => clicks++);
        // Row 5's centre is 550 units below the list's top, about y 93 in the window, so the tap
        // lands inside the window but outside the viewport.
        f.Host.Tap(f.ScreenOf(rows[5].rectTransform)); // below the viewport
        Assert.Equal(0, clicks);

        var list = RenderWorld.Of(f.Host.Engine).Build();
        var rowItems = list.Items.ToArray().Where(i => i.source is not null && i.hasClip).ToList();
        Assert.NotEmpty(rowItems);
        var clip = rowItems[0].clip;
        // The viewport: 300 reference units = 200 px square in the middle of the window.
        Assert.Equal(540, clip.x, 1);
        Assert.Equal(260, clip.y, 1);
        Assert.Equal(200, clip.width, 1);
        Assert.Equal(200, clip.height, 1);

        rows[8].onClick.AddListener(() => clicks++);
        // At the bottom the list has moved by 700, so row 8's centre, 850 down, stands in the
        // middle of the viewport. Both listeners add to one counter, so a total of 1 also shows
        // that row 5 stayed silent.
        scroll.verticalNormalizedPosition = 0;
        f.Host.Step();
        f.Host.Tap(f.ScreenOf(rows[8].rectTransform));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Rows_far_outside_the_viewport_record_nothing_and_scroll_back_into_the_list()
    {
        var (f, scroll, _, _) = List(ScrollRect.MovementType.Clamped);
        // Each row is one picture. Rows 0-2 show, row 3 is within the half-row margin; rows 4-9 lie well clear.
        int Clipped() => RenderWorld.Of(f.Host.Engine).Build().Items.ToArray().Count(i => i.hasClip);
        Assert.Equal(4, Clipped());
        // Now rows 7 to 9 show and row 6 lies in the margin, which makes four again.
        scroll.verticalNormalizedPosition = 0;
        f.Host.Step();
        Assert.Equal(4, Clipped());
    }

    [Fact]
    public void Horizontal_expand_and_grid_columns_place_children()
    {
        var f = new UiFixture();
        var bar = UiFixture.Element("bar", f.Canvas.transform, Vector2.Zero, new Vector2(420, 100));
        var h = bar.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.padding = new RectOffset(10, 10, 5, 5);
        h.spacing = 20;
        h.childControlWidth = true;
        h.childControlHeight = true;
        var a = UiFixture.Element("a", bar.transform, Vector2.Zero, Vector2.Zero);
        var b = UiFixture.Element("b", bar.transform, Vector2.Zero, Vector2.Zero);
        b.gameObject.AddComponent<LayoutElement>().preferredWidth = 100;
        var hidden = UiFixture.Element("hidden", bar.transform, Vector2.Zero, Vector2.Zero);
        // An inactive child must take neither a share nor a gap. If it counted, the spacing would
        // be 40 and the rest would be split three ways.
        hidden.gameObject.SetActive(false);
        LayoutRebuilder.ForceRebuildLayoutImmediate(bar);
        // 400 inside the padding, less 20 spacing: b prefers 100, and the 280 left over is shared evenly.
        Assert.Equal(140, a.rect.width, 2);
        Assert.Equal(240, b.rect.width, 2);
        Assert.Equal(90, a.rect.height, 2);
        // ca receives the corners of b, and cb those of the bar. b starts after the left padding,
        // the width of a and one gap, 170 units in all, which the scale turns into pixels.
        var ca = new Vector3[4];
        b.GetWorldCorners(ca);
        var cb = new Vector3[4];
        bar.GetWorldCorners(cb);
        Assert.Equal(cb[0].X + (10 + 140 + 20) * f.Canvas.scaleFactor, ca[0].X, 2);

        var gridRt = UiFixture.Element("grid", f.Canvas.transform, Vector2.Zero, new Vector2(500, 500));
        var grid = gridRt.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(10, 10);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        var cells = Enumerable.Range(0, 5).Select(i => UiFixture.Element($"c{i}", gridRt.transform, Vector2.Zero, Vector2.Zero)).ToList();
        LayoutRebuilder.ForceRebuildLayoutImmediate(gridRt);
        Assert.Equal(new Vector2(100, 50), cells[4].rect.size);
        // Fifth cell: second row, second column, from the top-left corner of the grid (250, 250 from its centre).
        var p = cells[4].transform.localPosition;
        Assert.Equal(-250 + 110 + 50, p.X, 2);
        Assert.Equal(250 - 60 - 25, p.Y, 2);
        // Three columns and two gaps make 3 x 100 + 2 x 10 = 320 across; five cells need two rows,
        // 2 x 50 + 10 = 110 down.
        Assert.Equal(320, grid.GetPreferred(0), 2);
        Assert.Equal(110, grid.GetPreferred(1), 2);
    }
}
