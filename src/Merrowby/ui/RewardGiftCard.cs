using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// The gift box a reward card shows under its description: the gift's contents side by side, a "Your gift" tab
/// while it waits, and a green "Received" stamp over it once given.
/// </summary>
public static class RewardGiftCard
{
    public const string YourGiftTerm = "Rewards/YourGift", ReceivedTerm = "Rewards/Received";
    public static readonly Vector2 BoxSize = new(720, 160);
    public const float BoxY = -90f, ContentScale = 1.6f;
    static readonly Color box = new(1f, 0.97f, 0.9f), tab = new(0.86f, 0.45f, 0.38f), stamp = new(0.3f, 0.66f, 0.36f, 0.94f);

    public readonly record struct Widgets(DealFields deal, SceneObject received, SceneObject notReceived);

    public static Widgets Build(Transform card, TextLabel? description)
    {
        BankArt.RegisterAll();
        PanelArt.RegisterAll();
        LevelPanelTemplate.RegisterArt();
        // The description gives the box room under it.
        if (description != null)
        {
            description.rectTransform.anchoredPosition = new Vector2(0, 60);
            description.rectTransform.sizeDelta = new Vector2(LiveOpPanelTemplate.Size.X - 220, 130);
        }
        var bg = Ui.Image("Gift", card, new Vector2(0, BoxY), BoxSize, box, "rounded");
        bg.raycastTarget = false;
        var f = bg.gameObject.AddComponent<DealFields>();
        f.thumbnail = null;
        var gift = Ui.Image("GiftIcon", bg.transform, new Vector2(-BoxSize.X / 2 + 80, 0), new Vector2(110, 110), Color.white, LiveOpArtDrawings.Gift);
        gift.raycastTarget = false;
        gift.color = tab;

        var info = Ui.Element("InfoBox", bg.transform, new Vector2(50, 0), new Vector2(f.infoBoxWidth, 64));
        info.transform.localScale = new Vector3(ContentScale, ContentScale, 1);
        f.infoBox = info.gameObject;
        (f.coins, f.textCoins) = BankPanelTemplate.Block(info, "Coins", PanelArt.Coin, false);
        // The heart is drawn white for tinting; on the cream box it needs its red.
        BankPanelTemplate.ContentBlocks(f, info, PanelArt.Red);

        var yourGift = Ui.Image("YourGift", bg.transform, new Vector2(0, BoxSize.Y / 2), new Vector2(300, 52), tab, "rounded");
        yourGift.raycastTarget = false;
        PanelArt.OutlinedLabel("Text", yourGift.transform, Vector2.Zero, new Vector2(280, 46), YourGiftTerm, 34).FitOnOneLine(16f);

        var done = Ui.Image("Received", bg.transform, Vector2.Zero, BoxSize, stamp, "rounded");
        done.raycastTarget = false;
        Ui.Image("Tick", done.transform, new Vector2(-170, 0), new Vector2(90, 90), Color.white, LevelPanelTemplate.Tick).raycastTarget = false;
        PanelArt.OutlinedLabel("Text", done.transform, new Vector2(50, 0), new Vector2(420, 90), ReceivedTerm, 60).FitOnOneLine(24f);
        done.gameObject.SetActive(false);
        return new Widgets(f, done.gameObject, yourGift.gameObject);
    }

    /// <summary>The coins sit with the other contents, so one row shows everything the gift holds.</summary>
    public static void Centre(DealFields f)
    {
        if (f.infoBox != null && f.coins != null && f.coins.activeSelf) f.infoBox.SetActive(true);
        BankPanelTemplate.LayOutContents(f);
    }
}
