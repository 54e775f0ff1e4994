/*
 * Assembles cafe characters and the pet in code, one scene object at a time, and hands back the
 * finished component. Create and CreatePet follow the same order: register the art, make an
 * inactive root, add the components and link them by hand, then activate the root and make the
 * calls that depend on a complete figure. View makes one skeleton child for either of them.
 * Balloon builds the speech bubble, used by Create for those who talk from the start and by
 * GiveBalloon for a figure that already exists.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;
using Merrowby.Platform.Skeletal;
using Merrowby.Metagame;

/// <summary>Builds the cafe's people and the pet from the drawn skeletons: the templates of the director.</summary>
public static class CharacterFactory
{
    /// <summary>
    /// These strings do more than name the scene object. Create appends "Front" and "Back" to get
    /// the skeleton data names, so "Ziza" loads "ZizaFront" and "ZizaBack", and it reads the ending
    /// "Woman" to set a flag. A changed value has to match the registered skeletons.
    /// </summary>
    public const string Ziza = "Ziza", Zorir = "Zorir", ClientMan = "ClientMan", ClientWoman = "ClientWoman";
    public const string PlayerMan = "PlayerMan", PlayerWoman = "PlayerWoman", PublicistMan = "PublicistMan", PublicistWoman = "PublicistWoman";

    internal static readonly string[] zizaLines = { "Metagame/ZizaLine1", "Metagame/ZizaLine2", "Metagame/ZizaLine3" };
    internal static readonly string[] zorirLines = { "Metagame/ZorirLine1", "Metagame/ZorirLine2" };

    /// <summary>A character of the given kind, under the parent, active, standing at the scene origin.</summary>
    public static AnimatedCharacter Create(string kind, Transform? parent, bool balloon = false)
    {
        CharacterArt.RegisterAll();
        var root = new SceneObject(kind, parent);
        // The root stays inactive until the references below are set, so it is not switched on
        // half linked.
        root.SetActive(false);
        var group = root.AddComponent<SortingGroup>();
        var pos = root.AddComponent<CharacterPositionInfo>();
        var ac = root.AddComponent<AnimatedCharacter>();
        var sorter = root.AddComponent<SortingOrderCharacter>();
        ac.charPosInfo = pos;
        ac.sortingGroup = group;
        ac.sorter = sorter;
        // The sorter and the character share one sorting group and hold each other, so these links
        // have to point at the same root's components.
        sorter.sortingGroup = group;
        sorter.ac = ac;
        ac.isZiza = kind == Ziza;
        ac.isZorir = kind == Zorir;
        // An exact, case-sensitive match on the ending: "ClientWoman" sets it, while "ClientMan"
        // and "Ziza" do not.
        ac.isWoman = kind.EndsWith("Woman", StringComparison.Ordinal);

        var shadow = new SceneObject("Shadow", root.transform).AddComponent<SpriteRenderer>();
        shadow.sprite = ArtCatalogue.Get("ch_shadow");
        shadow.transform.localScale = new Vector3(1.6f, 1.6f, 1);
        // Below zero, so the shadow is drawn under sprites of the same group that have order 0 or
        // more.
        shadow.sortingOrder = -1;
        ac.shadowRenderer = shadow;

        ac.characterSpineFront = View(root, "Front", kind + "Front");
        ac.characterSpineBack = View(root, "Back", kind + "Back");
        // The collider sits on the front view, not on the root. Its offset of 1.45 is half its
        // height of 2.9, so the box reaches from the feet at 0 up to 2.9.
        var collider = ac.characterSpineFront.gameObject.AddComponent<BoxCollider2D>();
        collider.size = new Vector2(1.3f, 2.9f);
        collider.offset = new Vector2(0, 1.45f);
        sorter.characterFront = ac.characterSpineFront.gameObject;
        sorter.myRendererFront = ac.characterSpineFront;
        sorter.myShadowRenderer = shadow;

        // Ziza and Zorir get a balloon whatever the argument says, since they are the ones given
        // lines below.
        if (balloon || kind == Ziza || kind == Zorir) Balloon(ac, root);
        if (kind == Ziza) ac.zizaSentences.AddRange(zizaLines);
        // The list holds the lines of whoever this character is, so Zorir's go into it too.
        if (kind == Zorir) ac.zizaSentences.AddRange(zorirLines);
        if (kind == Ziza || kind == Zorir) root.AddComponent<OnClickTalk>().character = ac;
        root.SetActive(true);
        // The balloon objects and the sentences must be in place by now, and the root active,
        // before the balloons are set up and the idle pose is taken.
        ac.InitBalloons();
        ac.ToIdlePosition(false);
        return ac;
    }

    static SkeletonAnimation View(SceneObject root, string name, string data)
    {
        var o = new SceneObject(name, root.transform);
        var view = o.AddComponent<SkeletonAnimation>();
        view.skeletonDataName = data;
        // A missing skeleton is only logged. The view is still returned, so the figure gets built
        // and the log names the data that was not found.
        if (!view.valid) Log.Error($"Cafe: no skeleton named '{data}'.");
        return view;
    }

    /// <summary>A talk balloon for someone made without one (a customer given a line in a story scene).</summary>
    public static void GiveBalloon(AnimatedCharacter ac)
    {
        // A second call changes nothing, because the first one set the balloon's transform. A
        // character that is no longer alive is left alone.
        if (ac.talkBalloonRectTransform != null || !ac.IsAlive) return;
        Balloon(ac, ac.gameObject);
        // Placed over where the figure stands now, and kept there as it moves.
        var f = ac.characterSpineFront?.transform.localPosition ?? Vector3.Zero;
        // The offset is kept relative to the figure, while the position adds where the front view
        // stands: with the view at (2, 1) the balloon goes to (2.9, 4.9). With no front view the
        // figure counts as standing at zero.
        ac.talkBalloonOffset = new Vector3(0.9f, 3.9f, 0);
        ac.talkBalloonRectTransform!.localPosition = new Vector3(f.X + 0.9f, f.Y + 3.9f, 0);
    }

    /// <summary>
    /// Builds two alternatives under one hidden parent, the bubble with its text and the small
    /// bubble with dots, and stores each on the character so that they can be switched separately.
    /// </summary>
    static void Balloon(AnimatedCharacter ac, SceneObject root)
    {
        var b = new SceneObject("TalkBalloon", root.transform);
        b.transform.localPosition = new Vector3(0.9f, 3.9f, 0);
        // A balloon is read above everything in the world, not hidden behind what stands in front of its speaker.
        var above = b.AddComponent<SortingGroup>();
        above.sortsAlone = true;
        above.sortingOrder = AnimatedCharacter.BalloonSortingOrder;
        var text = new SceneObject("Text", b.transform);
        var bubble = text.AddComponent<SpriteRenderer>();
        bubble.sprite = ArtCatalogue.Get("ch_balloon");
        bubble.transform.localScale = new Vector3(1.8f, 1.8f, 1);
        bubble.sortingOrder = 10;
        var label = new SceneObject("Label", b.transform).AddComponent<TextRenderer>();
        label.transform.localPosition = new Vector3(0, 0.13f, 0);
        label.fontSize = AnimatedCharacter.BalloonFontSize;
        label.rectSize = AnimatedCharacter.BalloonTextBox;
        label.wordWrap = true;
        label.color = new Color(0.25f, 0.2f, 0.2f);
        // One above the bubble's 10, so the words are drawn over it inside the balloon's own
        // sorting group.
        label.sortingOrder = 11;
        var dots = new SceneObject("Ellipsis", b.transform);
        var small = dots.AddComponent<SpriteRenderer>();
        small.sprite = ArtCatalogue.Get("ch_balloon_small");
        small.transform.localScale = new Vector3(1.6f, 1.6f, 1);
        small.sortingOrder = 10;
        var dotsText = new SceneObject("Dots", dots.transform).AddComponent<TextRenderer>();
        dotsText.text = "...";
        dotsText.fontSize = 0.5f;
        dotsText.color = new Color(0.25f, 0.2f, 0.2f);
        dotsText.sortingOrder = 11;
        ac.talkBalloonRectTransform = b.transform;
        ac.textBubble = text;
        ac.ellipsisBubble = dots;
        ac.talkBalloonText = label;
        // The label moves under the bubble's object, so switching that object takes the words
        // along with it.
        label.gameObject.transform.SetParent(text.transform, false);
        b.SetActive(false);
    }

    /// <summary>The pet, with its points; the second variant has the house and runs more often.</summary>
    public static GuineaPigCharacter CreatePet(Transform? parent, IReadOnlyList<Vector3> points, bool purchased)
    {
        CharacterArt.RegisterAll();
        var root = new SceneObject(purchased ? "PurchasedGuineaPig" : "GuineaPig", parent);
        root.SetActive(false);
        var group = root.AddComponent<SortingGroup>();
        group.sortingOrder = 8589;
        var front = View(root, "Front", "GuineaPigFront");
        var back = View(root, "Back", "GuineaPigBack");
        front.Skeleton.SetSkin("1"); back.Skeleton.SetSkin("1");
        var collider = front.gameObject.AddComponent<BoxCollider2D>();
        collider.size = new Vector2(1.4f, 0.9f);
        // The box spans from -0.05 to 0.85 in height, slightly past the feet.
        collider.offset = new Vector2(0, 0.4f);
        front.gameObject.AddComponent<OnClickCui>();
        var pig = root.AddComponent<GuineaPigCharacter>();
        pig.guineaPigFront = front;
        pig.guineaPigBack = back;
        pig.guineaPigSortingGroup = group;
        pig.purchased = purchased;
        // The points are copied into the pet's own list, so later changes to the caller's list do
        // not reach it. They are added before the first position is taken below.
        pig.movePoints.AddRange(points);
        root.SetActive(true);
        pig.PutInFirstPosition();
        return pig;
    }
}
