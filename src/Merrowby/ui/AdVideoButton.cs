/*
 * Builds the button of a rewarded video offer and starts its video. Build registers the sprites,
 * assembles pill, play disc, icon and amount, fills the public fields and leaves the final layout
 * to SetReward. SetReward can run again later to swap the reward, since it measures the button's
 * current size. ShowRewardedVideo passes the ad type and this button to AdsManager.instance; Build
 * itself adds no click listener.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// The button of every video offer: a green pill with a white play disc and the reward beside it ("+5" moves, a
/// coin and "50", a heart, a bee). Built in a template it carries no listener; the loader wires the copy.
/// </summary>
public sealed class AdVideoButton : Component
{
    public const string PlayArt = "ad_play", BeeArt = "ad_bee", Coins = PanelArt.Coin, Heart = PanelArt.Heart, NoIcon = "";
    public static readonly Vector2 DefaultSize = new(300, 110), TaskListSize = new(280, 96);
    static readonly Color pill = new(0.3f, 0.7f, 0.32f), pillEdge = new(0.18f, 0.48f, 0.2f);

    public AdType adType;
    public Button? myButton;
    public TextLabel? myText;
    public Image? rewardIcon;

    /// <summary>Starts this button's video through its rewarded-video part.</summary>
    public void ShowRewardedVideo()
    {
        var ads = AdsManager.instance;
        if (ads == null) { Log.Warning($"Ads: no ad manager for the {adType} button"); return; }
        ads.PlayRewardedVideoFor(adType, this);
    }

    /// <summary>The icon that shows a random reward's kind.</summary>
    public static string IconOf(RewardType type) => type switch
    {
        RewardType.Coins => Coins,
        RewardType.Lifes or RewardType.Minutes => Heart,
        RewardType.Doublebee => BeeArt,
        RewardType.Multicolor => BoardSprites.TriggerMulticolor,
        RewardType.Bomb => BoardSprites.TriggerBomb,
        _ => NoIcon,
    };

    /// <summary>
    /// Shows the amount, and the icon unless its name has zero length; a null name fails, as its
    /// Length is read. Without a rewardIcon only the text changes and the layout stays as it was.
    /// </summary>
    public void SetReward(string icon, string amount)
    {
        if (myText != null) myText.text = amount;
        if (rewardIcon == null) return;
        rewardIcon.gameObject.SetActive(icon.Length > 0);
        if (icon.Length > 0) rewardIcon.spriteName = icon;
        // Without an icon the amount takes the icon's room.
        if (myText != null)
        {
            var size = GetComponent<RectTransform>()!.sizeDelta;
            // Positions count from the button's centre. At 300 x 110, left is -40, just past the
            // play disc's end at -49, and right is 134. With an icon the label runs from 42.5 to
            // 134, centred on 88.25; without one it starts at -34 and is 168 wide.
            float left = -size.X / 2f + size.Y;
            float textLeft = icon.Length > 0 ? left + size.Y * 0.75f : left + 6;
            float right = size.X / 2f - 16;
            myText.rectTransform.anchoredPosition = new Vector2((textLeft + right) / 2f, 0);
            // A narrow button still gets a label 40 wide, which then spills evenly at both ends
            // because its centre is kept.
            myText.rectTransform.sizeDelta = new Vector2(Math.Max(40, right - textLeft), size.Y - 20);
        }
    }

    public static AdVideoButton Build(string name, Transform parent, Vector2 pos, Vector2 size, AdType adType, string icon, string amount)
    {
        RegisterArt();
        var back = Ui.Image(name, parent, pos, size, pill, "rounded");
        // Lowered by 5 and drawn before Face, this shows as a darker lip: at height 110 it reaches
        // down to -60 while the face ends at -51.
        var edge = Ui.Image("Edge", back.transform, new Vector2(0, -5), size, pillEdge, "rounded");
        edge.raycastTarget = false;
        edge.transform.SetAsFirstSibling();
        var face = Ui.Image("Face", back.transform, Vector2.Zero, size - new Vector2(0, 8), pill, "rounded");
        face.raycastTarget = false;
        var b = back.gameObject.AddComponent<Button>();
        b.targetGraphic = back;
        float d = size.Y - 26;
        var play = Ui.Image("Play", back.transform, new Vector2(-size.X / 2f + size.Y / 2f + 4, 0), new Vector2(d, d), Color.white, PlayArt);
        play.raycastTarget = false;
        // Coins only stands in as a sprite name when no icon is given; SetReward then hides the
        // image.
        var iconImg = Ui.Image("RewardIcon", back.transform, new Vector2(-size.X / 2f + size.Y * 1.3f, 0), new Vector2(d * 0.85f, d * 0.85f), Color.white, icon.Length > 0 ? icon : Coins);
        iconImg.raycastTarget = false;
        var text = PanelArt.OutlinedLabel("Amount", back.transform, Vector2.Zero, size, amount, size.Y * 0.5f, translate: false);
        var comp = back.gameObject.AddComponent<AdVideoButton>();
        comp.adType = adType;
        comp.myButton = b;
        comp.myText = text;
        comp.rewardIcon = iconImg;
        // Must follow the assignments above, since SetReward skips a label or icon that is still
        // null.
        comp.SetReward(icon, amount);
        var video = back.gameObject.AddComponent<RewardedAdsIronSource>();
        video.adType = adType;
        video.myButton = b;
        return comp;
    }

    public static void RegisterArt()
    {
        PanelArt.RegisterAll();
        BoardArt.RegisterAll();
        SpecialsArt.Register();
        // Skipped once the name is registered, so Build can call this for every button and the
        // first drawing stays.
        if (!ArtCatalogue.Has(PlayArt))
            ArtCatalogue.Register(PlayArt, new SpriteDef(128, 128, c =>
            {
                c.FillCircle(64, 64, 62, Color.white);
                Span<Vector2> tri = stackalloc Vector2[] { new(50, 34), new(50, 94), new(98, 64) };
                c.FillPolygon(tri, new Color(0.25f, 0.62f, 0.28f));
            }) { pixelsPerUnit = 128 });
        if (!ArtCatalogue.Has(BeeArt))
            ArtCatalogue.Register(BeeArt, new SpriteDef(128, 128, c =>
            {
                c.FillEllipse(40, 44, 24, 18, new Color(0.85f, 0.95f, 1f, 0.9f));
                c.FillEllipse(88, 44, 24, 18, new Color(0.85f, 0.95f, 1f, 0.9f));
                c.FillEllipse(64, 74, 40, 32, new Color(1f, 0.8f, 0.15f));
                c.FillRoundedRect(50, 44, 10, 60, 4, new Color(0.2f, 0.15f, 0.1f));
                c.FillRoundedRect(70, 44, 10, 60, 4, new Color(0.2f, 0.15f, 0.1f));
                c.FillCircle(30, 74, 14, new Color(0.2f, 0.15f, 0.1f));
            }) { pixelsPerUnit = 128 });
    }
}
