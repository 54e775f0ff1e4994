/*
 * Checks the order in which RenderWorld draws: items within a camera's pass, passes among cameras,
 * and the overlay that draw sources fill after them. The helpers add cameras and sprites with just
 * the sorting values that matter, and Order reads a pass back as object names for comparison. The
 * tests call Build again after each change, since order is worked out for the frame being built.
 * The last test checks that unchanged frames allocate nothing.
 */
using System.Numerics;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;

namespace Merrowby.Platform.Tests.Drawing;

public class SortingTests
{
    private static (HeadlessHost host, RenderWorld world) World(int w = 1920, int h = 1080)
    {
        var host = HeadlessHost.Create(width: w, height: h);
        return (host, RenderWorld.Of(host.Engine));
    }

    private static Camera AddCamera(string name = "cam", float size = 5f, float depth = 0, Vector3? at = null)
    {
        var o = new SceneObject(name);
        // Set back to z = -10 unless told otherwise, which puts sprites at z = 0 in front of the
        // camera.
        o.transform.position = at ?? new Vector3(0, 0, -10);
        var cam = o.AddComponent<Camera>();
        cam.orthographicSize = size;
        cam.depth = depth;
        return cam;
    }

    /// <summary>
    /// Every sprite uses the same art and starts at its parent's origin, so nothing but layer,
    /// order and creation can tell them apart.
    /// </summary>
    private static SpriteRenderer Sprite(string name, string layer = "Default", int order = 0, Transform? parent = null)
    {
        var o = parent == null ? new SceneObject(name) : new SceneObject(name, parent);
        var r = o.AddComponent<SpriteRenderer>();
        r.spriteName = "white";
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }

    private static string[] Order(DrawList list, int pass = 0)
    {
        var p = list.Passes[pass];
        var names = new string[p.count];
        // The cast holds for passes filled by scene components. Items from a draw source carry
        // that source instead and are read differently below.
        for (int i = 0; i < p.count; i++) names[i] = ((Component)list[p.start + i].source!).name;
        return names;
    }

    [Fact]
    public void Items_sort_by_layer_then_order_then_creation()
    {
        var (_, world) = World();
        AddCamera();
        // Created out of drawing order on purpose; ties (same layer and order) keep creation order.
        Sprite("ui0", "UI", 0);
        Sprite("board5", "Board", 5);
        Sprite("mask", "MaskLayer", -100);
        Sprite("boardMinus", "Board", -3);
        Sprite("tieA", "Board", 5);
        Sprite("default9", "Default", 9);
        Sprite("tieB", "Board", 5);
        var hidden = Sprite("hidden", "Board", 0);
        hidden.enabled = false;

        // The layer outranks the order: "mask" has order -100 and still comes last, and "default9"
        // comes first despite its 9.
        Assert.Equal(new[] { "default9", "boardMinus", "board5", "tieA", "tieB", "ui0", "mask" }, Order(world.Build()));

        // Re-enabling keeps its place: ties use creation order, not the order of enabling.
        hidden.enabled = true;
        // Made after the ties with the same layer and order, so it follows tieB, while the sprite
        // enabled again returns to order 0, between -3 and 5.
        var reenabled = Sprite("late", "Board", 5);
        var order = Order(world.Build());
        Assert.Equal(new[] { "default9", "boardMinus", "hidden", "board5", "tieA", "tieB", "late", "ui0", "mask" }, order);
    }

    [Fact]
    public void A_sorting_group_draws_its_children_as_one_unit()
    {
        var (_, world) = World();
        AddCamera();
        var groupObj = new SceneObject("group");
        var group = groupObj.AddComponent<SortingGroup>();
        group.sortingLayerName = "Board";
        group.sortingOrder = 1;
        // Inside a group, a child's layer and order rank it only among its siblings. Even at "UI"
        // 100 this one draws below "after", because the group as a whole sits on "Board" at order
        // 1.
        Sprite("childHigh", "UI", 100, groupObj.transform);
        Sprite("childLow", "Default", -5, groupObj.transform);
        Sprite("before", "Board", 0);
        Sprite("after", "Board", 2);
        Sprite("uiTop", "UI", 0);

        Assert.Equal(new[] { "before", "childLow", "childHigh", "after", "uiTop" }, Order(world.Build()));

        group.enabled = false;
        // Without the group the children compete directly: "Default" goes to the front of the
        // list, and "UI" 100 goes behind "UI" 0 at the end.
        Assert.Equal(new[] { "childLow", "before", "after", "uiTop", "childHigh" }, Order(world.Build()));
    }

    [Fact]
    public void Cameras_draw_by_depth_with_texture_cameras_first_and_honour_culling()
    {
        var (_, world) = World();
        var ui = AddCamera("uiCam", depth: 5);
        ui.cullingLayers = new[] { "UI" };
        ui.clearFlags = CameraClearFlags.Nothing;
        var main = AddCamera("mainCam", depth: 0);
        main.cullingLayers = new[] { "Default", "Board" };
        var mask = AddCamera("maskCam", depth: 10);
        mask.cullingLayers = new[] { "MaskLayer" };
        // Drawing into a texture puts this camera first although its depth is the highest, so the
        // texture is filled before the screen cameras run. Its pass also takes the texture's size
        // in place of the screen's.
        mask.targetTexture = new RenderTexture(256, 128);
        Sprite("board", "Board");
        Sprite("button", "UI");
        Sprite("hole", "MaskLayer");

        var list = world.Build();
        var passes = list.Passes.ToArray();
        Assert.Equal(new[] { mask, main, ui }, passes.Select(p => p.camera).ToArray());
        Assert.Same(mask.targetTexture, passes[0].target);
        Assert.Equal((256, 128), (passes[0].width, passes[0].height));
        Assert.Equal(new[] { "hole" }, Order(list, 0));
        Assert.Equal(new[] { "board" }, Order(list, 1));
        Assert.Equal(new[] { "button" }, Order(list, 2));
        Assert.True(passes[1].clear);
        // A camera that clears nothing leaves the earlier picture in place, so the UI is drawn
        // over what the main camera produced.
        Assert.False(passes[2].clear);
    }

    [Fact]
    public void Draw_sources_come_after_the_world_by_their_order_with_their_clip()
    {
        var (_, world) = World();
        AddCamera();
        Sprite("world", "UI", 1000);
        var late = new Source("late", 10);
        var early = new Source("early", -1);
        var tie = new Source("tie", 10);
        world.List.AddSource(late);
        world.List.AddSource(early);
        world.List.AddSource(tie);
        world.List.AddSource(early); // twice is once

        var list = world.Build();
        // One pass for the camera and one for all the sources together. The sprite's order of 1000
        // cannot lift it above them, as the two kinds are never sorted against each other.
        Assert.Equal(2, list.PassCount);
        var overlay = list.Passes[1];
        Assert.Null(overlay.target);
        var names = new List<string>();
        for (int i = overlay.start; i < overlay.start + overlay.count; i++) names.Add(((Source)list[i].source!).Name);
        // Sources sort by SortOrder, and equal ones keep the order in which they were added, so
        // "late" precedes "tie" at 10.
        Assert.Equal(new[] { "early", "late", "tie" }, names);
        Assert.True(list[overlay.start].hasClip);
        Assert.Equal(7f, list[overlay.start].clip.x);

        world.List.RemoveSource(late);
        // Each source adds one item, so two remain once "late" is gone.
        Assert.Equal(2, world.Build().Passes[1].count);
    }

    private sealed class Source(string name, int order) : IDrawSource
    {
        public string Name => name;
        public int SortOrder => order;
        public void Draw(DrawList list)
        {
            // Set before the rectangle is added, so the item carries this clip.
            list.Clip = new ClipRect(7, 8, 100, 50);
            list.AddSpriteRect(ArtCatalogue.GetOrMissing("white"), 10, 10, 50, 20, Color.white);
        }
    }

    [Fact]
    public void Steady_frames_build_without_allocating()
    {
        var (_, world) = World();
        AddCamera();
        for (int i = 0; i < 300; i++)
        {
            var r = Sprite("s" + i, i % 2 == 0 ? "Board" : "UI", i % 7);
            r.transform.position = new Vector3(i % 20 - 10, i / 20 - 7, 0);
            // Every tenth sprite is sliced, which brings the code that splits a sprite into cells
            // under the allocation check too.
            if (i % 10 == 0) { r.drawMode = SpriteDrawMode.Sliced; r.size = new Vector2(2, 1); }
        }
        var t = new SceneObject("label").AddComponent<TextRenderer>();
        t.text = "Hello there, two lines";
        t.rectSize = new Vector2(2, 2);
        // These two builds let buffers grow and the text be laid out before counting starts. From
        // then on nothing changes, so the five counted frames must reuse it all.
        world.Build();
        world.Build();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) world.Build();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
