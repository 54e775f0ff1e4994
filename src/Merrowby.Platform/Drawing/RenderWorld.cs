using System.Runtime.CompilerServices;
using Merrowby.Platform.Host;

namespace Merrowby.Platform.Drawing;

/// <summary>
/// The drawing state of one engine: enabled renderers and cameras (they register themselves, so nothing scans the
/// scene), the font metrics, and the frame's draw list.
/// </summary>
public sealed class RenderWorld
{
    private static readonly ConditionalWeakTable<Engine, RenderWorld> worlds = new();

    private readonly Engine engine;
    private readonly List<Renderer> renderers = new(1024);
    private readonly List<Camera> cameras = new();
    private Camera[] cameraOrder = new Camera[4];
    private IFontMetrics metrics = ApproxFontMetrics.Instance;

    private RenderWorld(Engine engine) { this.engine = engine; }

    public static RenderWorld Of(Engine engine) => worlds.GetValue(engine, static e => new RenderWorld(e));

    public static RenderWorld? Current => Engine.Current is { } e ? Of(e) : null;

    public DrawList List { get; } = new();

    /// <summary>Measures text; the backend sets the real font's, headless runs keep the estimate.</summary>
    public IFontMetrics Metrics
    {
        get => metrics;
        set => metrics = value ?? ApproxFontMetrics.Instance;
    }

    public IReadOnlyList<Camera> Cameras => cameras;
    public int RendererCount => renderers.Count;

    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in cameras)
            {
                if (c.CompareTagMain()) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Changes whenever a renderer comes or goes, so kept camera passes know to rebuild.</summary>
    internal int StructureVersion { get; private set; }

    internal bool IsRegistered(Renderer r) =>
        r.registryIndex >= 0 && r.registryIndex < renderers.Count && ReferenceEquals(renderers[r.registryIndex], r);

    // Renderers that came since the last build, so a kept pass can merge them in instead of rebuilding.
    private readonly List<Renderer> arrivals = new(ArrivalLimit);
    private bool arrivalsOverflowed;
    private const int ArrivalLimit = 128;

    internal IReadOnlyList<Renderer> Arrivals => arrivals;
    /// <summary>Builds so far; a renderer that came in the current count is in <see cref="Arrivals"/>.</summary>
    internal int BuildCount { get; private set; }
    internal bool ArrivalsComplete => !arrivalsOverflowed;

    internal void AddRenderer(Renderer r)
    {
        if (IsRegistered(r)) return;
        r.registryIndex = renderers.Count;
        renderers.Add(r);
        StructureVersion++;
        // Nothing is logged for a world that never builds (headless runs without drawing): it would hold the renderers.
        if (BuildCount == 0) arrivalsOverflowed = true;
        else if (arrivals.Count < ArrivalLimit)
        {
            arrivals.Add(r);
            r.arrivedIn = this;
            r.arrivedAtBuild = BuildCount;
        }
        else arrivalsOverflowed = true;
        // Sized as the scene is built, so frames never grow the arrays.
        if (List.Capacity < renderers.Count * 2 + 256) List.Reserve(renderers.Count * 3 + 512);
        for (int i = 0; i < cameras.Count; i++) cameras[i].retained.Reserve(renderers.Count + renderers.Count / 2);
    }

    internal void RemoveRenderer(Renderer r)
    {
        int i = r.registryIndex;
        if (i < 0 || i >= renderers.Count || !ReferenceEquals(renderers[i], r)) return;
        // Swap-remove: draw order comes from the sort keys, not from this list.
        int last = renderers.Count - 1;
        renderers[i] = renderers[last];
        renderers[i].registryIndex = i;
        renderers.RemoveAt(last);
        r.registryIndex = -1;
        StructureVersion++;
    }

    internal void AddCamera(Camera c)
    {
        if (cameras.Contains(c)) return;
        cameras.Add(c);
        c.retained.Reserve(renderers.Count + renderers.Count / 2);
    }

    internal void RemoveCamera(Camera c) => cameras.Remove(c);

    /// <summary>Builds this frame's sorted draw list for a screen of the engine's size.</summary>
    public DrawList Build() => Build(engine.Screen.width, engine.Screen.height);

    public DrawList Build(int screenWidth, int screenHeight)
    {
        var list = List;
        list.Begin();
        int n = cameras.Count;
        if (cameraOrder.Length < n) cameraOrder = new Camera[n * 2];
        for (int i = 0; i < n; i++) cameraOrder[i] = cameras[i];
        for (int i = 1; i < n; i++)
        {
            var x = cameraOrder[i];
            int j = i - 1;
            while (j >= 0 && CameraBefore(x, cameraOrder[j])) { cameraOrder[j + 1] = cameraOrder[j]; j--; }
            cameraOrder[j + 1] = x;
        }
        for (int ci = 0; ci < n; ci++)
        {
            var cam = cameraOrder[ci];
            cameraOrder[ci] = null!;
            if (cam.targetTexture is { released: true }) continue;
            var view = cam.targetTexture == null
                ? new CameraView(cam.transform.position.X, cam.transform.position.Y, screenHeight / (2f * Math.Max(1e-4f, cam.orthographicSize)), screenWidth, screenHeight)
                : cam.View();
            list.BeginCameraPass(cam, view.width, view.height);
            cam.retained.Build(list, this, cam, view, renderers);
            list.EndCameraPass();
        }
        list.DrawSources(screenWidth, screenHeight);
        arrivals.Clear();
        arrivalsOverflowed = false;
        BuildCount++;
        return list;
    }

    private static bool CameraBefore(Camera a, Camera b)
    {
        // Cameras that feed textures draw first so the screen can show what they made this frame.
        int ta = a.targetTexture == null ? 1 : 0, tb = b.targetTexture == null ? 1 : 0;
        if (ta != tb) return ta < tb;
        if (a.depth != b.depth) return a.depth < b.depth;
        return a.creationOrder < b.creationOrder;
    }
}

internal static class CameraTagExtensions
{
    public static bool CompareTagMain(this Camera c) => c.gameObject.CompareTag("MainCamera");
}
