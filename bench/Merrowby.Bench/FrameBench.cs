/*
 * Fills an engine with a synthetic load of sprites, labels, looping tweens and routines, and
 * measures what one frame of it costs. FrameScene.Build makes the scene for whichever engine it is
 * given, and Headless wraps it in a host whose render step also builds the draw list. FrameBench
 * steps that host, either under BenchmarkDotNet or through RunQuick, which does its own timing.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;

namespace Merrowby.Bench;

/// <summary>
/// A busy scene: sprites over several layers (some in sorting groups, some sliced), world text, endless tweens and
/// routines that wait a frame or a few seconds.
/// </summary>
public static class FrameScene
{
    public sealed class Ticker : Component
    {
        public int ticks;

        public IEnumerator Run(int i)
        {
            while (true)
            {
                ticks++;
                // Every fourth routine sleeps a quarter of a second and the others resume each
                // frame, so the default 100 split into 25 sleepers and 75 that always run.
                if (i % 4 == 0) yield return Waits.Seconds(0.25f);
                else yield return null;
            }
        }
    }

    private static readonly string[] Art = { "white", "circle", "rounded", "star", "sparkle", "heart" };
    private static readonly string[] Layers = { "Background", "Board", "Pieces", "Effects", "UI" };

    public static void Build(Engine engine, int sprites = 2000, int tweens = 500, int routines = 100)
    {
        // The scene objects below are created without naming an engine, so this one has to be
        // current first.
        engine.MakeCurrent();
        var camObj = new SceneObject("Main Camera") { tag = "MainCamera" };
        camObj.transform.position = new Vector3(0, 0, -10);
        camObj.AddComponent<Camera>().orthographicSize = 11f;

        int cols = 50;
        Transform? group = null;
        var all = new List<Transform>(sprites);
        for (int i = 0; i < sprites; i++)
        {
            // Every tenth object is a small group of four, as pieces with their overlays are.
            if (i % 40 == 0)
            {
                // A new group starts every 40 sprites: the default 2000 make 50 groups, with
                // sorting orders 0 to 49.
                var g = new SceneObject("group" + i);
                var sg = g.AddComponent<SortingGroup>();
                sg.sortingLayerName = "Pieces";
                sg.sortingOrder = i / 40;
                group = g.transform;
            }
            // Picks indices 0-3, 10-13, 20-23 and 30-33 of each run of 40, so a full group holds
            // 16 sprites. The group is never null here because i = 0 creates the first.
            bool grouped = i % 10 < 4;
            var o = grouped ? new SceneObject("s" + i, group) : new SceneObject("s" + i);
            // Rows of 50: x runs from -19.5 to 19.7, and the default 2000 sprites fill 40 rows, y
            // from -10.5 to 10.95.
            o.transform.position = new Vector3(-19.5f + (i % cols) * 0.8f, -10.5f + (i / cols) * 0.55f, 0);
            o.transform.localScale = new Vector3(0.5f, 0.5f, 1);
            var r = o.AddComponent<SpriteRenderer>();
            r.spriteName = Art[i % Art.Length];
            r.sortingLayerName = Layers[i % Layers.Length];
            r.sortingOrder = i % 7;
            r.color = new Color(1, 1 - (i % 5) * 0.1f, 1, 1);
            // Replaces the sprite name chosen above; 80 of the default 2000 are sliced, and the 40
            // of them at multiples of 50 also get a fill phase.
            if (i % 25 == 0) { r.spriteName = "rounded"; r.drawMode = SpriteDrawMode.Sliced; r.size = new Vector2(2, 1); }
            if (i % 50 == 0) r.material.SetFloat(Material.FillPhase, 0.3f);
            all.Add(o.transform);
        }
        for (int i = 0; i < 20; i++)
        {
            var t = new SceneObject("label" + i).AddComponent<TextRenderer>();
            t.transform.position = new Vector3(-15 + (i % 5) * 7, -8 + (i / 5) * 5, 0);
            t.text = "Label " + i + " with a few words";
            t.fontSize = 0.4f;
            t.rectSize = new Vector2(4, 2);
            t.outlineWidth = 0.03f;
            t.sortingLayerName = "UI";
        }

        var tm = TweenManager.For(engine);
        // Asks for room for all the tweens up front, and never for less than the default capacity.
        tm.SetCapacity(Math.Max(tweens, TweenManager.DefaultTweenCapacity), TweenManager.DefaultSequenceCapacity);
        for (int i = 0; i < tweens && all.Count > 0; i++)
        {
            // Steps through every fourth sprite, so the default 500 tweens reach index 1996
            // without sharing a target; more would wrap round. The loop's Count test keeps the
            // remainder from dividing by zero.
            var t = all[(i * 4) % all.Count];
            // Endless loops keep the number of tweens steady however long a run lasts, and the
            // varied durations keep them from all turning in the same frame.
            if (i % 2 == 0) t.DOLocalMoveY(t.localPosition.Y + 0.2f, 0.5f + (i % 7) * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            else t.DOScale(0.6f, 0.4f + (i % 5) * 0.1f).SetLoops(-1, LoopType.Yoyo);
        }

        var holder = new SceneObject("routines");
        for (int i = 0; i < routines; i++)
        {
            var k = holder.AddComponent<Ticker>();
            k.StartRoutine(k.Run(i));
        }
    }

    /// <summary>A headless engine with the scene, whose render step builds the draw list as the window would.</summary>
    public static HeadlessHost Headless(int sprites = 2000, int tweens = 500, int routines = 100)
    {
        var host = HeadlessHost.Create(width: 1920, height: 1080);
        Build(host.Engine, sprites, tweens, routines);
        var world = RenderWorld.Of(host.Engine);
        // Without this the frames would leave out the cost of the draw list. The five steps after
        // it run the scene before any caller gets the host.
        host.Engine.Render = () => world.Build();
        host.Step(5);
        return host;
    }
}

/// <summary>One headless frame of the busy scene, draw list included.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup() => host = FrameScene.Headless();

    [Benchmark]
    public void Frame() => host.Step();

    /// <summary>A quick figure without the harness: mean CPU time and bytes allocated per frame after a warm-up.</summary>
    public static (double microsPerFrame, double bytesPerFrame, int drawItems) RunQuick(int frames = 600)
    {
        var host = FrameScene.Headless();
        host.Step(120);
        // Holds the starting count until the run ends, then becomes the difference. The 120 steps
        // before it keep warm-up work out of both figures.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Step(frames);
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return (sw.Elapsed.TotalMilliseconds * 1000 / frames, bytes / (double)frames, RenderWorld.Of(host.Engine).List.Count);
    }
}
