/*
 * Sells one power-up at a time from a card, shows two lesson cards and starts the late-level hint.
 * The build step creates all three cards once, and it has to run before any method here opens or
 * closes them. Opening the buy card stores the id on sale and fills in its texts; the buy button
 * passes that id to the level's power-up manager, and closing resets it to -1. Closing a lesson
 * stores a flag that it has ended.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Ui;

// The card that sells a power-up from the "+" of its empty button, the short lessons of a missed power-up
// tutorial, and the hint that points at a power-up late in a level.
public partial class GUIEvents
{
    /// <summary>
    /// Ordered by power-up id: 0 straw, 1 hand, 2 hammer. The fallback ids in IdOf follow the same
    /// order.
    /// </summary>
    private static readonly string[] powerUpIcons = { SpecialsArt.Straw, SpecialsArt.Hand, SpecialsArt.Hammer };

    internal RectTransform buyPowerUpsRectTransform = null!;
    internal TextLabel powerUpsName = null!, powerUpsPrice = null!, powerUpsText = null!;
    internal Image powerUpsImage = null!;
    internal Button buyPowerUpsButton = null!;
    /// <summary>The power-up the buy card sells; -1 while it is closed.</summary>
    public int buyPowerUpID = -1;
    internal RectTransform hammerTutorialPanel = null!, handTutorialPanel = null!;

    /// <summary>
    /// Name, description and price start empty here because each opening of the buy card fills them
    /// in. The lesson cards get their final texts at once, as their power-up is fixed.
    /// </summary>
    private void BuildBuyCard()
    {
        SpecialsArt.Register();
        buyPowerUpsRectTransform = PanelArt.Card("BuyPowerUp", root.transform, new Vector2(760, 660), "Level/BuyPowerUp/Title", out var close);
        close.onClick.AddListener(() => CloseBuyPowerUpsPanel(true));
        var t = buyPowerUpsRectTransform.transform;
        powerUpsName = Text("Name", t, new Vector2(0, 150), new Vector2(640, 70), "", 50, translate: false);
        var back = Ui.Image("IconBack", t, new Vector2(0, 30), new Vector2(170, 170), Color.white, SpecialsArt.PowerUpButton);
        back.raycastTarget = false;
        powerUpsImage = Ui.Image("Icon", back.transform, Vector2.Zero, new Vector2(120, 120), Color.white, SpecialsArt.Straw);
        powerUpsImage.raycastTarget = false;
        powerUpsText = Text("Description", t, new Vector2(0, -100), new Vector2(660, 90), "", 36, translate: false);
        buyPowerUpsButton = Ui.Button("Buy", t, new Vector2(0, -225), new Vector2(380, 110), PanelArt.Green, "Metagame/Buy");
        // Narrows the button's own label and shifts it left, so that the coin at x 70 and the
        // price at x 140 fit beside it on the 380-wide button.
        var label = buyPowerUpsButton.GetComponentInChildren<TextLabel>(true)!.rectTransform;
        label.anchoredPosition = new Vector2(-60, 0);
        label.sizeDelta = new Vector2(200, 90);
        Ui.Image("Coin", buyPowerUpsButton.transform, new Vector2(70, 0), new Vector2(56, 56), Color.white, PanelArt.Coin).raycastTarget = false;
        powerUpsPrice = Text("Price", buyPowerUpsButton.transform, new Vector2(140, 0), new Vector2(90, 70), "", 40, translate: false);
        powerUpsPrice.color = Color.white;
        buyPowerUpsButton.onClick.AddListener(BuyFromCard);

        hammerTutorialPanel = LessonCard("HammerTutorial", PowerUpType.HAMMER, CloseHammerTutorial);
        handTutorialPanel = LessonCard("HandTutorial", PowerUpType.HAND, CloseHandTutorial);
    }

    /// <summary>
    /// The corner close and the Ok button share one handler, so either way of closing records the
    /// lesson as ended.
    /// </summary>
    private RectTransform LessonCard(string name, PowerUpType type, Action close)
    {
        var card = PanelArt.Card(name, root.transform, new Vector2(760, 600), "Level/PowerUpLesson/Title", out var x);
        x.onClick.AddListener(close);
        var t = card.transform;
        string key = type == PowerUpType.HAMMER ? "Hammer" : "Hand";
        Text("Name", t, new Vector2(0, 140), new Vector2(640, 70), "Core/PowerUps/" + key + "/Name", 50);
        var back = Ui.Image("IconBack", t, new Vector2(0, 20), new Vector2(170, 170), Color.white, SpecialsArt.PowerUpButton);
        back.raycastTarget = false;
        Ui.Image("Icon", back.transform, Vector2.Zero, new Vector2(120, 120), Color.white, powerUpIcons[(int)IdOf(type)]).raycastTarget = false;
        Text("Body", t, new Vector2(0, -110), new Vector2(660, 90), "Level/PowerUpLesson/" + key, 36);
        Ui.Button("Ok", t, new Vector2(0, -215), new Vector2(300, 100), PanelArt.Green, "Common/Ok").onClick.AddListener(close);
        return card;
    }

    /// <summary>
    /// The catalogue's id wins; the fixed numbers serve only when there is no catalogue or no entry
    /// for the type. LessonCard uses the result as an index into the three icons, so it must lie
    /// between 0 and 2.
    /// </summary>
    private static int IdOf(PowerUpType type) => LevelHooks.Bank()?.GetPowerUpByType(type)?.id ?? type switch
    {
        PowerUpType.STRAW => 0,
        PowerUpType.HAND => 1,
        _ => 2,
    };

    /// <summary>The "+" of an empty power-up. Nothing opens while the level does not play or a tutorial runs.</summary>
    public void OpenBuyPowerUpsPanel(int powerUpID)
    {
        if (level.gameState != GameState.Playing || level.inTutorial || Shown(buyPowerUpsRectTransform)) return;
        var p = LevelHooks.Bank()?.GetPowerUpByID(powerUpID);
        if (p == null) { Log.Warning($"No power-up {powerUpID} in the catalogue; nothing to sell"); return; }
        // Stored before the card opens, because the buy button reads the id from this field.
        buyPowerUpID = powerUpID;
        powerUpsName.text = Term(p.name, p.type.ToString());
        powerUpsText.text = Term(p.description, "");
        powerUpsPrice.text = p.price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The unsigned cast checks both bounds at once: -1 turns into 4294967295 and fails the
        // test just as 3 does, and both show the straw.
        powerUpsImage.spriteName = (uint)powerUpID < 3 ? powerUpIcons[powerUpID] : SpecialsArt.Straw;
        UIPanelManager.manager?.ShowStatusPanelTween();
        // Asked for as the card opens, since a purchase that is short of coins needs the bank.
        if (UIPanelManager.manager is { IsAlive: true }) SharedCanvasMemoryManager.LoadBankPanel();
        Open(buyPowerUpsRectTransform, counted: true, back: () => CloseBuyPowerUpsPanel(true));
    }

    /// <summary>The card when it is open, for the bank to open over and give back.</summary>
    internal RectTransform? OpenBuyCard => Shown(buyPowerUpsRectTransform) ? buyPowerUpsRectTransform : null;

    private void BuyFromCard()
    {
        if (buyPowerUpID < 0 || level.powerUpsManager == null) return;
        // Short of coins the bank opens over the card, which comes back when the bank closes.
        if (level.powerUpsManager.BuyPowerUp(buyPowerUpID)) CloseBuyPowerUpsPanel(false);
    }

    public void CloseBuyPowerUpsPanel(bool fromButton)
    {
        // Goes on when either the card is shown or the panel manager still lists it as opened; a
        // missing manager counts as not opened. A repeated close stops here, so the status panel
        // is not hidden a second time.
        if (!Shown(buyPowerUpsRectTransform) && UIPanelManager.manager?.IsOpened(buyPowerUpsRectTransform) != true) return;
        // From here on a click on the buy button does nothing, even while the card is still
        // closing.
        buyPowerUpID = -1;
        UIPanelManager.manager?.HideStatusPanelTween();
        Close(buyPowerUpsRectTransform, counted: true);
    }

    // ---- missed power-up lessons ------------------------------------------------------------------

    public void ShowHammerTutorial() => Open(hammerTutorialPanel, counted: false, back: CloseHammerTutorial);
    public void ShowHandTutorial() => Open(handTutorialPanel, counted: false, back: CloseHandTutorial);

    public void CloseHammerTutorial() => CloseLesson(hammerTutorialPanel, level.hammerTutorialLevel.myInt);
    public void CloseHandTutorial() => CloseLesson(handTutorialPanel, level.handTutorialLevel.myInt);

    /// <summary>
    /// The flag's key ends in the tutorial's level number, so a lesson set for level 12 writes 1
    /// under the prefix followed by 12. A card that is not shown writes nothing.
    /// </summary>
    private void CloseLesson(RectTransform panel, int tutorialLevel)
    {
        if (!Shown(panel)) return;
        Close(panel, counted: false);
        Prefs.SetInt(ConstantStrings.PlayerPrefs_tutorialEndedInLevel + tutorialLevel, 1);
        Prefs.Save();
    }

    /// <summary>Late in a level with the player still: a sparkle on one power-up the player can use.</summary>
    public void ShowPowerUpTip()
    {
        // This is a position in the catalogue's list, while the hint takes an id, so the entry is
        // looked up first. A negative or too large position, or a missing catalogue, gives no
        // hint.
        int i = PowerUpsManager.GetRandomAvailablePowerUpsIndex();
        var bank = LevelHooks.Bank();
        if (i >= 0 && bank != null && i < bank.powerUps.Count) level.powerUpsManager?.PlayHint(bank.powerUps[i].id);
    }
}
