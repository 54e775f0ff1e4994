/*
 * Compares the pass a camera patches from the last frame with a full rebuild of the same scene.
 * Scene lays out a dozen sprites, Apply makes one named change, Snapshot copies the pass into
 * plain values, and FromNothing forces the rebuild that supplies the expected result. Matching
 * pictures alone do not show that patching took place, so several tests also read LastKept on the
 * camera's retained pass. Two tests on larger scenes measure the bytes allocated on the current
 * thread.
 */
using System.Numerics;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;

namespace Merrowby.Platform.Tests.Drawing;

// The layer epoch is process-wide: a test elsewhere that changes a sorting layer would make a kept pass rebuild.
[CollectionDefinition("Layer epoch", DisableParallelization = true)]
public sealed class LayerEpochCollection { }

/// <summary>A camera pass that keeps last frame's items must always draw what a pass built from nothing would.</summary>
[Collection("Layer epoch")]
public class KeptPassTests
{
    /// <summary>
    /// A view of 10 by 10 units that holds the whole scene, with loose sprites and grouped ones
    /// spread over the layers the camera draws.
    /// </summary>
    private sealed class Scene
    {
        public readonly RenderWorld world;
        public readonly Camera cam;
        public readonly List<SpriteRenderer> sprites = new();
        public readonly SortingGroup group;

        public Scene()
        {
            var host = HeadlessHost.Create(width: 1000, height: 1000);
            world = RenderWorld.Of(host.Engine);
            var c = new SceneObject("cam");
            c.transform.position = new Vector3(0, 0, -10);
            cam = c.AddComponent<Camera>();
            cam.orthographicSize = 5;
            // "UI" is left out on purpose: moving a sprite to that layer takes it out of the pass
            // without disabling it.
            cam.cullingLayers = new[] { "Default", "Board", "Pieces" };
            var holder = new SceneObject("holder");
            holder.transform.position = new Vector3(2, 2, 0);
            group = holder.AddComponent<SortingGroup>();
            group.sortingLayerName = "Board";
            group.sortingOrder = 3;
            string[] layers = { "Board", "Pieces", "Default", "Board" };
            for (int i = 0; i < 12; i++)
            {
                // The last three sprites are children of the group. Sprite 10 sits at local (0,
                // 1), which is world (2, 3), on layer "Default" with order 1.
                var o = i >= 9 ? new SceneObject("s" + i, holder.transform) : new SceneObject("s" + i);
                o.transform.localPosition = new Vector3(i % 4 - 2, i / 4 - 1, 0);
                var r = o.AddComponent<SpriteRenderer>();
                r.spriteName = "white";
                r.sortingLayerName = layers[i % 4];
                // Layers and orders repeat at different lengths, which produces ties: sprites 0
                // and 3 are both on "Board" with order 0.
                r.sortingOrder = i % 3;
                sprites.Add(r);
            }
        }

        public Transform Holder => group.transform;
    }

    /// <summary>
    /// A record struct compares by value, so two snapshots are equal when the same sources come in
    /// the same order with equal corners and colours. Two opposite corners are enough to notice a
    /// move, a scale or a flip here.
    /// </summary>
    private readonly record struct Drawn(object? source, Vector2 p0, Vector2 p2, Color color, Color fill);

    private static Drawn[] Snapshot(DrawList list)
    {
        var p = list.Passes[0];
        var a = new Drawn[p.count];
        for (int i = 0; i < p.count; i++) { ref readonly var it = ref list[p.start + i]; a[i] = new Drawn(it.source, it.p0, it.p2, it.color, it.fill); }
        return a;
    }

    private static Drawn[] FromNothing(Scene s)
    {
        // The epoch makes the camera's pass rebuild, and ForgetDrawn is called on each listed
        // sprite so that nothing remembered per renderer is reused either. The list must therefore
        // hold live renderers only.
        Renderer.BumpLayerEpoch();
        foreach (var r in s.sprites) r.ForgetDrawn();
        return Snapshot(s.world.Build());
    }

    /// <summary>
    /// Each name needs a case in Apply. A name without one would change nothing, and the test would
    /// fail where it expects the frame to differ.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "move", "recolour", "fill", "order", "into a skipped layer", "out of a skipped layer", "disable", "enable",
        "into the group", "out of the group", "group off", "group order", "move the group", "offscreen", "camera", "flip",
    };

    private static void Apply(Scene s, string change)
    {
        // Sprite 0 starts outside the group, on "Board" with order 0. Order 9 therefore carries it
        // past the group, which sits on the same layer at order 3.
        var a = s.sprites[0];
        switch (change)
        {
            case "move": a.transform.position += new Vector3(0.25f, 0, 0); break;
            case "recolour": a.color = Color.red; break;
            case "fill": a.material.SetFloat(Material.FillPhase, 0.5f); break;
            case "order": a.sortingOrder = 9; break;
            case "into a skipped layer": a.sortingLayerName = "UI"; break;
            // The build in the middle lets the pass see the sprite gone. Without it the two
            // assignments would reach the pass as a single change, and the return from a skipped
            // layer would go untested.
            case "out of a skipped layer": a.sortingLayerName = "UI"; s.world.Build(); a.sortingLayerName = "Default"; break;
            case "disable": a.enabled = false; break;
            // Built while disabled, for the same reason: the pass must first drop the item and
            // then take it back.
            case "enable": a.enabled = false; s.world.Build(); a.enabled = true; break;
            case "into the group": a.transform.SetParent(s.Holder); break;
            case "out of the group": s.sprites[10].transform.SetParent(null); break;
            // With the group off, its children sort by their own layers and orders among the loose
            // sprites.
            case "group off": s.group.enabled = false; break;
            // Takes the group from above the loose "Board" sprites, whose orders run from 0 to 2,
            // to below them.
            case "group order": s.group.sortingOrder = -9; break;
            case "move the group": s.Holder.position += new Vector3(0, 0.5f, 0); break;
            case "offscreen": a.transform.position = new Vector3(40, 0, 0); break;
            case "camera": s.cam.transform.position += new Vector3(1, 0, 0); break;
            case "flip": a.flipX = true; a.transform.localScale = new Vector3(2, 1, 1); break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_each_change_the_kept_pass_matches_one_built_from_nothing(string change)
    {
        var s = new Scene();
        s.world.Build();
        // The first build fills the pass and this second one can reuse it, so the change is
        // applied to a pass already in its steady state.
        var before = Snapshot(s.world.Build());
        Apply(s, change);
        // Copied out before FromNothing runs, since that call builds the world again and discards
        // what the pass had kept.
        var kept = Snapshot(s.world.Build());
        // These two go and come back, so they end where they started.
        if (change is not ("enable" or "out of a skipped layer")) Assert.NotEqual(before, kept);
        Assert.Equal(FromNothing(s), kept);
        // And the frame after, with nothing changed, still matches.
        Assert.Equal(kept, Snapshot(s.world.Build()));
    }

    [Fact]
    public void A_static_scene_keeps_its_items_and_a_moving_sprite_is_patched_in_place()
    {
        var s = new Scene();
        s.world.Build();
        s.world.Build();
        Assert.True(s.cam.retained.LastKept);
        // Neither the move nor the new colour affects sorting, so both items can be updated where
        // they stand.
        s.sprites[0].transform.position += new Vector3(0.1f, 0, 0);
        s.sprites[2].color = Color.blue;
        var list = s.world.Build();
        Assert.True(s.cam.retained.LastKept);
        Assert.Equal(FromNothing(s), Snapshot(list));
    }

    [Fact]
    public void Renderers_changing_place_coming_and_going_are_patched_and_draw_in_the_order_a_full_build_gives()
    {
        var s = new Scene();
        // The fixed seed repeats the same run, so the frame number in a failure message can be
        // reached again.
        var rnd = new Random(7);
        s.world.Build();
        for (int frame = 0; frame < 60; frame++)
        {
            // A few change order each frame, some by a step (they keep their place), some far across the others.
            int changes = 1 + frame % 6;
            for (int k = 0; k < changes; k++)
            {
                var r = s.sprites[rnd.Next(s.sprites.Count)];
                // Every third frame raises the order by one. The others draw it from -5 to 5, as
                // the upper bound of Next is exclusive.
                r.sortingOrder = frame % 3 == 0 ? r.sortingOrder + 1 : rnd.Next(-5, 6);
                if (k == 0) r.transform.position += new Vector3(0.05f, 0, 0);
            }
            if (frame % 10 == 4) s.group.sortingOrder = rnd.Next(-5, 6);
            // Pieces come and go: switched off and on, new ones made, old ones gone.
            var flip = s.sprites[rnd.Next(s.sprites.Count)];
            if (frame % 4 == 1) flip.enabled = !flip.enabled;
            if (frame % 9 == 5)
            {
                // Off and on again, into a layer the camera skips (and back out of it later).
                var hop = s.sprites[rnd.Next(s.sprites.Count)];
                hop.enabled = false;
                hop.enabled = true;
                // This branch runs on frames 5, 14, 23 and so on, which alternate between odd and
                // even, so the hops alternate between the drawn layer and the skipped one.
                hop.sortingLayerName = frame % 2 == 0 ? "UI" : "Board";
            }
            if (frame % 5 == 2)
            {
                var o = new SceneObject("new" + frame, frame % 10 == 2 ? s.Holder : null);
                o.transform.localPosition = new Vector3(rnd.Next(-3, 4), rnd.Next(-3, 4), 0);
                var r = o.AddComponent<SpriteRenderer>();
                r.spriteName = frame % 3 == 0 ? "rounded" : "white";
                // A sliced sprite with a border yields nine items where a simple one yields one,
                // so the patch must also insert and remove runs of items.
                r.drawMode = frame % 3 == 0 ? SpriteDrawMode.Sliced : SpriteDrawMode.Simple;
                r.size = new Vector2(2, 1);
                r.sortingLayerName = frame % 2 == 0 ? "Pieces" : "Default";
                r.sortingOrder = rnd.Next(-5, 6);
                s.sprites.Add(r);
            }
            if (frame % 7 == 3 && s.sprites.Count > 4)
            {
                var gone = s.sprites[rnd.Next(s.sprites.Count)];
                // Removed from the list before it is destroyed, because later picks and
                // FromNothing touch every renderer still listed.
                s.sprites.Remove(gone);
                SceneObject.DestroyImmediate(gone.gameObject);
            }
            var kept = Snapshot(s.world.Build());
            // Checked before FromNothing forces a rebuild. Without this, a pass that rebuilt each
            // frame would pass the comparison below trivially.
            Assert.True(s.cam.retained.LastKept, $"frame {frame} rebuilt");
            GC.KeepAlive(flip);
            // The rebuild also becomes the starting point of the next frame, so each round patches
            // one frame's worth of changes.
            Assert.Equal(FromNothing(s), kept);
        }
    }

    [Fact]
    public void A_large_scene_whose_movers_change_place_patches_without_allocating()
    {
        var host = HeadlessHost.Create(width: 1280, height: 720);
        var world = RenderWorld.Of(host.Engine);
        var c = new SceneObject("cam");
        c.transform.position = new Vector3(0, 0, -10);
        var cam = c.AddComponent<Camera>();
        cam.orthographicSize = 5;
        var movers = new List<SpriteRenderer>();
        for (int i = 0; i < 2000; i++)
        {
            var r = new SceneObject("t" + i).AddComponent<SpriteRenderer>();
            r.spriteName = "white";
            r.sortingOrder = i % 50;
            r.transform.position = new Vector3(i % 60 * 0.3f - 9, i / 60 * 0.3f - 7, 0);
            // Twenty of the 2000 sprites move. Their indexes are multiples of 100, so they all
            // start at order 0 among sprites spread over orders 0 to 49.
            if (i % 100 == 0) movers.Add(r);
        }
        void Step()
        {
            // Walking figures: each step changes the order they sort by.
            foreach (var m in movers) { m.transform.position += new Vector3(0, 0.01f, 0); m.sortingOrder = (m.sortingOrder + 7) % 50; }
            world.Build();
            Assert.True(cam.retained.LastKept);
        }
        world.Build();
        // The first moves size the patch's buffers.
        for (int f = 0; f < 10; f++) Step();
        // The counter covers this thread alone, so tests running elsewhere do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 20; f++) Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_large_static_scene_with_movers_builds_without_allocating_from_its_first_frame()
    {
        var host = HeadlessHost.Create(width: 1280, height: 720);
        var world = RenderWorld.Of(host.Engine);
        var c = new SceneObject("cam");
        c.transform.position = new Vector3(0, 0, -10);
        c.AddComponent<Camera>().orthographicSize = 5;
        var movers = new List<Transform>();
        for (int i = 0; i < 3000; i++)
        {
            var r = new SceneObject("t" + i).AddComponent<SpriteRenderer>();
            r.spriteName = "white";
            r.sortingOrder = i % 5;
            r.transform.position = new Vector3(i % 60 * 0.3f - 9, i / 60 * 0.3f - 7, 0);
            // Twenty movers again, but here their order stays fixed and only the position changes.
            if (i % 150 == 0) movers.Add(r.transform);
        }
        // Warm the code paths on another world so the count below is the frame's own.
        world.Build();
        // A single build of this world precedes the count and nothing has moved yet, so the first
        // moving frame is measured too. Buffers must already be large enough for it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 10; f++)
        {
            foreach (var m in movers) m.position += new Vector3(0.01f, 0, 0);
            world.Build();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
