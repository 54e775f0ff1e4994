/*
 * Builds and drives a tappable balloon offering a reward for watching a video. Build assembles the
 * scene objects under the character and fills two lists with an entry per RewardType, leaving the
 * balloon and its groups inactive. Whoever shows an offer must therefore activate both the
 * balloon's root and the group of the right kind, and set that kind's amount text. A tap then goes
 * to AdsManager, which plays the video.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;
using Merrowby.Metagame;

/// <summary>
/// The visiting character's offer balloon: one group per reward kind (its icon and amount) beside a play disc.
/// A tap on the balloon plays the offer's video.
/// </summary>
public sealed class RandomRewardPanel : Component, IPointerPressHandler
{
    /// <summary>
    /// Ties a kind to the object holding both its icon and its amount, so switching that one object
    /// shows or hides the pair.
    /// </summary>
    public sealed class RewardPanel { public RewardType rewardType; public SceneObject rewardPanel = null!; }
    public sealed class RewardText { public RewardType rewardType; public TextRenderer rewardText = null!; }

    public readonly List<RewardPanel> rewardPanels = new();
    public readonly List<RewardText> rewardTexts = new();

    /// <summary>Where the balloon stands from the figure's feet.</summary>
    public static readonly Vector3 Place = new(-0.2f, 5.1f, 0);

    public void OnPointerPress()
    {
        // A tap counts only while the balloon is visible and an offer is running, so a late tap on
        // an ended offer starts no video.
        if (!gameObject.activeInHierarchy || !AdsManager.characterVideoRewardedAdOfferInCourse) return;
        AdsManager.instance?.PlayRewardedVideoFor(AdType.Character);
    }

    /// <summary>Builds the balloon above the character, hidden until the offer shows it.</summary>
    public static RandomRewardPanel Build(Transform character)
    {
        // Both registrations come before the first ArtCatalogue.Get below, which looks the sprites
        // up by name.
        CharacterArt.RegisterAll();
        AdVideoButton.RegisterArt();
        var root = new SceneObject("OfferBalloon", character);
        root.transform.localPosition = Place;
        var above = root.AddComponent<SortingGroup>();
        above.sortsAlone = true;
        above.sortingOrder = AnimatedCharacter.BalloonSortingOrder;
        var bubble = new SceneObject("Bubble", root.transform).AddComponent<SpriteRenderer>();
        bubble.sprite = ArtCatalogue.Get("ch_balloon");
        bubble.transform.localScale = new Vector3(1.5f, 1.5f, 1);
        // Layers inside the balloon: the bubble at 10, icons and the play disc at 11, the play
        // mark and amounts at 12.
        bubble.sortingOrder = 10;
        // The collider sits on the root beside the panel component and covers the whole balloon,
        // so the tap need not hit the play disc.
        var collider = root.AddComponent<BoxCollider2D>();
        collider.size = new Vector2(3.6f, 1.9f);
        // The same art is drawn twice at one spot: a larger green copy at 0.95 below, an untinted
        // one at 0.8 above it.
        var play = Sprite(root.transform, "Play", AdVideoButton.PlayArt, new Vector3(-1.15f, 0.22f, 0), 0.95f);
        play.color = new Color(0.3f, 0.7f, 0.32f);
        var playMark = Sprite(root.transform, "PlayMark", AdVideoButton.PlayArt, new Vector3(-1.15f, 0.22f, 0), 0.8f);
        playMark.sortingOrder = 12;
        var panel = root.AddComponent<RandomRewardPanel>();
        // The groups of all kinds share one place, so only one should be active at a time.
        foreach (var type in Enum.GetValues<RewardType>())
        {
            var group = new SceneObject(type + "Reward", root.transform);
            var icon = Sprite(group.transform, "Icon", AdVideoButton.IconOf(type), new Vector3(-0.2f, 0.22f, 0), 0.85f);
            // White on the white balloon, the heart of the lives and minutes offers would not show.
            if (AdVideoButton.IconOf(type) == AdVideoButton.Heart) icon.color = PanelArt.HeartRed;
            var text = new SceneObject("Amount", group.transform).AddComponent<TextRenderer>();
            text.transform.localPosition = new Vector3(0.85f, 0.22f, 0);
            text.fontSize = 0.55f;
            text.rectSize = new Vector2(1.3f, 0.8f);
            text.color = new Color(0.25f, 0.2f, 0.2f);
            text.sortingOrder = 12;
            group.SetActive(false);
            panel.rewardPanels.Add(new RewardPanel { rewardType = type, rewardPanel = group });
            panel.rewardTexts.Add(new RewardText { rewardType = type, rewardText = text });
        }
        root.SetActive(false);
        return panel;
    }

    static SpriteRenderer Sprite(Transform parent, string name, string art, Vector3 at, float scale)
    {
        var r = new SceneObject(name, parent).AddComponent<SpriteRenderer>();
        r.sprite = ArtCatalogue.Get(art);
        r.transform.localPosition = at;
        r.transform.localScale = new Vector3(scale, scale, 1);
        r.sortingOrder = 11;
        return r;
    }
}
