/*
 * Starts levels 1 to 12 headless at three window sizes and measures the screen in English and
 * Spanish, first in play, then with each end panel and the settings card open. Walk collects
 * elements from canvases and WalkWorld from drawings under the level view; both turn them into
 * screen rectangles marked as leaf or container. Check then compares those rectangles with the
 * screen, the board and each other, and ButtonTextsFit looks at the labels. Content path,
 * localisation and the panel manager are static state, so the constructor, the finally block and
 * Dispose set them and put them back.
 */
using System.Numerics;
using Merrowby.Level;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Level;

namespace Merrowby.Tests.Screen;

/// <summary>The level screen at the window shapes a desktop meets: every element on screen, clear of the board and of
/// each other, and every button text on one line inside its button in every language. Elements are found by walking
/// the scene, so a button added later is held to the same rules.</summary>
public class LevelScreenLayoutTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the path from before the
    /// constructor replaces it.
    /// </summary>
    private readonly string previousRoot = ContentRoot.Path;
    private readonly string previousLanguage = Localization.CurrentLanguage;
    private const float Slack = 0.5f; // pixels: edges may touch

    public LevelScreenLayoutTests()
    {
        GameStatics.Own();
        ContentRoot.Path = System.IO.Path.Combine(LevelContent.RepoRoot, "content");
        Localization.Use(LocalizationService.LoadFromFolder(System.IO.Path.Combine(LevelContent.RepoRoot, "content", "texts")));
    }

    public void Dispose()
    {
        ContentRoot.Path = previousRoot;
        Localization.Use(new LocalizationService());
    }

    /// <summary>
    /// Twelve levels by three window shapes make 36 cases, and each case runs both languages in one
    /// started level.
    /// </summary>
    public static IEnumerable<object[]> Cases() =>
        from level in Enumerable.Range(1, 12)
        from shape in new[] { (1280, 720), (1280, 800), (1024, 768) }
        select new object[] { level, shape.Item1, shape.Item2 };

    /// <summary>
    /// The name is the full path from the scene root, so a search by name can also match an
    /// ancestor. Leaves may not overlap each other, while a container may hold leaves.
    /// </summary>
    private sealed record Element(string name, Rect rect, bool container);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_element_stays_on_screen_clear_of_the_board_and_of_the_others_and_button_texts_fit(int level, int width, int height)
    {
        var prefs = new PreferenceStore();
        prefs.SetInt(ConstantStrings.PlayerPrefs_TestLevel, 1);
        prefs.SetInt(ConstantStrings.PlayerPrefs_TestLevelNumber, level);
        // The plain level screen: a tutorial's dark layer covers the board on purpose (its own tests hold it).
        prefs.SetInt(ConstantStrings.PlayerPrefs_tutorialEndedInLevel + level, 1);
        Prefs.Use(prefs);
        var host = HeadlessHost.Create(width: width, height: height);
        host.Engine.Scenes.Register(2, "Level", LevelSceneBuilder.Build);
        host.Engine.Scenes.Register(1, "Other", _ => { });
        // The shared canvas, so the status bar is held to the same rules as the level's own parts.
        UIPanelManager.manager = null;
        SharedCanvasBuilder.Build();
        host.Engine.Scenes.LoadScene(2);
        Assert.True(host.StepUntil(() => LevelManager.Instance is { gameState: GameState.Playing }, 120), "the level never started");
        var lm = LevelManager.Instance!;
        var screen = new Rect(0, 0, width, height);
        var where = $"level {level} at {width}x{height}";
        try
        {
            // Both languages share one running level, so whatever a pass opens it must close
            // again, or the next pass would measure it as part of the play screen.
            foreach (var language in new[] { "en", "es" })
            {
                Localization.CurrentLanguage = language;
                Localization.LocalizeAll();
                // The view is bound again and stepped after the language change, so the rectangles
                // below are read with the new texts in place.
                lm.view!.Bind(lm);
                host.Step(2);

                GoalIconsShowTheirPieces(lm, where);
                var board = BoardRect(lm);
                Assert.True(Inside(board, screen), $"{where}: the board {board} leaves the screen");
                var play = Elements(host);
                Assert.Contains(play, e => e.name.Contains("BackButton"));
                // Walk stops at a button, so a power-up's icon and label add no elements of their
                // own and the count stays at three.
                Assert.Equal(3, play.Count(e => e.name.Contains("PowerUp")));
                // Coins and lives only, and no plus in a level.
                Assert.Equal(new[] { "Coins", "Lives" }, play.Where(e => e.name.Contains("/StatusBar/")).Select(e => e.name.Split('/').Last()));
                Check(play, screen, board, $"{where} ({language})");
                ButtonTextsFit(host, $"{where} ({language})");

                // The panels over the board: each on its own, clear inside.
                var panels = lm.Panels!;
                // One offer of each kind, because the panel shows different parts for them; the ad
                // offer also fills in the booster text.
                var offers = new[]
                {
                    new ContinueOffer { kind = ContinueOfferKind.Free, movesText = "+5", priceText = Localization.Translate("Core/Gifts/Free") ?? "" },
                    new ContinueOffer { kind = ContinueOfferKind.Ad, movesText = "+5", priceText = "900", adMoves = 3, movesAndBooster = true, boosterText = "x2" },
                };
                foreach (var offer in offers)
                {
                    panels.ShowNoMoreMoves(offer);
                    // The banner promises the free continue: only beside that offer.
                    Assert.Equal(offer.kind == ContinueOfferKind.Free, panels.freeContinueRectTransform.gameObject.activeInHierarchy);
                    // Shown on top of the offer so that the message is measured together with the
                    // offer's own elements.
                    panels.ShowNotEnoughCoins();
                    Settle(host);
                    CheckPanel(host, panels, screen, $"{where} ({language}) out of moves, {offer.kind}");
                    // CheckPanel walks the whole canvas of the end panels, so a panel left open
                    // here would be measured against the next one.
                    panels.HideNoMoreMoves();
                }
                panels.ShowConfirmGiveUp(streak: true);
                Settle(host);
                CheckPanel(host, panels, screen, $"{where} ({language}) give up");
                panels.HideNoMoreMoves();
                panels.ShowMenuComplete(1234);
                Settle(host);
                CheckPanel(host, panels, screen, $"{where} ({language}) won");
                panels.HideMenuComplete();

                LevelSettingsCard(host, screen, $"{where} ({language})");
            }
        }
        finally
        {
            // Runs after a failed assertion too. Loading the empty scene and stepping takes the
            // level down before the next case starts its own.
            Localization.CurrentLanguage = previousLanguage;
            host.Engine.Scenes.LoadScene(1);
            host.Step(3);
            UIPanelManager.manager = null;
        }
    }

    /// <summary>The gear's card: on screen, clear of the column (moves and goals stay in sight) and of the status bar,
    /// its texts fitting, and closed by its own close button.</summary>
    private static void LevelSettingsCard(HeadlessHost host, Rect screen, string where)
    {
        // Matching the end of the path picks the panel itself and not its children; Single fails
        // if there is none or more than one.
        var column = Elements(host).Single(e => e.name.EndsWith("/SidePanel")).rect;
        // ToList measures the bar now, before the card opens; a lazy query would run only in the
        // loop below.
        var bar = Elements(host).Where(e => e.name.Contains("/StatusBar/")).Select(e => e.rect).ToList();
        var gui = GUIEvents.Live!;
        gui.OpenSettingsPanel();
        Settle(host);
        var card = gui.settingsRectTransform.WorldRect();
        var close = gui.settingsCloseButton.GetComponent<RectTransform>()!.WorldRect();
        Assert.True(gui.settingsCloseButton.gameObject.activeInHierarchy, $"{where}: the settings card has no close button");
        foreach (var (name, r) in new[] { ("settings card", card), ("its close button", close) })
        {
            Assert.True(Inside(r, screen), $"{where}: the {name} {r} leaves the screen");
            Assert.False(Overlap(r, column), $"{where}: the {name} {r} covers the column {column}");
            foreach (var b in bar) Assert.False(Overlap(r, b), $"{where}: the {name} {r} covers the status bar's {b}");
        }
        ButtonTextsFit(host, $"{where} settings");
        host.Step(10);
        // Calls the button's handler directly, so this shows that the handler closes the card, not
        // that a pointer can reach the button.
        gui.settingsCloseButton.onClick.Invoke();
        Settle(host);
        Assert.False(gui.settingsRectTransform.gameObject.activeInHierarchy, $"{where}: the close button left the settings card open");
        host.Step(10);
    }

    /// <summary>A drop goal shows the drop; each goal its own sprite, on the side panel as on the intro card.</summary>
    private static void GoalIconsShowTheirPieces(LevelManager lm, string where)
    {
        var shown = new List<string?>();
        foreach (var wc in lm.winningConditions)
        {
            var sprite = ((SceneObject)wc.spriteUI!).GetComponent<SpriteRenderer>()!.spriteName;
            Assert.False(string.IsNullOrEmpty(sprite), $"{where}: a {wc.goal} goal has no icon");
            if (wc.goal == GoalType.DROP) Assert.Equal(BoardSprites.Drop, sprite);
            else Assert.NotEqual(BoardSprites.Drop, sprite);
            // Two goals with the same sprite fail here, since a player could not tell them apart.
            Assert.DoesNotContain(sprite, shown);
            shown.Add(sprite);
        }
    }

    /// <summary>
    /// Gives a panel 30 frames to open or close before its rectangles are read; measuring earlier
    /// could catch it on the way.
    /// </summary>
    private static void Settle(HeadlessHost host) => host.Step(30);

    /// <summary>
    /// Passes no board to Check, because these panels lie over the board on purpose. The check for
    /// a non-empty list keeps a panel that shows nothing from passing unmeasured.
    /// </summary>
    private static void CheckPanel(HeadlessHost host, LevelEndPanels panels, Rect screen, string where)
    {
        var canvas = panels.GetComponent<Canvas>()!;
        var found = new List<Element>();
        Walk(canvas.transform, found, screen);
        Assert.NotEmpty(found);
        Check(found, screen, null, where);
        ButtonTextsFit(host, where);
    }

    /// <summary>Leaves must not overlap each other; a leaf sits inside a container or apart from it; all on screen.</summary>
    private static void Check(List<Element> found, Rect screen, Rect? board, string where)
    {
        var leaves = found.Where(e => !e.container).ToList();
        foreach (var e in found)
        {
            Assert.True(Inside(e.rect, screen), $"{where}: {e.name} {e.rect} leaves the screen");
            if (board is { } b) Assert.False(Overlap(e.rect, b), $"{where}: {e.name} {e.rect} overlaps the board {b}");
        }
        // Starting j after i compares each pair once and no leaf with itself: four leaves give six
        // comparisons.
        for (int i = 0; i < leaves.Count; i++)
            for (int j = i + 1; j < leaves.Count; j++)
                Assert.False(Overlap(leaves[i].rect, leaves[j].rect), $"{where}: {leaves[i].name} {leaves[i].rect} overlaps {leaves[j].name} {leaves[j].rect}");
        // A leaf fails only when it crosses a container's edge. Containers are not compared with
        // each other, so nested or overlapping backgrounds are allowed.
        foreach (var c in found.Where(e => e.container))
            foreach (var l in leaves)
                Assert.True(Inside(l.rect, c.rect) || !Overlap(l.rect, c.rect), $"{where}: {l.name} {l.rect} straddles the edge of {c.name} {c.rect}");
    }

    /// <summary>Every shown button's texts on one line, inside the button.</summary>
    private static void ButtonTextsFit(HeadlessHost host, string where)
    {
        foreach (var b in AllActive<Button>(host))
        {
            var rect = b.GetComponent<RectTransform>()!.WorldRect();
            foreach (var label in b.gameObject.GetComponentsInChildren<TextLabel>())
            {
                // Hidden and empty labels draw nothing, so their size says nothing about the fit.
                if (!label.gameObject.activeInHierarchy || label.text.Length == 0) continue;
                Assert.True(label.fitsOnOneLine, $"{where}: \"{label.text}\" does not fit on one line in {Path(b.transform)}");
                Assert.True(Inside(label.rectTransform.WorldRect(), rect), $"{where}: the text \"{label.text}\" leaves {Path(b.transform)}");
            }
        }
    }

    private static IEnumerable<T> AllActive<T>(HeadlessHost host) where T : Component =>
        SceneObject.FindObjectsOfType<T>().Where(c => c.enabled && c.gameObject.activeInHierarchy);

    private static IEnumerable<Transform> Children(Transform t)
    {
        for (int i = 0; i < t.childCount; i++) yield return t.GetChild(i);
    }

    /// <summary>
    /// Starts only from root canvases, because Walk goes down through nested ones itself and would
    /// otherwise list their elements twice. The level view's children are added from the world
    /// side.
    /// </summary>
    private static List<Element> Elements(HeadlessHost host)
    {
        var screen = new Rect(0, 0, host.Engine.Screen.width, host.Engine.Screen.height);
        var found = new List<Element>();
        foreach (var canvas in AllActive<Canvas>(host).Where(c => c.isRootCanvas)) Walk(canvas.transform, found, screen);
        var view = LevelManager.Instance!.view!;
        foreach (var child in Children(view.transform)) WalkWorld(child, found);
        return found;
    }

    /// <summary>A button is one element; a graphic with graphics under it is a container; a lone graphic a leaf.
    /// Backdrops that cover the whole screen are left out.</summary>
    private static void Walk(Transform t, List<Element> found, Rect screen)
    {
        if (!t.gameObject.activeInHierarchy) return;
        var rt = t.gameObject.GetComponent<RectTransform>();
        var g = t.gameObject.GetComponent<Graphic>();
        // Returning here keeps the button's label and icon out of the list; as leaves they would
        // overlap the button and fail Check.
        if (rt != null && t.gameObject.GetComponent<Button>() is { enabled: true })
        {
            found.Add(new Element(Path(t), rt.WorldRect(), false));
            return;
        }
        // The screen lying inside the element means a full-screen backdrop. It is not listed, but
        // its children are still walked below.
        if (rt != null && g is { enabled: true } && Visible(g) && !Inside(screen, rt.WorldRect()))
        {
            // The search also returns the graphic itself, hence x != g. Hidden or transparent
            // children do not count, so a background with nothing visible on it is a leaf.
            bool hasChildren = t.gameObject.GetComponentsInChildren<Graphic>().Any(x => x != g && x.gameObject.activeInHierarchy && Visible(x));
            found.Add(new Element(Path(t), rt.WorldRect(), hasChildren));
        }
        foreach (var c in Children(t)) Walk(c, found, screen);
    }

    /// <summary>
    /// Nearly transparent graphics and labels without text cannot be seen, so they may lie over
    /// anything.
    /// </summary>
    private static bool Visible(Graphic g) => g.color.a > 0.01f && (g is not TextLabel l || l.text.Length > 0);

    /// <summary>World parts of the screen: a sliced background is a container; any other drawing, with what hangs
    /// under it, one leaf.</summary>
    private static void WalkWorld(Transform t, List<Element> found)
    {
        // A canvas below the view is left to Walk, which measures interface rectangles instead of
        // renderer bounds.
        if (!t.gameObject.activeInHierarchy || t.gameObject.GetComponent<Canvas>() != null) return;
        var r = t.gameObject.GetComponent<Renderer>();
        if (r is { enabled: true } && Shows(r))
        {
            bool container = r is SpriteRenderer { drawMode: SpriteDrawMode.Sliced };
            if (!container)
            {
                // The leaf grows to cover every drawing below it, so an icon with a number hanging
                // under it counts as one element and its parts are not tested against each other.
                var rect = ScreenRect(r.bounds);
                foreach (var sub in t.gameObject.GetComponentsInChildren<Renderer>())
                    if (sub != r && sub.enabled && sub.gameObject.activeInHierarchy && Shows(sub)) rect = Union(rect, ScreenRect(sub.bounds));
                found.Add(new Element(Path(t), rect, false));
                return;
            }
            // A container does not return: the walk goes on, so what lies on the background is
            // listed separately and checked against its edge.
            found.Add(new Element(Path(t), ScreenRect(r.bounds), true));
        }
        foreach (var c in Children(t)) WalkWorld(c, found);
    }

    /// <summary>
    /// A renderer without text or sprite draws nothing, and its bounds would only enlarge the
    /// measured area.
    /// </summary>
    private static bool Shows(Renderer r) => r switch
    {
        TextRenderer tr => tr.text.Length > 0,
        SpriteRenderer sr => !string.IsNullOrEmpty(sr.spriteName),
        _ => true,
    };

    /// <summary>Everything the board draws: cells, frame and its shadow, pieces, exit arrows.</summary>
    private static Rect BoardRect(LevelManager lm)
    {
        // Starts as null, not as an empty rectangle, which would pull the union towards the
        // screen's origin. A board that draws nothing fails the assertion below.
        Rect? all = null;
        foreach (var r in lm.GameField!.gameObject.GetComponentsInChildren<Renderer>())
        {
            if (!r.enabled || !r.gameObject.activeInHierarchy || !Shows(r)) continue;
            var rect = ScreenRect(r.bounds);
            all = all is { } a ? Union(a, rect) : rect;
        }
        Assert.NotNull(all);
        return all!.Value;
    }

    /// <summary>
    /// Projection can turn an axis round, so the corners are sorted again: Y values of 500 for the
    /// lower corner and 300 for the upper give a rectangle from 300 to 500.
    /// </summary>
    private static Rect ScreenRect(Bounds b)
    {
        var cam = Camera.main!;
        var lo = cam.WorldToScreenPoint(b.min);
        var hi = cam.WorldToScreenPoint(b.max);
        return Rect.MinMax(new Vector2(Math.Min(lo.X, hi.X), Math.Min(lo.Y, hi.Y)), new Vector2(Math.Max(lo.X, hi.X), Math.Max(lo.Y, hi.Y)));
    }

    private static Rect Union(Rect a, Rect b) => Rect.MinMax(Vector2.Min(a.min, b.min), Vector2.Max(a.max, b.max));

    /// <summary>
    /// Rectangles must share more than Slack on both axes to overlap. With one ending at x = 100, a
    /// neighbour starting at 99.6 only touches, while one starting at 99.4 overlaps.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.min.X < b.max.X - Slack && b.min.X < a.max.X - Slack && a.min.Y < b.max.Y - Slack && b.min.Y < a.max.Y - Slack;

    /// <summary>
    /// Lets the inner rectangle stick out by up to Slack on each side: on a 1280-pixel screen a
    /// right edge at 1280.5 passes and 1280.6 fails.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.min.X >= outer.min.X - Slack && inner.min.Y >= outer.min.Y - Slack && inner.max.X <= outer.max.X + Slack && inner.max.Y <= outer.max.Y + Slack;

    /// <summary>
    /// Builds the name from the root down, as in "Canvas/StatusBar/Coins". Inside this class it
    /// hides System.IO.Path, which is why the constructor writes that name in full.
    /// </summary>
    private static string Path(Transform t) => t.parent == null ? t.gameObject.name : Path(t.parent) + "/" + t.gameObject.name;
}
