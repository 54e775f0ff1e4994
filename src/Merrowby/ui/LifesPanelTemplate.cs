using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// The lives card: a big heart with the lives left, one block per state (refilling, full, infinite, empty),
/// the countdown to the next life, the refill for coins and the ad and ask-friends buttons, with the two
/// places the refill takes depending on whether those buttons show.
/// </summary>
public static class LifesPanelTemplate
{
    public static readonly Vector2 Size = new(1100, 820);
    static readonly Color heartRed = PanelArt.HeartRed;
    static readonly Color adBlue = new(0.3f, 0.55f, 0.85f);

    public static SceneObject Build()
    {
        var card = SmallPanelTemplates.Card<LifesPanelAccessor>("LifesPanel", Size, "UI/Lives/Title", out var h, out var close);
        var t = card.transform;
        h.lifesPanelRectTransform = card;
        h.closeButton = close;

        var heart = Ui.Image("Heart", t, new Vector2(0, 165), new Vector2(220, 220), heartRed, PanelArt.Heart);
        heart.raycastTarget = false;
        h.lifesCount = PanelArt.OutlinedLabel("Count", heart.transform, new Vector2(0, 8), new Vector2(130, 110), "", 96, translate: false);

        h.moreLifesPanel = SmallPanelTemplates.Block("MoreLifes", t, new Vector2(0, 0), new Vector2(900, 90));
        SmallPanelTemplates.Body("Text", h.moreLifesPanel.transform, Vector2.Zero, new Vector2(900, 90), "UI/Lives/Refilling", 50);

        h.lifesCompletePanel = SmallPanelTemplates.Block("LifesComplete", t, new Vector2(0, -60), new Vector2(900, 200));
        SmallPanelTemplates.Body("Text", h.lifesCompletePanel.transform, Vector2.Zero, new Vector2(900, 160), "UI/Lives/Full", 56);

        h.infiniteLifesPanel = SmallPanelTemplates.Block("InfiniteLifes", t, new Vector2(0, -60), new Vector2(900, 260));
        // Over the heart, with the infinite block only.
        Ui.Image("Infinity", h.infiniteLifesPanel.transform, new Vector2(0, 225), new Vector2(120, 120), Color.white, PanelArt.Infinity).raycastTarget = false;
        SmallPanelTemplates.Body("Text", h.infiniteLifesPanel.transform, new Vector2(0, 0), new Vector2(900, 160), "UI/Lives/Infinite", 56);

        h.emptyLifesPanel = SmallPanelTemplates.Block("EmptyLifes", t, new Vector2(0, 0), new Vector2(900, 90));
        SmallPanelTemplates.Body("Text", h.emptyLifesPanel.transform, Vector2.Zero, new Vector2(900, 90), "UI/Lives/Empty", 50);

        // The countdown: "Next life in" and the time, each part its own text so a tick never builds a string.
        var countDown = SmallPanelTemplates.Block("CountDown", t, new Vector2(0, -85), new Vector2(700, 70));
        h.countDown = countDown;
        var view = countDown.AddComponent<CopyTimeForNewLife>();
        view.caption = SmallPanelTemplates.Body("Caption", countDown.transform, new Vector2(-120, 0), new Vector2(420, 64), "UI/Lives/NextLifeIn", 42);
        view.hoursDestinyText = Time("Hours", countDown.transform, 150);
        view.twoDots1 = Time("Dots1", countDown.transform, 190, ":");
        view.minutesDestinyText = Time("Minutes", countDown.transform, 230);
        view.twoDots2 = Time("Dots2", countDown.transform, 270, ":");
        view.secondsDestinyText = Time("Seconds", countDown.transform, 310);

        // Ad and ask-friends: side by side when both show, centred when one does.
        var row = new Vector2(0, -188);
        h.seeAdButtonAsk = VideoButton("SeeAdAsk", t, row + new Vector2(-215, 0));
        h.askForLifeButtonAd = SideButton("AskForLifeAd", t, row + new Vector2(215, 0), PanelArt.Ribbon, "UI/Lives/AskFriends");
        h.seeAdButtonNoAsk = VideoButton("SeeAdNoAsk", t, row);
        h.askForLifeButtonNoAd = SideButton("AskForLifeNoAd", t, row, PanelArt.Ribbon, "UI/Lives/AskFriends");

        // Under the ad and ask-friends row with a clear gap.
        h.buyLifesButtonTopButtons = Ui.Element("RefillWithTopButtons", t, new Vector2(0, -333), Vector2.Zero).transform;
        h.buyLifesButtonNoTopButtons = Ui.Element("RefillAlone", t, new Vector2(0, -230), Vector2.Zero).transform;
        var buy = Ui.Image("BuyLifesButton", t, new Vector2(0, -230), new Vector2(520, 130), PanelArt.Green, "rounded");
        h.buyLifesButton = buy.gameObject.AddComponent<Button>();
        h.buyLifesButton.targetGraphic = buy;
        PanelArt.OutlinedLabel("Label", buy.transform, new Vector2(-95, 0), new Vector2(280, 100), "UI/Lives/Refill", 54);
        // The price keeps a gap from its coin.
        Ui.Image("Coin", buy.transform, new Vector2(85, 0), new Vector2(72, 72), Color.white, PanelArt.Coin).raycastTarget = false;
        h.lifeCoins = PanelArt.OutlinedLabel("Price", buy.transform, new Vector2(195, 0), new Vector2(120, 90), "0", 50, translate: false);
        return card.gameObject;
    }

    static TextLabel Time(string name, Transform parent, float x, string text = "")
    {
        var l = Ui.Label(name, parent, new Vector2(x, 0), new Vector2(text.Length > 0 ? 30 : 56, 64), text, 46, PanelArt.Ink, translate: false);
        l.raycastTarget = false;
        return l;
    }

    static Button VideoButton(string name, Transform parent, Vector2 pos) =>
        AdVideoButton.Build(name, parent, pos, new Vector2(400, 110), AdType.LifeAd, AdVideoButton.Heart, "+1").myButton!;

    static Button SideButton(string name, Transform parent, Vector2 pos, Color color, string term) =>
        SmallPanelTemplates.Button(name, parent, pos, new Vector2(400, 110), color, term, out _);
}
