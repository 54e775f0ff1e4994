using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// The win streak's widgets on the event card: a gift jar per state above 0 (in colour and in grey), its gift, a
/// tick once reached, a padlock and "available from level" text while its tier is closed, the pointer on the
/// current state, the countdown, the re-activation button and the pass owners' discount badge.
/// </summary>
public sealed class StreakPanelWidgets : PanelHolder
{
    public const float JarSpacing = 260f, JarY = 22f, PointerY = -128f;
    static readonly Vector2 jarSize = new(140, 210);
    static readonly Color greyGift = new(0.5f, 0.5f, 0.5f, 0.75f);

    public readonly List<Image> containerPerStatus = new();
    public readonly List<Image> reflectionPerStatus = new();
    public readonly List<Image> boostersPerStatus = new();
    public readonly List<Image> boostersPerStatusBN = new();
    public readonly List<SceneObject> ticksPerStatus = new();
    public readonly List<SceneObject> lockedPerStatus = new();
    public readonly List<LocalizedText> availableTextsPerStatus = new();
    public RectTransform? pointer;
    public Button? payButton;
    public LocalizedText? coinsToActive;
    public SceneObject? coffeePassDiscount;
    public TextLabel? coffeePassDiscountText;

    /// <summary>The pointer's place for each state when the art names none: a start spot, then under each jar.</summary>
    public static Vector2 DefaultPointerPosition(int state, int jars) =>
        state == 0 ? new Vector2(JarX(0, jars) - 170, PointerY) : new Vector2(JarX(state - 1, jars), PointerY);

    static float JarX(int i, int jars) => (i - (jars - 1) / 2f) * JarSpacing;

    public override void ClearLists()
    {
        containerPerStatus.Clear(); reflectionPerStatus.Clear(); boostersPerStatus.Clear(); boostersPerStatusBN.Clear();
        ticksPerStatus.Clear(); lockedPerStatus.Clear(); availableTextsPerStatus.Clear();
    }

    /// <summary>Adds the streak's widgets to a card; the gifts' pictures come from the record.</summary>
    public static StreakPanelWidgets Build(RectTransform card, IReadOnlyList<StreakLiveOpGift> gifts, int jars)
    {
        StreakArt.RegisterAll();
        var w = card.gameObject.AddComponent<StreakPanelWidgets>();
        var row = Ui.Element("StreakJars", card.transform, new Vector2(0, JarY), new Vector2(JarSpacing * Math.Max(1, jars), jarSize.Y));
        for (int i = 0; i < jars; i++)
        {
            var jar = Ui.Image("Jar" + (i + 1), row.transform, new Vector2(JarX(i, jars), 0), jarSize, Color.white, StreakArt.Jar1);
            jar.raycastTarget = false;
            w.containerPerStatus.Add(jar);
            string gift = i < gifts.Count && gifts[i].giftSprite.Length > 0 ? gifts[i].giftSprite : LevelPanelTemplate.Gift;
            var colour = Ui.Image("Gift", jar.transform, new Vector2(0, -16), new Vector2(90, 90), Color.white, gift);
            colour.raycastTarget = false;
            w.boostersPerStatus.Add(colour);
            var grey = Ui.Image("GiftGrey", jar.transform, new Vector2(0, -16), new Vector2(90, 90), greyGift, gift);
            grey.raycastTarget = false;
            w.boostersPerStatusBN.Add(grey);
            var shine = Ui.Image("Reflection", jar.transform, Vector2.Zero, jarSize, new Color(1, 1, 1, 0.6f), StreakArt.Reflection);
            shine.raycastTarget = false;
            w.reflectionPerStatus.Add(shine);
            var tick = Ui.Image("Tick", jar.transform, new Vector2(52, 80), new Vector2(68, 68), Color.white, StreakArt.Tick);
            tick.raycastTarget = false;
            w.ticksPerStatus.Add(tick.gameObject);
            var padlock = Ui.Image("Lock", jar.transform, new Vector2(0, -16), new Vector2(96, 96), Color.white, StreakArt.Lock);
            padlock.raycastTarget = false;
            w.lockedPerStatus.Add(padlock.gameObject);
            // The text's parent is the pill, so hiding the text hides its backing.
            var pill = Ui.Image("AvailableFrom", row.transform, new Vector2(JarX(i, jars), PointerY - JarY), new Vector2(244, 66), new Color(0.1f, 0.07f, 0.06f, 0.8f), "rounded");
            pill.raycastTarget = false;
            var text = PanelArt.OutlinedLabel("Text", pill.transform, Vector2.Zero, new Vector2(228, 60), "", 26);
            text.enableWordWrapping = true;
            w.availableTextsPerStatus.Add(text.GetComponent<LocalizedText>()!);
        }
        // State 0 has no jar: a small flame marks where the streak starts.
        var start = Ui.Image("Start", card.transform, DefaultPointerPosition(0, jars) + new Vector2(0, 150), new Vector2(84, 84), Color.white, StreakArt.PrelevelIcon);
        start.raycastTarget = false;
        var p = Ui.Image("Pointer", card.transform, DefaultPointerPosition(0, jars), new Vector2(72, 72), Color.white, StreakArt.Pointer);
        p.raycastTarget = false;
        w.pointer = p.rectTransform;

        var payImage = Ui.Image("PayCoinsToActive", card.transform, new Vector2(0, -298), new Vector2(560, 100), PanelArt.Green, "rounded");
        w.payButton = Ui.Acknowledged(payImage.gameObject.AddComponent<Button>());
        w.payButton.targetGraphic = payImage;
        Ui.Image("Coin", payImage.transform, new Vector2(-236, 0), new Vector2(64, 64), Color.white, PanelArt.Coin).raycastTarget = false;
        var pay = PanelArt.OutlinedLabel("Label", payImage.transform, new Vector2(28, 0), new Vector2(460, 88), "Streak/Reactivate", 42);
        pay.FitOnOneLine();
        w.coinsToActive = pay.GetComponent<LocalizedText>();
        var badge = Ui.Image("PassDiscount", payImage.transform, new Vector2(270, 48), new Vector2(116, 116), Color.white, "liveop_discount_badge");
        badge.raycastTarget = false;
        w.coffeePassDiscount = badge.gameObject;
        w.coffeePassDiscountText = PanelArt.OutlinedLabel("Percent", badge.transform, Vector2.Zero, new Vector2(88, 50), "", 34, translate: false);
        w.coffeePassDiscountText.FitOnOneLine();
        badge.gameObject.SetActive(false);
        return w;
    }
}
