/*
 * Everything runs from Update on one overlay object. Each frame it ticks the notification service,
 * takes the due reminders if a check is pending, turns a waiting notice into a card, then advances
 * the clock that fades the tray. ShowReminders and ShowNotice both fill reused cards and finish in
 * Present, which restarts that clock, and Hide ends the showing. Build has to come first, because
 * it creates the column and the group the rest uses without null checks.
 */
using System.Globalization;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;
using Merrowby.Platform.Text;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Services;
using Merrowby.Platform.Ui;

/// <summary>
/// The desktop's notification tray: the reminders that fell due while the player was away, as small cards in the
/// top-right corner (icon, title, text, when). It is no game panel: it takes no tap, never joins the panel stack,
/// and fades after a while or on a click anywhere over it. Also shows the one-line notices of the address opener.
/// </summary>
public sealed class ReminderStack : Component
{
    public const int CanvasOrder = 90;
    public const int MaxCards = 4;
    public const float ShowSeconds = 8f, FadeSeconds = 0.5f;
    static readonly Vector2 CardSize = new(720, 176);
    const float Gap = 14f, Top = SharedCanvasBuilder.BarHeight + 24f;

    static readonly EngineSlot<ReminderStack?> instanceSlot = new();
    public static ReminderStack? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    sealed class Card
    {
        public RectTransform root = null!;
        public Image icon = null!;
        public TextLabel title = null!, text = null!, when = null!;
    }

    readonly List<DueReminder> taken = new();
    /// <summary>
    /// Grows on demand and is then reused; the first Shown entries are the visible ones, from the
    /// top down.
    /// </summary>
    readonly List<Card> cards = new();
    RectTransform column = null!;
    CanvasGroup group = null!;
    /// <summary>
    /// Starts true so the first focused frame looks for reminders; after that, only regaining focus
    /// sets it again.
    /// </summary>
    bool checkDue = true;
    /// <summary>
    /// Seconds since the cards appeared: -1 while hidden, 0 to 8 at full strength, 8 to 8.5 fading.
    /// </summary>
    float shownFor = -1f;
    // A notice asked for from a background continuation, shown on the next frame.
    string? pendingNotice;

    /// <summary>Cards on screen now (0 when hidden).</summary>
    public int Shown { get; private set; }
    public bool Fading => shownFor >= ShowSeconds;

    public static ReminderStack Build()
    {
        // A second call returns the living tray, while a destroyed one is replaced.
        if (instance != null && instance.IsAlive) return instance;
        PanelArt.RegisterAll();
        var root = new SceneObject("ReminderStack");
        Ui.Canvas(root, CanvasOrder);
        root.GetComponent<CanvasScaler>()!.referenceResolution = new Vector2(SharedCanvasBuilder.ReferenceWidth, 1080f);
        SceneObject.DontDestroyOnLoad(root);
        var s = root.AddComponent<ReminderStack>();
        s.column = Ui.Element("Column", root.transform, Vector2.Zero, new Vector2(CardSize.X, 10));
        // With anchors and pivot in the top-right corner, the position below is an inset from that
        // corner, and the column's height of 10 doesn't matter to the cards hanging from it.
        s.column.anchorMin = s.column.anchorMax = s.column.pivot = new Vector2(1, 1);
        s.column.anchoredPosition = new Vector2(-24, -Top);
        s.group = s.column.gameObject.AddComponent<CanvasGroup>();
        // Clicks pass through to whatever lies beneath, which is why Update tests the mouse
        // against the cards itself.
        s.group.blocksRaycasts = false;
        s.group.interactable = false;
        // Only the column is switched off. The component sits on the root, so Update keeps running
        // while nothing is shown.
        s.column.gameObject.SetActive(false);
        instance = s;
        return s;
    }

    public override void OnDestroy()
    {
        // The check keeps a tray destroyed late from clearing the slot of its successor.
        if (instance == this) instance = null;
    }

    public override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) checkDue = true;
    }

    public override void OnApplicationQuit() => (GameServices.Notifications as LocalNotificationService)?.Flush();

    public override void Update()
    {
        var service = GameServices.Notifications;
        if (service != null)
        {
            try
            {
                service.Tick();
                // Without focus the flag stays set, so reminders are not taken until the player is
                // there to see them.
                if (checkDue && Application.isFocused)
                {
                    // Cleared before the call, so a failing read is not repeated every frame.
                    checkDue = false;
                    taken.Clear();
                    if (service.TakeUnseenDue(taken) > 0) ShowReminders(taken);
                }
            }
            catch (Exception e)
            {
                checkDue = false;
                Log.Error($"Reminders: the list could not be read ({e.Message})");
            }
        }
        // Handled here rather than in MailKept so that the scene objects are only touched from
        // Update. The notice goes into the first card and replaces any reminders on show.
        if (pendingNotice != null)
        {
            string rel = pendingNotice;
            pendingNotice = null;
            ShowNotice(Term("Reminders/MailKeptTitle", "Support mail saved"), rel);
        }
        if (Shown == 0) return;
        // A click moves the clock straight to the start of the fade. Once fading, further clicks
        // are ignored, as they would set it back and prolong the fade.
        if (!Fading && Input.GetMouseButtonDown(0) && OverCards()) shownFor = ShowSeconds;
        // Unscaled time lets the tray fade even when the game's time scale is zero.
        shownFor += Time.unscaledDeltaTime;
        // At 8.25 seconds the alpha is 1 - 0.25 / 0.5 = 0.5; from 8.5 on the tray is hidden.
        if (shownFor >= ShowSeconds + FadeSeconds) Hide();
        else if (Fading) group.alpha = 1f - (shownFor - ShowSeconds) / FadeSeconds;
    }

    bool OverCards()
    {
        var p = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        for (int i = 0; i < Shown; i++) if (cards[i].root.ContainsWorldPoint(p)) return true;
        return false;
    }

    /// <summary>The address opener kept a mail as a file: says where, relative to the data folder.</summary>
    public static void MailKept(string relativePath)
    {
        if (instance != null && instance.IsAlive) instance.pendingNotice = relativePath;
        else Log.Info($"Links: the support mail is kept as {relativePath}");
    }

    public void ShowReminders(List<DueReminder> due)
    {
        // The newest on top; the oldest beyond the room are only logged.
        due.Sort(static (a, b) => b.DueLocal.CompareTo(a.DueLocal));
        // With six due, four get cards and two are only counted in the log.
        int n = Math.Min(MaxCards, due.Count);
        if (due.Count > n) Log.Info($"Reminders: {due.Count - n} older reminder(s) not shown");
        // Read once, so the whole batch is judged against the same day even across midnight.
        var today = Clock.Now.Date;
        string format = Term("Reminders/DueAt", "Due {0}");
        for (int i = 0; i < n; i++)
        {
            var r = due[i];
            string at = r.DueLocal.Date == today
                ? r.DueLocal.ToString("HH:mm", CultureInfo.InvariantCulture)
                : r.DueLocal.ToString("d MMM HH:mm", CultureInfo.InvariantCulture);
            Fill(CardAt(i), r.Icon, r.Title, r.Text, string.Format(CultureInfo.InvariantCulture, format, at));
        }
        Present(n);
    }

    public void ShowNotice(string title, string text)
    {
        Fill(CardAt(0), "icon_app", title, text, "");
        Present(1);
    }

    /// <summary>
    /// Switches off cards left from a longer showing and resets the alpha, which an interrupted
    /// fade may have left below 1.
    /// </summary>
    void Present(int n)
    {
        for (int i = 0; i < cards.Count; i++) cards[i].root.gameObject.SetActive(i < n);
        Shown = n;
        shownFor = 0f;
        group.alpha = 1f;
        column.gameObject.SetActive(n > 0);
    }

    public void Hide()
    {
        Shown = 0;
        shownFor = -1f;
        column.gameObject.SetActive(false);
    }

    static void Fill(Card c, string icon, string title, string text, string when)
    {
        // Any other name, including the notice's "icon_app", falls back to the coin, which white
        // leaves untinted.
        c.icon.spriteName = icon switch { "icon_heart" => PanelArt.Heart, "icon_star" => "star", _ => PanelArt.Coin };
        c.icon.color = icon switch { "icon_heart" => new Color(0.92f, 0.3f, 0.36f), "icon_star" => new Color(1f, 0.82f, 0.25f), _ => Color.white };
        c.title.text = title;
        c.text.text = text;
        c.when.text = when;
    }

    Card CardAt(int i)
    {
        while (cards.Count <= i) cards.Add(NewCard(cards.Count));
        return cards[i];
    }

    Card NewCard(int i)
    {
        var back = Ui.Image("Reminder" + i, column.transform, Vector2.Zero, CardSize, new Color(0.16f, 0.11f, 0.09f, 0.92f), "rounded");
        back.raycastTarget = false;
        var rt = back.rectTransform;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(1, 1);
        // Cards are 176 + 14 = 190 apart, so the third one (i = 2) sits at -380.
        rt.anchoredPosition = new Vector2(0, -i * (CardSize.Y + Gap));
        var disc = Ui.Image("IconBack", rt.transform, new Vector2(-CardSize.X / 2f + 70f, 0), new Vector2(104, 104), PanelArt.Cream, "circle");
        disc.raycastTarget = false;
        var icon = Ui.Image("Icon", disc.transform, Vector2.Zero, new Vector2(72, 72), Color.white, PanelArt.Heart);
        icon.raycastTarget = false;
        // The text is 720 - 170 = 550 wide around x = 70, so it runs from -205 to 345: right of
        // the disc, which ends at -238, and inside the card's edge at 360.
        float textX = 70f, textW = CardSize.X - 170f;
        var title = Ui.Label("Title", rt.transform, new Vector2(textX, 56), new Vector2(textW, 44), "", 34, new Color(1f, 0.9f, 0.7f), false);
        var text = Ui.Label("Text", rt.transform, new Vector2(textX, 2), new Vector2(textW, 64), "", 28, Color.white, false);
        text.enableWordWrapping = true;
        var when = Ui.Label("When", rt.transform, new Vector2(textX, -60), new Vector2(textW, 30), "", 24, new Color(0.85f, 0.8f, 0.75f), false);
        foreach (var l in new[] { title, text, when })
        {
            l.alignment = TextAlignment.Left;
            l.enableAutoSizing = true;
            // Long texts may shrink to three quarters, such as 34 down to 25.5, but never grow
            // past the set size.
            l.fontSizeMin = l.fontSize * 0.75f;
            l.fontSizeMax = l.fontSize;
            l.raycastTarget = false;
        }
        return new Card { root = rt, icon = icon, title = title, text = text, when = when };
    }

    static string Term(string term, string fallback) => Localization.Translate(term) ?? fallback;
}
