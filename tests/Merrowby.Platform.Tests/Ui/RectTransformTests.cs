/*
 * Checks how a box gets its place and size from its parent's box, its anchors, pivot, anchored
 * position and size delta, and how a screen canvas turns that into window pixels. The first four
 * tests build small trees of scene objects under a headless host, set layout properties and read
 * the results straight back with no frame stepped in between. The last two work through UiFixture,
 * whose canvas carries the scaler.
 */
using System.Numerics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

namespace Merrowby.Platform.Tests.Ui;

public class RectTransformTests
{
    // Parent box 400 x 200 with its pivot in the middle, so its local box runs from (-200, -100) to (200, 100).
    public static TheoryData<float[], float[]> Cases => new()
    {
        // anchorMin xy, anchorMax xy, pivot xy, anchored xy, sizeDelta xy  ->  local pos xy, rect x y w h
        { new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 10, 20, 100, 50 }, new float[] { 10, 20, -50, -25, 100, 50 } },
        { new float[] { 0, 0, 1, 1, .5f, .5f, 0, 0, -20, -20 }, new float[] { 0, 0, -190, -90, 380, 180 } },
        { new float[] { 0, 1, 0, 1, 0, 1, 5, -5, 50, 50 }, new float[] { -195, 95, 0, -50, 50, 50 } },
        { new float[] { 0, 0, 1, 0, .5f, 0, 0, 0, 0, 40 }, new float[] { 0, -100, -200, 0, 400, 40 } },
        { new float[] { 1, 0, 1, 0, 1, 0, -10, 10, 30, 30 }, new float[] { 190, -90, -30, 0, 30, 30 } },
        { new float[] { 0, 0, 1, 1, 0, 0, 0, 0, 0, 0 }, new float[] { -200, -100, 0, 0, 400, 200 } },
    };

    /// <summary>
    /// The size is the anchor span times the parent's size, plus sizeDelta; the position is the
    /// anchor point plus anchoredPosition. In the third case both anchors lie at the parent's top
    /// left, (-200, 100), and adding (5, -5) gives (-195, 95). The rect is measured from the pivot,
    /// so a top-left pivot makes it run from y -50 to 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Box_follows_anchors_pivot_position_and_size(float[] i, float[] want)
    {
        var host = HeadlessHost.Create();
        var parent = new SceneObject("parent").AddComponent<RectTransform>();
        parent.sizeDelta = new Vector2(400, 200);
        var child = new SceneObject("child", parent.transform).AddComponent<RectTransform>();
        child.anchorMin = new Vector2(i[0], i[1]);
        child.anchorMax = new Vector2(i[2], i[3]);
        child.pivot = new Vector2(i[4], i[5]);
        child.anchoredPosition = new Vector2(i[6], i[7]);
        child.sizeDelta = new Vector2(i[8], i[9]);

        Assert.Equal(new Vector2(want[0], want[1]), new Vector2(child.transform.localPosition.X, child.transform.localPosition.Y));
        Assert.Equal(new Rect(want[2], want[3], want[4], want[5]), child.rect);
        // The test never reads the host again after creating it, so this keeps it reachable until
        // the checks are done.
        GC.KeepAlive(host);
    }

    [Fact]
    public void Offsets_set_the_edges_of_a_stretched_box_and_survive_a_parent_resize()
    {
        var host = HeadlessHost.Create();
        var parent = new SceneObject("parent").AddComponent<RectTransform>();
        parent.sizeDelta = new Vector2(400, 200);
        var child = new SceneObject("child", parent.transform).AddComponent<RectTransform>();
        child.anchorMin = Vector2.Zero;
        child.anchorMax = Vector2.One;
        // The offsets are the gaps between the box's corners and its anchors. The box runs from
        // (-190, -80) to (170, 60), hence 360 x 140 with its centre at (-10, -10).
        child.offsetMin = new Vector2(10, 20);
        child.offsetMax = new Vector2(-30, -40);
        Assert.Equal(new Vector2(360, 140), child.rect.size);
        Assert.Equal(new Vector2(-10, -10), new Vector2(child.transform.localPosition.X, child.transform.localPosition.Y));

        // The gaps stay fixed while the anchors move with the parent: 600 - 40 = 560 and 300 - 60
        // = 240.
        parent.sizeDelta = new Vector2(600, 300);
        Assert.Equal(new Vector2(560, 240), child.rect.size);
        Assert.Equal(new Vector2(10, 20), child.offsetMin);
        Assert.Equal(new Vector2(-30, -40), child.offsetMax);
        GC.KeepAlive(host);
    }

    [Fact]
    public void A_kept_box_follows_every_change_above_it_a_move_between_parents_and_a_box_added_or_removed_above()
    {
        var host = HeadlessHost.Create();
        var root = new SceneObject("root").AddComponent<RectTransform>();
        root.sizeDelta = new Vector2(400, 200);
        var mid = new SceneObject("mid", root.transform).AddComponent<RectTransform>();
        mid.StretchToParent();
        var leaf = new SceneObject("leaf", mid.transform).AddComponent<RectTransform>();
        leaf.anchorMin = Vector2.Zero;
        leaf.anchorMax = new Vector2(0.5f, 1);
        // With no size delta the leaf is exactly its anchor span, half the parent's width and its
        // full height, so each size below follows from the box above it.
        leaf.sizeDelta = Vector2.Zero;
        Assert.Equal(new Vector2(200, 200), leaf.rect.size);
        Assert.Equal(new Vector2(200, 200), leaf.rect.size);

        root.sizeDelta = new Vector2(800, 100);
        Assert.Equal(new Vector2(400, 100), leaf.rect.size);
        mid.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 60);
        Assert.Equal(new Vector2(400, 60), leaf.rect.size);

        // Under another parent it measures against that one.
        var other = new SceneObject("other").AddComponent<RectTransform>();
        other.sizeDelta = new Vector2(50, 30);
        leaf.transform.SetParent(other.transform, false);
        Assert.Same(other, leaf.parentRect);
        Assert.Equal(new Vector2(25, 30), leaf.rect.size);

        // A plain object in between has no box: the leaf measures against nothing until one is added there.
        var plain = new SceneObject("plain", other.transform);
        leaf.transform.SetParent(plain.transform, false);
        Assert.Equal(Vector2.Zero, leaf.rect.size);
        var added = plain.AddComponent<RectTransform>();
        added.StretchToParent();
        Assert.Equal(new Vector2(25, 30), leaf.rect.size);
        GC.KeepAlive(host);
    }

    [Fact]
    public void A_move_of_the_transform_is_read_back_into_the_anchored_position()
    {
        var host = HeadlessHost.Create();
        var parent = new SceneObject("parent").AddComponent<RectTransform>();
        var child = new SceneObject("child", parent.transform).AddComponent<RectTransform>();
        child.anchoredPosition = new Vector2(5, 5);
        // This writes the transform directly, past the RectTransform. The later sizeDelta change
        // must build on the moved position; a remembered (5, 5) would make the box jump back.
        child.transform.localPosition = new Vector3(25, -15, 0);
        Assert.Equal(new Vector2(25, -15), child.anchoredPosition);
        child.sizeDelta = new Vector2(10, 10);
        Assert.Equal(new Vector3(25, -15, 0), child.transform.localPosition);
        GC.KeepAlive(host);
    }

    /// <summary>
    /// The scale blends w / 1920 and h / 1080, match 0 taking the width alone and 1 the height
    /// alone. The blend is geometric: for 960 x 1080 the ratios are 0.5 and 1, and halfway gives
    /// the square root of 0.5, about 0.7071, not the plain average of 0.75.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 2f / 3f)]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1920, 540, 1f, 0.5f)]
    [InlineData(1920, 540, 0f, 1f)]
    [InlineData(960, 1080, 0.5f, 0.70710677f)]
    public void Scaler_matches_width_or_height_of_the_reference(int w, int h, float match, float scale)
    {
        var f = new UiFixture(w, h);
        f.Canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight = match;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(scale, f.Canvas.scaleFactor, 4);
        var root = f.Canvas.rectTransform;
        Assert.Equal(w / scale, root.rect.width, 2);
        Assert.Equal(h / scale, root.rect.height, 2);
    }

    [Fact]
    public void World_corners_of_a_screen_canvas_element_are_window_pixels()
    {
        var f = new UiFixture();
        var top = UiFixture.Element("bar", f.Canvas.transform, Vector2.Zero, new Vector2(300, 90));
        top.anchorMin = top.anchorMax = new Vector2(0.5f, 1f);
        top.pivot = new Vector2(0.5f, 1f);
        var c = new Vector3[4];
        // Corners come bottom left, top left, top right, bottom right, with y growing upwards. The
        // bar is 200 x 60 pixels, so it spans 540 to 740 around x 640 and hangs from 720 down to
        // 660.
        top.GetWorldCorners(c);
        // 300 x 90 reference units at the top centre of a 1280 x 720 window (scale 2/3).
        Assert.Equal(new Vector3(540, 660, 0), c[0]);
        Assert.Equal(new Vector3(540, 720, 0), c[1]);
        Assert.Equal(new Vector3(740, 720, 0), c[2]);
        Assert.Equal(new Vector3(740, 660, 0), c[3]);
        Assert.Equal(new Vector3(640, 690, 0), top.worldCenter);
    }
}
