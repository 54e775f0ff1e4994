using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Level;

namespace Merrowby.Tests.Screen;

/// <summary>Layout rules for a panel as drawn: every shown text fits its box; a text keeps a gap from every other
/// text and from every drawing it is not drawn on; a button's texts stay inside the button. Everything is found by walking the panel, so a part added later is held to the same rules.</summary>
internal static class PanelLayout
{
    public const float Slack = 0.5f;

    /// <summary>Screen pixels between a text and a drawing beside it: less reads as running into it.</summary>
    public const float TextGap = 6f;

    /// <summary>Every language the game ships.</summary>
    public static IEnumerable<string> Languages() =>
        Directory.GetFiles(Path.Combine(LevelContent.RepoRoot, "content", "texts"), "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!).Order();

    public static LocalizationService LoadTexts() => LocalizationService.LoadFromFolder(Path.Combine(LevelContent.RepoRoot, "content", "texts"));

    public sealed record Part(Graphic graphic, Rect rect, bool leaf)
    {
        public string Name => PathOf(graphic.transform);
    }

    public static List<Part> Parts(Transform root)
    {
        var found = new List<Part>();
        Walk(root, found);
        return found;
    }

    static void Walk(Transform t, List<Part> found)
    {
        if (!t.gameObject.activeInHierarchy) return;
        if (t.gameObject.GetComponent<Graphic>() is { enabled: true } g && Visible(g))
        {
            bool holds = t.gameObject.GetComponentsInChildren<Graphic>().Any(x => x != g && x.enabled && x.gameObject.activeInHierarchy && Visible(x));
            found.Add(new Part(g, g is TextLabel l ? InkRect(l) : g.rectTransform.WorldRect(), !holds));
        }
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), found);
    }

    /// <summary>Where a text's letters are drawn, on the screen: a centred word in a wide box is only as wide as the word.</summary>
    public static Rect InkRect(TextLabel l)
    {
        var glyphs = l.textInfo.characterInfo;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var gl in glyphs)
        {
            if (!gl.isVisible) continue;
            x0 = MathF.Min(x0, gl.position.X);
            y0 = MathF.Min(y0, gl.position.Y);
            x1 = MathF.Max(x1, gl.position.X + gl.advance);
            y1 = MathF.Max(y1, gl.position.Y + gl.size);
        }
        if (x0 > x1) return l.rectTransform.WorldRect();
        var m = l.transform.WorldMatrix;
        var a = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(x0, y0, 0), m);
        var b = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(x1, y1, 0), m);
        return Rect.MinMax(new System.Numerics.Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new System.Numerics.Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    static bool Visible(Graphic g) => g.color.a > 0.01f && (g is not TextLabel l || l.text.Length > 0);

    /// <summary>Checks the rules; <paramref name="where"/> names the case in a failure.</summary>
    public static void Check(Transform root, string where, float minFontSize = 0f)
    {
        var parts = Parts(root);
        Assert.NotEmpty(parts);
        foreach (var p in parts)
        {
            if (p.graphic is not TextLabel l) continue;
            if (l.enableWordWrapping) Assert.False(l.isTextOverflowing, $"{where}: \"{l.text}\" overflows {p.Name}");
            else Assert.True(l.fitsOnOneLine, $"{where}: \"{l.text}\" does not fit on one line in {p.Name}");
            if (minFontSize > 0) Assert.True(l.fontSizeInUse >= minFontSize, $"{where}: \"{l.text}\" shrinks to {l.fontSizeInUse} in {p.Name}");
            if (l.GetComponentInParent<Button>() is { } b && b.gameObject != l.gameObject)
                Assert.True(Inside(p.rect, b.GetComponent<RectTransform>()!.WorldRect()), $"{where}: \"{l.text}\" leaves its button {PathOf(b.transform)}");
        }
        ButtonsApart(root, where);
        // Drawings may be layered (a face on its edge, a badge on an icon); a text stands apart from every other
        // text, and from a drawing unless it is drawn wholly on it.
        var leaves = parts.Where(p => p.leaf).ToList();
        for (int i = 0; i < leaves.Count; i++)
            for (int j = i + 1; j < leaves.Count; j++)
            {
                var a = leaves[i];
                var b = leaves[j];
                if (a.graphic is not TextLabel && b.graphic is not TextLabel) continue;
                if (a.graphic is not TextLabel && Inside(b.rect, a.rect)) continue;
                if (b.graphic is not TextLabel && Inside(a.rect, b.rect)) continue;
                Assert.False(Overlap(a.rect, b.rect, TextGap), $"{where}: {a.Name} {a.rect} {Says(a)}is within {TextGap} px of {b.Name} {b.rect} {Says(b)}");
            }
    }

    /// <summary>Shown buttons keep a gap between them, so a tap meant for one never lands on its neighbour.</summary>
    static void ButtonsApart(Transform root, string where)
    {
        var buttons = root.gameObject.GetComponentsInChildren<Button>().Where(b => b.enabled && b.gameObject.activeInHierarchy).ToList();
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var a = buttons[i].GetComponent<RectTransform>()!;
                var b = buttons[j].GetComponent<RectTransform>()!;
                if (a.transform.IsChildOf(b.transform) || b.transform.IsChildOf(a.transform)) continue;
                Assert.False(Overlap(a.WorldRect(), b.WorldRect(), TextGap), $"{where}: the buttons {PathOf(a.transform)} {a.WorldRect()} and {PathOf(b.transform)} {b.WorldRect()} touch");
            }
    }

    static string Says(Part p) => p.graphic is TextLabel l ? $"(\"{l.text}\") " : "";

    public static bool Overlap(Rect a, Rect b, float gap = 0f) =>
        a.min.X < b.max.X + gap - Slack && b.min.X < a.max.X + gap - Slack && a.min.Y < b.max.Y + gap - Slack && b.min.Y < a.max.Y + gap - Slack;

    public static bool Inside(Rect inner, Rect outer) =>
        inner.min.X >= outer.min.X - Slack && inner.min.Y >= outer.min.Y - Slack && inner.max.X <= outer.max.X + Slack && inner.max.Y <= outer.max.Y + Slack;

    public static string PathOf(Transform t) => t.parent == null ? t.gameObject.name : PathOf(t.parent) + "/" + t.gameObject.name;

    /// <summary>A headless host at a window size with the shipped texts, for building a panel on a canvas of its own.</summary>
    public sealed class Rig : IDisposable
    {
        readonly string previousRoot = ContentRoot.Path;
        public readonly HeadlessHost Host;
        public readonly Transform Canvas;

        public Rig(int width = 1280, int height = 720)
        {
            GameStatics.Own();
            ContentRoot.Path = Path.Combine(LevelContent.RepoRoot, "content");
            Localization.Use(LoadTexts());
            Host = HeadlessHost.Create(width: width, height: height);
            var c = new SceneObject("LayoutCanvas");
            global::Ui.Canvas(c, 50);
            Canvas = c.transform;
        }

        public void Speak(string language)
        {
            Localization.CurrentLanguage = language;
            Localization.LocalizeAll();
            Host.Step(2);
        }

        public void Dispose()
        {
            Localization.CurrentLanguage = "en";
            Localization.Use(new LocalizationService());
            ContentRoot.Path = previousRoot;
        }
    }
}
