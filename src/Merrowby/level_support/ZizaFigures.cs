/*
 * Builds Ziza's two skeletons, the losing and the victory figure, from tinted circles and rounded
 * boxes, and puts them on panels as UI objects. RegisterAll runs the two builders once per
 * process; Create calls it before it looks the skeleton up, so callers need no setup of their own.
 * Both skeletons share the body made by Parts and the closing animation made by Shrink, and differ
 * in face, Break and Idle. The animation and event names here are a contract with ZizaFigure,
 * which plays Break, then Idle, and hides on AnimationEnded.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Skeletal;
using Merrowby.Platform.Ui;

/// <summary>Ziza as skeleton parts for the level screens, after the title screen's drawing: the round face with its
/// dark hair, the coral dress and a cream apron. One skeleton unit is a hundred title-screen units.</summary>
public static class ZizaFigures
{
    /// <summary>
    /// The names the skeletons are built under; Create takes one of them as its data argument to
    /// find the skeleton again.
    /// </summary>
    public const string Losing = "skel_ziza_losing";
    public const string Victory = "skel_ziza_victory";
    /// <summary>
    /// Both skeletons must define these two, since ZizaFigure.Show plays them by name whichever
    /// figure it drives.
    /// </summary>
    public const string Break = "Break", Idle = "Idle";
    /// <summary>
    /// Names for ZizaFigure.Disappear. The first two exist only on the losing skeleton and the
    /// victory one below only on the other, so the name has to match the figure.
    /// </summary>
    public const string NoMovesDisappear = "ZizaLosingNoMovesDisappear", ExitDisappear = "ZizaLosingExitDisappear";
    public const string VictoryDisappears = "ZizaVictoryDisappears";
    /// <summary>
    /// ZizaFigure compares incoming events with AnimationEnded and hands other names to OnEvent,
    /// where the losing figure opens its bubble on ShowThinkingBubble.
    /// </summary>
    public const string ShowThinkingBubbleEvent = "ShowThinkingBubble", AnimationEndedEvent = "AnimationEnded";
    /// <summary>The exit figure's skin: the same figure with a sigh in her idle.</summary>
    public const string SighSkin = "sigh";

    private static readonly Color Dress = new(0.95f, 0.55f, 0.4f);
    private static readonly Color Skin = new(0.98f, 0.8f, 0.66f);
    private static readonly Color Hair = new(0.35f, 0.2f, 0.15f);
    private static readonly Color Eye = new(0.2f, 0.15f, 0.12f);
    private static readonly Color Mouth = new(0.75f, 0.3f, 0.3f);
    private static readonly Color Apron = new(0.99f, 0.96f, 0.88f);
    private static readonly Color Pocket = new(0.93f, 0.86f, 0.74f);
    /// <summary>
    /// White with zero alpha: the sigh fades in and out through alpha alone, with no shift of
    /// colour on the way.
    /// </summary>
    private static readonly Color Clear = new(1f, 1f, 1f, 0f);

    /// <summary>
    /// Guards the registered flag, so that two callers at once cannot both go on to build.
    /// </summary>
    private static readonly object gate = new();
    [Merrowby.Platform.Host.ProcessWide("mirrors the process-wide skeleton library, which keeps what was registered")]
    private static bool registered;

    /// <summary>
    /// Builds both skeletons on the first call; later calls return at the flag, so Create can call
    /// this for each figure.
    /// </summary>
    public static void RegisterAll()
    {
        lock (gate)
        {
            if (registered) return;
            registered = true;
        }
        BuildLosing();
        BuildVictory();
    }

    /// <summary>
    /// The common body, returned unbuilt so the caller can add its animations. Hands hang on the
    /// arm bones and the face on the head bone, so turning one bone carries its parts along. The
    /// sigh is attached under its own skin only, and its slot starts clear, so it needs both that
    /// skin and the idle's tint to be seen.
    /// </summary>
    private static SkeletonBuilder Parts(string name, bool happy)
    {
        var b = new SkeletonBuilder(name)
            .Bone("root")
            .Bone("body", "root", 0, -1.1f)
            .Bone("armL", "body", -1.05f, 1.2f)
            .Bone("armR", "body", 1.05f, 1.2f)
            .Bone("head", "body", 0, 1.6f)
            .Bone("sigh", "head", 0.9f, 0.5f)
            .Slot("armL", "armL", "arm", Dress)
            .Slot("armR", "armR", "arm", Dress)
            .Slot("handL", "armL", "hand", Skin)
            .Slot("handR", "armR", "hand", Skin)
            .Slot("body", "body", "body", Dress)
            .Slot("apron", "body", "apron", Apron)
            .Slot("pocket", "body", "pocket", Pocket)
            .Slot("head", "head", "head", Skin)
            .Slot("hair", "head", "hair", Hair)
            .Slot("eyeL", "head", "eye", Eye)
            .Slot("eyeR", "head", "eye", Eye)
            .Slot("browL", "head", "brow", Hair)
            .Slot("browR", "head", "brow", Hair)
            .Slot("mouth", "head", "mouth", Mouth)
            .Slot("sigh", "sigh", "sigh", Clear)
            .Attach("default", "armL", "arm", "rounded", 0, -0.6f, 0.42f, 1.3f)
            .Attach("default", "armR", "arm", "rounded", 0, -0.6f, 0.42f, 1.3f)
            .Attach("default", "handL", "hand", "circle", 0, -1.3f, 0.4f, 0.4f)
            .Attach("default", "handR", "hand", "circle", 0, -1.3f, 0.4f, 0.4f)
            .Attach("default", "body", "body", "rounded", 0, 0, 2.4f, 3.2f)
            .Attach("default", "apron", "apron", "rounded", 0, -0.35f, 1.7f, 2.1f)
            .Attach("default", "pocket", "pocket", "rounded", 0, -0.7f, 0.7f, 0.4f)
            .Attach("default", "head", "head", "circle", 0, 1.0f, 1.9f, 1.9f)
            .Attach("default", "hair", "hair", "circle", 0, 1.65f, 2.1f, 1.1f)
            .Attach("default", "eyeL", "eye", "circle", -0.38f, 1.0f, 0.22f, 0.22f)
            .Attach("default", "eyeR", "eye", "circle", 0.38f, 1.0f, 0.22f, 0.22f)
            .Attach(SighSkin, "sigh", "sigh", "circle", 0, 0, 0.35f, 0.25f);
        // The happy face attaches nothing to the two brow slots, so they stay empty on the victory
        // figure.
        if (happy) b.Attach("default", "mouth", "mouth", "rounded", 0, 0.58f, 0.6f, 0.18f);
        else
        {
            // Brows raised at the middle and a small flat mouth read as sad at this size.
            b.Attach("default", "browL", "brow", "rounded", -0.38f, 1.28f, 0.3f, 0.07f, -18)
             .Attach("default", "browR", "brow", "rounded", 0.38f, 1.28f, 0.3f, 0.07f, 18)
             .Attach("default", "mouth", "mouth", "rounded", 0, 0.55f, 0.34f, 0.09f);
        }
        return b;
    }

    /// <summary>
    /// Swells the whole figure slightly, then shrinks it almost to nothing, with the end event on
    /// the last key. For a length of 0.5 the scale is 1.06 at 0.15 s and 0.02 at 0.5 s. ZizaFigure
    /// hides on this event or on the track's completion, whichever comes first; hiding clears its
    /// entry, so the second is ignored.
    /// </summary>
    private static AnimationBuilder Shrink(AnimationBuilder a, float length) =>
        a.Scale("root", (0, 1, 1), (length * 0.3f, 1.06f, 1.06f), (length, 0.02f, 0.02f)).Event(length, AnimationEndedEvent);

    private static void BuildLosing()
    {
        // Break must end in the pose Idle starts from, or the figure jumps at the change: body at
        // -0.18 and -4 degrees, head at 14, arms at -8 and 8. Idle also ends on its own first
        // values so that the loop closes. The sigh's position and size do not, but its tint is
        // clear from 2.0 s to 1.1 s of the next round, which hides the jump back.
        Parts(Losing, happy: false)
            // She slumps: the body sinks and leans, the head drops to one side, the arms hang.
            .Animation(Break, 0.8f, a => a
                .Translate("body", (0, 0, 0), (0.25f, 0, 0.08f), (0.8f, 0, -0.18f))
                .Rotate("body", (0, 0), (0.8f, -4))
                .Rotate("head", (0, 0), (0.3f, -4), (0.8f, 14))
                .Rotate("armL", (0, 0), (0.8f, -8))
                .Rotate("armR", (0, 0), (0.8f, 8))
                .Event(0.6f, ShowThinkingBubbleEvent))
            .Animation(Idle, 2.4f, a => a
                .Translate("body", (0, 0, -0.18f), (1.0f, 0, -0.1f), (1.6f, 0, -0.24f), (2.4f, 0, -0.18f))
                .Scale("body", (0, 1, 1), (1.0f, 1.02f, 1.04f), (1.6f, 1.01f, 0.96f), (2.4f, 1, 1))
                .Rotate("body", (0, -4), (2.4f, -4))
                .Rotate("head", (0, 14), (1.0f, 10), (1.6f, 16), (2.4f, 14))
                .Rotate("armL", (0, -8), (2.4f, -8))
                .Rotate("armR", (0, 8), (2.4f, 8))
                // The sigh: a small puff leaves her mouth as she breathes out (only the exit skin draws it).
                .Tint("sigh", (0, Clear), (1.1f, Clear), (1.3f, new Color(1, 1, 1, 0.9f)), (2.0f, Clear), (2.4f, Clear))
                .Translate("sigh", (0, 0, 0), (1.1f, 0, 0), (2.0f, 0.35f, 0.3f), (2.4f, 0.35f, 0.3f))
                .Scale("sigh", (0, 1, 1), (1.1f, 0.6f, 0.6f), (2.0f, 1.6f, 1.6f), (2.4f, 1.6f, 1.6f)))
            .Animation(NoMovesDisappear, 0.5f, a => Shrink(a, 0.5f))
            .Animation(ExitDisappear, 0.5f, a => Shrink(a, 0.5f))
            .Build();
    }

    private static void BuildVictory()
    {
        // The same joins hold here: Break leaves the arms at -145 and 145 with root and head at
        // zero, where Idle begins and ends. Idle hops twice a second, at 0.25 s and 0.75 s, and
        // the head tips to the other side on the second hop.
        Parts(Victory, happy: true)
            // She jumps with both arms up.
            .Animation(Break, 0.7f, a => a
                .Translate("root", (0, 0, 0), (0.15f, 0, -0.15f), (0.4f, 0, 0.55f), (0.7f, 0, 0))
                .Scale("body", (0, 1, 1), (0.15f, 1.06f, 0.92f), (0.4f, 0.97f, 1.05f), (0.7f, 1, 1))
                .Rotate("armL", (0, 0), (0.4f, -150), (0.7f, -145))
                .Rotate("armR", (0, 0), (0.4f, 150), (0.7f, 145))
                .Rotate("head", (0, 0), (0.7f, 0)))
            .Animation(Idle, 1f, a => a
                .Translate("root", (0, 0, 0), (0.25f, 0, 0.25f), (0.5f, 0, 0), (0.75f, 0, 0.25f), (1f, 0, 0))
                .Rotate("armL", (0, -145), (0.25f, -125), (0.5f, -145), (0.75f, -125), (1f, -145))
                .Rotate("armR", (0, 145), (0.25f, 125), (0.5f, 145), (0.75f, 125), (1f, 145))
                .Rotate("head", (0, 0), (0.25f, -5), (0.5f, 0), (0.75f, 5), (1f, 0)))
            .Animation(VictoryDisappears, 0.5f, a => Shrink(a, 0.5f))
            .Build();
    }

    /// <summary>A figure on a panel, hidden until shown. <paramref name="scale"/> is UI units per skeleton unit.</summary>
    public static T Create<T>(string name, Transform parent, Vector2 at, float scale, string data, string? skin = null) where T : ZizaFigure, new()
    {
        // Has to come before the library lookup below, which finds only what was registered.
        RegisterAll();
        // The rectangle grows with the drawing: at a scale of 100 it is 260 by 560 UI units.
        var rt = Ui.Element(name, parent, at, new Vector2(2.6f * scale, 5.6f * scale));
        var graphic = rt.gameObject.AddComponent<SkeletonGraphic>();
        graphic.meshScale = scale;
        // Unscaled time keeps the figure moving while level time stands still.
        graphic.unscaledTime = true;
        graphic.initialSkinName = skin;
        // If the skeleton is not found the graphic stays uninitialised; ZizaFigure then skips the
        // animations, and its Disappear hides at once.
        if (SkeletonLibrary.Get(data) is { } d) graphic.Initialize(d);
        var figure = rt.gameObject.AddComponent<T>();
        // Bind comes after Initialize because it subscribes to skeleton events only when the
        // graphic is already valid.
        figure.Bind(graphic, at);
        rt.gameObject.SetActive(false);
        return figure;
    }

    /// <summary>Ziza's thought bubble with a heart, above and to the right of her head.</summary>
    public static SceneObject ThoughtBubble(Transform figure, float scale)
    {
        var ink = new Color(0.35f, 0.2f, 0.14f);
        // A child of the figure, so it moves and hides with it. At a scale of 100 it sits 190 to
        // the right and 330 up.
        var root = Ui.Element("ThinkBubble", figure, new Vector2(1.9f * scale, 3.3f * scale), new Vector2(1.6f * scale, 1.4f * scale));
        Ui.Image("Dot1", root.transform, new Vector2(-1.0f * scale, -0.95f * scale), new Vector2(0.22f * scale, 0.22f * scale), Color.white, "circle");
        Ui.Image("Dot2", root.transform, new Vector2(-0.7f * scale, -0.65f * scale), new Vector2(0.36f * scale, 0.36f * scale), Color.white, "circle");
        // The rim is 0.1 skeleton units wider and higher than the cloud laid over it, which leaves
        // an outline of 0.05 all round.
        Ui.Image("Rim", root.transform, Vector2.Zero, new Vector2(1.66f * scale, 1.36f * scale), ink, "circle");
        Ui.Image("Cloud", root.transform, Vector2.Zero, new Vector2(1.56f * scale, 1.26f * scale), Color.white, "circle");
        Ui.Image("Heart", root.transform, new Vector2(0, -0.02f * scale), new Vector2(0.75f * scale, 0.75f * scale), new Color(0.9f, 0.2f, 0.3f), "heart");
        // The bubble is only drawn, so taps pass through to what lies under it.
        foreach (var g in root.GetComponentsInChildren<Graphic>()) g.raycastTarget = false;
        // Starts hidden; ZizaLosingAnimation turns it on during Break and off again whenever the
        // figure is shown or hidden.
        root.gameObject.SetActive(false);
        return root.gameObject;
    }
}
