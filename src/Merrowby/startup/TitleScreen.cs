/*
 * Build assembles the panel as a template, which StartupScenes registers under the first loading
 * panel's address. It hands the parts that others move, show or listen to over to a
 * FirstLoadingAccessor, so callers need not search by name. The terms line, the save notice and
 * the sparks are built hidden; ShowSaveNotice fills and shows the notice when the stored game
 * calls for one. Twinkle sits on the sparks' parent and scales its children each frame.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// The title panel of the first cafe load, drawn from shapes: Ziza at a table, the logo, the play and
/// sign-in buttons and a few sparks. Ziza, the table and the logo start outside their places; the cafe
/// start-up slides them in once the cafe has drawn.
/// </summary>
public static class TitleScreen
{
    public static SceneObject Build()
    {
        var root = SceneObject.CreateTemplate("FirstLoadingPanel");
        var rt = root.AddComponent<RectTransform>();
        // Anchors from corner to corner with no extra size make the panel fill its parent.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        var sky = Ui.Image("Sky", root.transform, Vector2.Zero, Vector2.Zero, new Color(0.99f, 0.88f, 0.72f, 0.92f));
        sky.rectTransform.StretchToParent();

        // The second term in the position is the starting offset, equal to the part's own size:
        // the table begins 260 lower at y -590, Ziza 320 further left at x -740, and the logo 220
        // higher at y 550.
        var table = Ui.Image("Table", root.transform, new Vector2(180, -330 - 260), new Vector2(620, 260), new Color(0.55f, 0.34f, 0.22f), "rounded");
        // Cup and cake are children of the table, so they travel with it when it slides.
        Ui.Image("Cup", table.transform, new Vector2(-120, 150), new Vector2(90, 80), Color.white, "rounded");
        Ui.Image("Cake", table.transform, new Vector2(120, 150), new Vector2(110, 70), new Color(0.95f, 0.6f, 0.65f), "rounded");

        // Ziza as the cafe draws her, so the title and the cafe show the same person.
        var ziza = CharacterFigure.Ziza(root.transform, "Ziza", new Vector2(-420 - 320, -170), new Vector2(320, 560));

        var logo = Ui.Image("Logo", root.transform, new Vector2(0, 330 + 220), new Vector2(980, 220), new Color(0.55f, 0.27f, 0.2f), "rounded");
        // The name is shown as written and is not looked up as a translation term.
        Ui.Label("Name", logo.transform, Vector2.Zero, new Vector2(900, 200), "Merrowby", 140, new Color(1f, 0.93f, 0.8f), translate: false);

        var play = Ui.Button("PlayButton", root.transform, new Vector2(720, -330), new Vector2(420, 150), new Color(0.35f, 0.72f, 0.4f), "Core/Play");
        var signIn = Ui.Button("SignInButton", root.transform, new Vector2(-760, 440), new Vector2(280, 90), new Color(0.3f, 0.5f, 0.85f), "Core/SignIn");

        var terms = TermsLine(root.transform);
        terms.gameObject.SetActive(false);

        var notice = Ui.Label("SaveNotice", root.transform, new Vector2(0, 190), new Vector2(1880, 40), "", 28, new Color(0.6f, 0.15f, 0.1f));
        notice.gameObject.SetActive(false);

        var sparks = new SceneObject("Sparks", root.transform);
        sparks.AddComponent<RectTransform>().StretchToParent();
        // Spaces six sparks evenly from x -560 to 540, with heights repeating 180, 240, 300.
        for (int i = 0; i < 6; i++)
            Ui.Image("Spark" + i, sparks.transform, new Vector2(-560 + 220 * i, 180 + 60 * (i % 3)), new Vector2(48, 48), new Color(1f, 0.9f, 0.45f), "star");
        sparks.AddComponent<Twinkle>();
        sparks.SetActive(false);

        var accessor = root.AddComponent<FirstLoadingAccessor>();
        accessor.ziza = ziza;
        accessor.table = table.rectTransform;
        accessor.logo = logo.rectTransform;
        accessor.playButtonRectTransform = play.GetComponent<RectTransform>();
        accessor.socialConnectionRectTransform = signIn.GetComponent<RectTransform>();
        accessor.termsPrivacyAcceptance = terms.gameObject;
        accessor.saveNotice = notice.GetComponent<LocalizedText>();
        accessor.playButton = play;
        accessor.socialConnectionButton = signIn;
        accessor.sparks = sparks;
        return root;
    }

    /// <summary>The acceptance line across the bottom, with its two links under it.</summary>
    static RectTransform TermsLine(Transform parent)
    {
        var ink = new Color(0.45f, 0.25f, 0.15f);
        var terms = Ui.Element("Terms", parent, Vector2.Zero, Vector2.Zero);
        terms.anchorMin = new Vector2(0, 0);
        terms.anchorMax = new Vector2(1, 0);
        terms.pivot = new Vector2(0.5f, 0);
        // Low enough to clear the table's foot.
        terms.offsetMin = new Vector2(0, 4);
        terms.offsetMax = new Vector2(0, 74);
        terms.gameObject.AddComponent<TermsPrivacySizeController>();
        var line = Ui.Label("Line", terms.transform, Vector2.Zero, Vector2.Zero, "Core/TermsAndPrivacy", 28, ink);
        // The sentence takes the upper half of the strip; the links are anchored at a quarter of
        // its height, the middle of the lower half.
        line.rectTransform.anchorMin = new Vector2(0, 0.5f);
        line.rectTransform.anchorMax = new Vector2(1, 1);
        line.rectTransform.offsetMin = line.rectTransform.offsetMax = Vector2.Zero;
        line.FitOnOneLine();
        Link(terms, "TermsLink", -220, "Core/TermsLink", URLOpenerOnTapText.Page.Terms, ink);
        Link(terms, "PrivacyLink", 220, "Core/PrivacyLink", URLOpenerOnTapText.Page.Privacy, ink);
        return terms;
    }

    static void Link(RectTransform terms, string name, float x, string term, URLOpenerOnTapText.Page page, Color ink)
    {
        var l = Ui.Label(name, terms.transform, Vector2.Zero, new Vector2(400, 34), term, 28, ink);
        var rt = l.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.25f);
        // Links 400 wide placed at -220 and 220 leave a gap of 40 between them.
        rt.anchoredPosition = new Vector2(x, 0);
        l.fontStyle = Merrowby.Platform.Text.FontStyles.Underline;
        l.FitOnOneLine();
        URLOpenerOnTapText.Attach(l, page);
    }

    public const string RestoredTerm = "Core/SaveRestored";
    public const string NewGameTerm = "Core/SaveNewGame";
    public const string PartialTerm = "Core/SavePartial";

    /// <summary>One plain line when the stored game had to be restored from a copy, kept in part or started anew; shown once.</summary>
    public static void ShowSaveNotice(LocalizedText? line)
    {
        var notice = SaveProgress.TakeNotice(out string keptAs);
        if (line == null || notice == SaveProgress.Notice.None) return;
        line.SetParameter("FILE_NAME", keptAs);
        // None has already returned above, so the last arm covers every notice other than Restored
        // and Partial.
        line.SetTerm(notice switch
        {
            SaveProgress.Notice.Restored => RestoredTerm,
            SaveProgress.Notice.Partial => PartialTerm,
            _ => NewGameTerm,
        });
        line.gameObject.SetActive(true);
    }
}

/// <summary>Makes the title screen's sparks pulse.</summary>
public class Twinkle : Component
{
    public override void Update()
    {
        // Unscaled time keeps the sparks pulsing even when game time is slowed or stopped.
        float t = Time.unscaledTime;
        for (int i = 0; i < transform.childCount; i++)
        {
            // The scale swings between 0.4 and 1.0 about every 1.6 seconds. The 1.3 per index
            // shifts each spark's phase so they do not pulse together: at t = 0 the first is at
            // 0.7 and the second near 0.99.
            float s = 0.7f + 0.3f * MathF.Sin(t * 4f + i * 1.3f);
            transform.GetChild(i).localScale = new Vector3(s, s, 1);
        }
    }
}
