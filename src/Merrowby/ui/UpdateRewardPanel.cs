/*
 * Builds the update reward card once in the constructor, then lets Show choose and fill the
 * reward. Both rewards are created at the same spot, (0, -20), so Show has to run before the card
 * is seen, or the two could overlap with blank labels.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>The card after an update: 30 minutes of endless lives, or coins further on, and Accept.</summary>
public sealed class UpdateRewardPanel
{
    public readonly RectTransform root;
    public readonly Button acceptButton;
    public readonly SceneObject infiniteLifes, coins;
    public readonly TextLabel minutesText, coinsText;

    public UpdateRewardPanel(Transform parent)
    {
        root = PanelArt.Card("UpdateRewardPanel", parent, new Vector2(900, 640), "Daily/UpdateTitle", out var close);
        // The card template brings its own close cross; with it hidden, Accept is the only button
        // set up here.
        close.gameObject.SetActive(false);
        SmallPanelTemplates.Body("Text", root.transform, new Vector2(0, 120), new Vector2(760, 90), "Daily/UpdateText", 40);
        // The infinity mark and the minutes label are children of the heart, so switching the
        // heart switches all three; the coin carries its amount the same way.
        var lifes = Ui.Image("InfiniteLifes", root.transform, new Vector2(0, -20), new Vector2(170, 170), PanelArt.HeartRed, PanelArt.Heart);
        Ui.Image("Infinite", lifes.transform, new Vector2(0, 12), new Vector2(90, 90), Color.white, PanelArt.Infinity);
        minutesText = PanelArt.OutlinedLabel("Minutes", lifes.transform, new Vector2(0, -110), new Vector2(260, 70), "", 56, false);
        infiniteLifes = lifes.gameObject;
        var coin = Ui.Image("Coins", root.transform, new Vector2(0, -20), new Vector2(170, 170), Color.white, PanelArt.Coin);
        coinsText = PanelArt.OutlinedLabel("Amount", coin.transform, new Vector2(0, -110), new Vector2(260, 70), "", 56, false);
        coins = coin.gameObject;
        acceptButton = SmallPanelTemplates.Button("AcceptButton", root.transform, new Vector2(0, -230), new Vector2(320, 110), PanelArt.Green, "Daily/Accept", out _);
    }

    public void Show(bool giveCoins, int coinsAmount, float hoursInfiniteLifes)
    {
        // Opposite values of one flag keep exactly one reward active, also when Show is called
        // again with the other choice.
        infiniteLifes.SetActive(!giveCoins);
        coins.SetActive(giveCoins);
        // Hours become whole minutes, so 0.5 gives "30m"; rounding before the cast keeps a product
        // just under 30 from being cut to 29.
        minutesText.text = (int)MathF.Round(hoursInfiniteLifes * 60f) + "m";
        coinsText.text = coinsAmount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
