using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

/// <summary>
/// The strip that slides down at a level's start on a win streak: the flame and one slot per state above 0, each
/// reached state showing its gift. It never joins the panel stack.
/// </summary>
public sealed class StreakLevelBar : Component
{
    public const float SlideSeconds = 0.3f;
    const float slot = 120f, shownY = -170f, hiddenY = 160f;

    public RectTransform? bar;
    public readonly List<Image> gifts = new();

    /// <summary>Builds the strip for a streak of <paramref name="state"/> and slides it in.</summary>
    public static StreakLevelBar Show(Transform parent, IReadOnlyList<StreakLiveOpGift> giftPerStatus, int slots, int state, string icon)
    {
        StreakArt.RegisterAll();
        float width = 170 + slot * Math.Max(1, slots);
        var rt = Ui.Image("StreakLevelBar", parent, new Vector2(0, hiddenY), new Vector2(width, 150), PanelArt.Cream, "rounded").rectTransform;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 1f);
        rt.GetComponent<Image>()!.raycastTarget = false;
        var b = rt.gameObject.AddComponent<StreakLevelBar>();
        b.bar = rt;
        float left = -width / 2;
        var flame = Ui.Image("Icon", rt.transform, new Vector2(left + 80, -75), new Vector2(110, 110), Color.white,
            icon.Length > 0 && Merrowby.Platform.Drawing.ArtCatalogue.Has(icon) ? icon : StreakArt.PrelevelIcon);
        flame.raycastTarget = false;
        for (int i = 1; i <= slots; i++)
        {
            var x = left + 170 + slot * (i - 0.5f);
            Ui.Image("Slot" + i, rt.transform, new Vector2(x, -75), new Vector2(104, 104), new Color(0.85f, 0.75f, 0.62f), "circle").raycastTarget = false;
            string sprite = i - 1 < giftPerStatus.Count && giftPerStatus[i - 1].giftSprite.Length > 0 ? giftPerStatus[i - 1].giftSprite : LevelPanelTemplate.Gift;
            var g = Ui.Image("Gift" + i, rt.transform, new Vector2(x, -75), new Vector2(88, 88), Color.white, sprite);
            g.raycastTarget = false;
            g.gameObject.SetActive(state >= i);
            b.gifts.Add(g);
        }
        rt.DOAnchorPosY(shownY, SlideSeconds).SetEase(Ease.OutBack);
        return b;
    }

    /// <summary>Slides back up and goes.</summary>
    public void Close()
    {
        if (bar == null || !bar.IsAlive) return;
        var o = bar.gameObject;
        bar.DOAnchorPosY(hiddenY, SlideSeconds).SetEase(Ease.InBack).OnComplete(() => SceneObject.Destroy(o));
    }
}
