/*
 * Builds two UI scenes and runs them, one for timing and one for looking at. UiScene holds small
 * factory methods that create objects on the current engine, and BuildBench and BuildDemo assemble
 * their scenes from them after making their engine current. UiFrameBench steps the bench scene
 * headless, with drawing reduced to building the draw list, either under BenchmarkDotNet or
 * through RunQuick. UiDemo hands the demo scene to the window's host, which stops after a set
 * number of frames.
 */
using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Particles;
using Merrowby.Platform.RaylibBackend;
using Merrowby.Platform.Skeletal;
using Merrowby.Platform.Text;
using Merrowby.Platform.Ui;

namespace Merrowby.Bench;

/// <summary>UI scenes for the frame benchmark and for the window check.</summary>
public static class UiScene
{
    /// <summary>
    /// The first and last keys of every Idle track are equal, so the one-second loop repeats
    /// without a jump. BuildDemo looks up the slots body, armL and armR by name, so renaming them
    /// breaks it.
    /// </summary>
    public static SkeletonData Figure() => new SkeletonBuilder("bench-figure")
        .Bone("root").Bone("body", "root", y: 0.3f).Bone("head", "body", y: 0.55f)
        .Bone("armL", "body", x: -0.3f, y: 0.25f).Bone("armR", "body", x: 0.3f, y: 0.25f)
        .Slot("armL", "armL", "arm").Slot("armR", "armR", "arm").Slot("body", "body", "body").Slot("head", "head", "head")
        .Attach("default", "body", "body", "rounded", width: 0.6f, height: 0.7f)
        .Attach("default", "head", "head", "circle", width: 0.5f, height: 0.5f)
        .Attach("default", "armL", "arm", "rounded", x: -0.15f, width: 0.35f, height: 0.12f)
        .Attach("default", "armR", "arm", "rounded", x: 0.15f, width: 0.35f, height: 0.12f)
        .Animation("Idle", 1f, a => a
            .Rotate("armL", (0, -20), (0.5f, 35), (1f, -20))
            .Rotate("armR", (0, 20), (0.5f, -35), (1f, 20))
            .Translate("body", (0, 0, 0), (0.5f, 0, 0.08f), (1, 0, 0))
            .Tint("head", (0, new Color(1f, 0.85f, 0.6f)), (0.5f, new Color(1f, 0.7f, 0.5f)), (1f, new Color(1f, 0.85f, 0.6f))))
        .Build();

    /// <summary>
    /// When looping, 170 particles a second with a mean life of 0.9 s keep about 153 alive, and the
    /// burst of 30 brings that near the limit of 200. Without looping the rate is 0 and the single
    /// burst of 60 is all there is.
    /// </summary>
    public static ParticleEmitterDescription Sparkles(bool loop) => new()
    {
        name = "sparkles", loop = loop, duration = 1f,
        startLifetimeMin = 0.6f, startLifetimeMax = 1.2f,
        startSpeedMin = 80, startSpeedMax = 260, startSizeMin = 12, startSizeMax = 28,
        startColor = new Color(1f, 0.85f, 0.3f), startColorMax = new Color(1f, 0.5f, 0.8f),
        gravity = new Vector2(0, -200),
        rateOverTime = loop ? 170 : 0,
        bursts = new[] { new Burst(0, loop ? 30 : 60) },
        maxParticles = 200,
        sprite = "sparkle",
        colorOverLifetime = LifeGradient.FadeOut,
        sizeOverLifetime = LifeCurve.Linear(1, 0.3f),
    };

    /// <summary>
    /// A match value of 0.5 makes the scaler weigh width and height equally when the window's shape
    /// differs from the reference.
    /// </summary>
    public static Canvas Canvas(string name, int order)
    {
        var o = new SceneObject(name);
        o.AddComponent<RectTransform>();
        var c = o.AddComponent<Canvas>();
        c.sortingOrder = order;
        o.AddComponent<CanvasScaler>().matchWidthOrHeight = 0.5f;
        return c;
    }

    public static RectTransform Box(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    /// <summary>
    /// The sprite is given by name, and the image type is left at its default unless sliced is
    /// asked for, which lets one rounded sprite serve boxes of many sizes without stretched
    /// corners.
    /// </summary>
    public static Image Img(string name, Transform parent, Vector2 pos, Vector2 size, string sprite, Color color, bool sliced = false)
    {
        var i = Box(name, parent, pos, size).gameObject.AddComponent<Image>();
        i.spriteName = sprite;
        i.color = color;
        if (sliced) i.type = Image.Type.Sliced;
        return i;
    }

    /// <summary>
    /// The zero size does not matter, because the box is stretched to its parent straight away. The
    /// text area then follows the parent, and a caller can still inset it through the offsets.
    /// </summary>
    public static TextLabel Label(Transform parent, string text, float size, Color color, TextAlignment align = TextAlignment.Center)
    {
        var rt = Box("text", parent, Vector2.Zero, Vector2.Zero);
        rt.StretchToParent();
        var l = rt.gameObject.AddComponent<TextLabel>();
        l.text = text;
        l.fontSize = size;
        l.color = color;
        l.alignment = align;
        return l;
    }

    /// <summary>
    /// Image and Button share one object, with the label as a child stretched over it. The Button
    /// is returned so that the caller can add a listener or disable it.
    /// </summary>
    public static Button Btn(Transform parent, Vector2 pos, Vector2 size, string text, Color color)
    {
        var img = Img("button", parent, pos, size, "rounded", color, sliced: true);
        var b = img.gameObject.AddComponent<Button>();
        var l = Label(img.transform, text, 40, Color.white);
        l.outlineWidth = 2;
        l.outlineColor = new Color(0.2f, 0.12f, 0.1f);
        return b;
    }

    /// <summary>300 elements (50 of them texts), 10 emitters of 200 particles and 20 skeletons.</summary>
    public static void BuildBench(Engine engine)
    {
        // The scene objects below are created without naming an engine, so theirs must be current
        // first.
        engine.MakeCurrent();
        new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var canvas = Canvas("bench", 0);
        var root = canvas.transform;
        var figure = Figure();
        int elements = 0, texts = 0;
        var grid = Box("grid", root, Vector2.Zero, new Vector2(1800, 1000));
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(170, 60);
        g.spacing = new Vector2(8, 8);
        // The grid itself counts as the first of the 300 elements.
        elements++;
        while (elements < 300)
        {
            // Size and position are left at zero because the grid layout sets them from its cell
            // size and spacing.
            var img = Img("cell" + elements, grid.transform, Vector2.Zero, Vector2.Zero, elements % 2 == 0 ? "rounded" : "white", new Color(0.9f, 0.8f, 0.7f), sliced: elements % 2 == 0);
            elements++;
            // Tested after the cell is counted, so labels come at counts 5, 10, 15 and so on up to
            // 250, which makes exactly 50. The loop then adds plain cells and stops at exactly
            // 300.
            if (texts < 50 && elements % 5 == 0)
            {
                // Every third label carries a colour tag, so both rich and plain text are part of
                // the load.
                var l = Label(img.transform, texts % 3 == 0 ? "Coins <color=#FFCC00>x" + texts + "</color>" : "Level " + texts, 28, Color.black);
                l.outlineWidth = 1.5f;
                texts++;
                elements++;
            }
        }
        for (int i = 0; i < 10; i++)
        {
            var ps = ParticleSystem.Create(Sparkles(loop: true), root);
            ps.transform.localPosition = new Vector3(-800 + i * 170, -300, 0);
        }
        // All twenty figures are built from the same skeleton data and stand 90 units apart, from
        // x = -850 to x = 860.
        for (int i = 0; i < 20; i++)
        {
            var sg = Box("figure" + i, root, new Vector2(-850 + i * 90, 350), new Vector2(80, 120)).gameObject.AddComponent<SkeletonGraphic>();
            sg.meshScale = 90;
            sg.startingAnimation = "Idle";
            sg.startingLoop = true;
            // The starting animation and loop flag are set before Initialize is called with the
            // skeleton, here and in BuildDemo.
            sg.Initialize(figure);
        }
    }

    /// <summary>The window check: a panel with buttons, a scroll list, outlined and rich text, a burst, a figure.</summary>
    public static void BuildDemo(Engine engine)
    {
        engine.MakeCurrent();
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.42f, 0.62f, 0.58f);
        var canvas = Canvas("demo", 0);
        var root = canvas.transform;

        // The panel spans x from -800 to 300, which leaves the right side free for the figure and
        // the badge at x = 640.
        var panel = Img("panel", root, new Vector2(-250, 0), new Vector2(1100, 900), "rounded", new Color(0.98f, 0.93f, 0.84f), sliced: true);
        var titleBar = Img("title", panel.transform, new Vector2(0, 390), new Vector2(900, 140), "rounded", new Color(0.85f, 0.36f, 0.3f), sliced: true);
        var title = Label(titleBar.transform, "Level 12", 84, Color.white);
        title.outlineWidth = 4;
        title.outlineColor = new Color(0.45f, 0.12f, 0.1f);
        title.underlay = true;
        title.curveAmount = 30;

        var body = Box("body", panel.transform, new Vector2(-230, 200), new Vector2(560, 180));
        var rich = Label(body.transform, "Collect <color=#D9462B><b>30 cups</b></color> and <color=#2B7BD9>12 cakes</color> in <size=130%>25</size> moves!\n<u>Reward</u>: " + NumberFormat.Plus(250) + " coins, " + NumberFormat.Times(3) + " boosters", 40, new Color(0.3f, 0.2f, 0.15f), TextAlignment.TopLeft);
        rich.lineSpacing = 0.1f;

        var play = Btn(panel.transform, new Vector2(-250, -340), new Vector2(380, 120), "Play", new Color(0.35f, 0.7f, 0.3f));
        play.onClick.AddListener(() => Log.Info("play"));
        // Left disabled so that the picture shows this state beside the active Play button.
        Btn(panel.transform, new Vector2(200, -340), new Vector2(380, 120), "Close", new Color(0.82f, 0.4f, 0.3f)).interactable = false;

        // Scroll list of deals on the right of the panel.
        var view = Img("deals", panel.transform, new Vector2(270, 20), new Vector2(460, 480), "rounded", new Color(0.88f, 0.8f, 0.68f), sliced: true);
        // Clips the rows that reach beyond the list's box; the content is taller than the view.
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = Box("content", view.transform, Vector2.Zero, Vector2.Zero);
        // Anchored along the view's top edge with the pivot at the top, the content takes the
        // view's full width and grows downwards as rows are added. With these anchors a sizeDelta
        // of zero means no extra width.
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        var vl = content.gameObject.AddComponent<VerticalLayoutGroup>();
        vl.padding = new RectOffset(16, 16, 16, 16);
        vl.spacing = 12;
        vl.childControlWidth = true;
        // Rows keep their own height of 96, and the fitter below sizes the content to the total: 8
        // x 96 for rows, 7 x 12 for gaps and 2 x 16 for padding make 884.
        vl.childControlHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        for (int i = 0; i < 8; i++)
        {
            var row = Img("row" + i, content.transform, Vector2.Zero, new Vector2(400, 96), "rounded", i % 2 == 0 ? new Color(1f, 0.97f, 0.9f) : new Color(0.96f, 0.9f, 0.8f), sliced: true);
            row.gameObject.AddComponent<Button>();
            var coin = Img("coin", row.transform, new Vector2(-150, 0), new Vector2(64, 64), "circle", new Color(1f, 0.8f, 0.2f));
            var l = Label(row.transform, $"<b>{NumberFormat.Plain(500 * (i + 1))}</b> coins   {NumberFormat.Percent(10 * i)}", 34, new Color(0.35f, 0.22f, 0.15f));
            // Insets the left edge of the stretched label by 90, which moves the centred text 45
            // units to the right, away from the coin.
            l.rectTransform.offsetMin = new Vector2(90, 0);
            GC.KeepAlive(coin);
        }
        // The scroll position is a fraction of the overflow, so the content must have its final
        // height before it is set. With 884 in a view of 480 the overflow is 404, and 0.8, where 1
        // is the top, scrolls about 81 units down.
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        scroll.verticalNormalizedPosition = 0.8f;

        // The figure and the burst beside the panel.
        var fig = Box("figure", root, new Vector2(640, -260), new Vector2(300, 400)).gameObject.AddComponent<SkeletonGraphic>();
        fig.meshScale = 380;
        fig.startingAnimation = "Idle";
        fig.startingLoop = true;
        fig.Initialize(Figure());
        // Colours are set on this figure's slots. The head is left out because the Idle animation
        // tints it.
        fig.Skeleton.FindSlot("body")!.SetColor(new Color(0.35f, 0.55f, 0.85f));
        fig.Skeleton.FindSlot("armL")!.SetColor(new Color(1f, 0.8f, 0.6f));
        fig.Skeleton.FindSlot("armR")!.SetColor(new Color(1f, 0.8f, 0.6f));
        var badge = Img("badge", root, new Vector2(640, 380), new Vector2(380, 120), "rounded", new Color(0.3f, 0.25f, 0.45f), sliced: true);
        var bl = Label(badge.transform, "Well done!", 54, new Color(1f, 0.9f, 0.4f));
        bl.outlineWidth = 3;
        bl.outlineColor = new Color(0.15f, 0.1f, 0.25f);
        var burst = ParticleSystem.Create(Sparkles(loop: true), root);
        burst.transform.localPosition = new Vector3(640, 380, 0);
    }
}

/// <summary>One headless frame of a busy UI: layout, pointer routing, particles, skeletons and the draw list.</summary>
[MemoryDiagnoser]
public class UiFrameBench
{
    private HeadlessHost host = null!;

    /// <summary>
    /// Used by both the BenchmarkDotNet setup and RunQuick, so the two measure the same scene in
    /// the same state.
    /// </summary>
    public static HeadlessHost Headless()
    {
        var host = HeadlessHost.Create(width: 1920, height: 1080);
        UiScene.BuildBench(host.Engine);
        var world = RenderWorld.Of(host.Engine);
        // Makes building the draw list the engine's render work, so that its cost is part of the
        // measured frame although no window exists.
        host.Engine.Render = () => world.Build();
        // Lets the emitters fill up and the first layout and other one-time work pass before
        // anything is timed.
        host.Step(120);
        return host;
    }

    [GlobalSetup]
    public void Setup() => host = Headless();

    [Benchmark]
    public void Frame() => host.Step();

    public static (double microsPerFrame, double bytesPerFrame, int drawItems) RunQuick(int frames = 600)
    {
        var host = Headless();
        // Counts allocations of the calling thread only. The stopwatch is created between the two
        // readings, so its own few bytes are included and spread over the frames.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Step(frames);
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // The time is turned into microseconds per frame: 300 ms over 600 frames gives 500. The
        // cast keeps fractions of a byte, so an allocation made in only some frames still shows.
        // The draw item count is that of the last list built.
        return (sw.Elapsed.TotalMilliseconds * 1000 / frames, bytes / (double)frames, RenderWorld.Of(host.Engine).List.Count);
    }
}

/// <summary>Shows the demo canvas in the window and writes a picture of it.</summary>
public static class UiDemo
{
    public static int Run(string png, int frames = 40)
    {
        var engine = new Engine(seed: 3);
        UiScene.BuildDemo(engine);
        // The path is relative to the working directory. When the font is not found there, null is
        // passed and the host is left to do without it.
        var font = "content/fonts/Comfortaa-Bold.ttf";
        return RaylibHost.Run(engine, new RaylibHostOptions
        {
            FrameLimit = frames,
            ScreenshotPath = png,
            FontPath = File.Exists(font) ? font : null,
        });
    }
}
