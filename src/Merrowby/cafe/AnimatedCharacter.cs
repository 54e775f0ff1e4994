/*
 * Holds a cafe character's state and the operations that place, turn, animate and interrupt it.
 * Position and orientation are written to both skeletons together, while characterSpine points at
 * the one shown, so switching view needs no catching up. Priority acts share one pattern: stop the
 * running routines, clear the idle state, raise isMoving, act, then lower isMoving and restart the
 * idle loop. Walks and talks do the last part in their own routine; the waiting balloon and the
 * phone call stay open until their matching end method is called.
 */
using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Skeletal;

namespace Merrowby.Metagame;

/// <summary>
/// A person walking the cafe: two skeletons (front and back, one shown, mirrored by a half turn), a shadow and
/// an optional talk balloon. Walks reserve their goal and release it however they end.
/// </summary>
public partial class AnimatedCharacter : Component, IEquatable<AnimatedCharacter>
{
    public TasksManager? tasksManager;
    public MetagameAnimationManager? metagameAnimationManager;
    public CharacterPositionInfo? charPosInfo;
    /// <summary>
    /// characterSpine is no third skeleton: it refers to whichever of the other two is shown, and
    /// ShowView keeps it up to date.
    /// </summary>
    public SkeletonAnimation? characterSpineFront, characterSpineBack, characterSpine;
    public Renderer? frontRenderer, backRenderer, shadowRenderer;
    /// <summary>
    /// isMoving is raised by the priority acts, talks and phone calls included, and not by walks
    /// made while idling. The idle loops begin an act only when isMoving and isIdling are false and
    /// canIdle is true.
    /// </summary>
    public bool isMoving, isIdling, canIdle;
    public float timeToMakeSomething = 7;
    public SortingOrderCharacter? sorter;
    public SortingGroup? sortingGroup;
    /// <summary>The ground segment under the character's feet.</summary>
    public SpriteFloor spriteFloor = new();
    public List<SpriteFloor> spriteFloorList = new();
    /// <summary>This character's own segment and order, as other characters sort against it.</summary>
    public SpriteFloorSortOrder? spriteFloorSortOrder;
    public int defaultSortingOrder = 50;
    public bool isZiza, isZorir, isWoman;
    public TaskSpriteGridInfo? currentOccupation;
    public System.Random rnd = new(GameRandom.Range(int.MinValue, int.MaxValue));
    public TileFields? desiredDestination;
    public float characterVelocity = 4;
    public bool walkSuccess;
    public List<string> zizaSentences = new();
    public Vector3 originalPos;
    /// <summary>
    /// The balloon's distance from the figure, measured by InitBalloons and added again at each
    /// move.
    /// </summary>
    public Vector3 talkBalloonOffset;
    public Transform? talkBalloonRectTransform;
    /// <summary>The video offer's balloon of a visiting publicist; it rides above the figure as the talk balloon does.</summary>
    public Transform? offerBalloon;
    public SceneObject? textBubble, ellipsisBubble;
    public TextRenderer? talkBalloonText;
    public int id;

    /// <summary>The frame-loop of Ziza or Zorir; one at a time.</summary>
    Routine? idleLoop;
    /// <summary>
    /// The search fills this list and the walk reads it node by node until it arrives. It is shared
    /// by the character's walks, so only one may be under way at a time.
    /// </summary>
    readonly List<Node> route = new();
    /// <summary>
    /// Either 0 or 180 degrees, remembered so that a direction which decides nothing keeps the last
    /// side.
    /// </summary>
    float facingAngle;

    /// <summary>
    /// A walk counts a node as reached within this distance and then places the figure exactly on
    /// it, so the error does not add up along the route.
    /// </summary>
    public const float WalkNodeTolerance = 0.1f;
    public const float SeatSpeed = 6;

    /// <summary>
    /// References already assigned are kept. The skeletons are renderers themselves and fill in
    /// where no separate one was set. The front view starts as the shown one, which is why the back
    /// is hidden here.
    /// </summary>
    public override void Awake()
    {
        charPosInfo ??= GetComponent<CharacterPositionInfo>();
        if (characterSpineBack != null) characterSpineBack.gameObject.SetActive(false);
        characterSpine = characterSpineFront;
        frontRenderer ??= characterSpineFront;
        backRenderer ??= characterSpineBack;
    }

    public override void Start()
    {
        isMoving = false;
        isIdling = false;
        // Idling stays off until SetCanIdle(true) is called.
        canIdle = false;
        // Ziza is left out so that the 5 seconds set by StartZiza survive when that ran before
        // Start.
        if (!isZiza) timeToMakeSomething = 7;
    }

    public override void OnDestroy()
    {
        // Clears the manager's reference only while it still points here, so the entry of another
        // publicist is left alone.
        if (metagameAnimationManager?.publicist == this) metagameAnimationManager.publicist = null;
    }

    public bool Equals(AnimatedCharacter? other) => other is not null && other.id == id;
    public override bool Equals(object? obj) => obj is AnimatedCharacter a && Equals(a);
    /// <summary>
    /// Built from id alone, as Equals is, so equal characters share a hash. Changing id while the
    /// character is a key in a hashed collection would make it unfindable there.
    /// </summary>
    public override int GetHashCode() => id.ToString().GetHashCode();

    /// <summary>
    /// True for Zorir alone, and also when there is no progress manager, since a missing answer is
    /// not true. Callers use it to leave his animation untouched while he is away.
    /// </summary>
    bool ZorirOut => isZorir && ProgressManager.manager?.isZorirInShop != true;
    string StandingAnimation => isZorir ? "Idle" : "Idle01";
    string WalkingAnimation => isZorir ? "Walk" : "Walk01";

    // ---- set-up ------------------------------------------------------------------------------

    public void StartZiza()
    {
        timeToMakeSomething = 5;
        RestartIdleLoop();
    }

    public void StartZorir()
    {
        timeToMakeSomething = 7;
        // The loop is chosen by the isZiza and isZorir flags, so they must be set before this
        // call.
        RestartIdleLoop();
    }

    public void InitBalloons()
    {
        // Must run while balloon and figure still stand as laid out. A balloon at (1, 3) over a
        // figure at (0.5, 1) gives an offset of (0.5, 2).
        if (talkBalloonRectTransform == null || characterSpineFront == null) return;
        var b = talkBalloonRectTransform.localPosition;
        var f = characterSpineFront.transform.localPosition;
        talkBalloonOffset = new Vector3(b.X - f.X, b.Y - f.Y, b.Z);
    }

    public void GenerateFloor()
    {
        var p = GetPosFromNode(charPosInfo?.currentNode) ?? (characterSpineFront?.transform.localPosition ?? Vector3.Zero);
        // The segment is 3.5 wide and centred on the feet, hence the 1.75 to the left.
        spriteFloor = new SpriteFloor(p.X - 1.75f, p.Y, 3.5f, name);
        spriteFloorList = new List<SpriteFloor> { spriteFloor };
        spriteFloorSortOrder = new SpriteFloorSortOrder(spriteFloorList, frontRenderer?.sortingOrder ?? defaultSortingOrder);
    }

    public Vector3? GetPosFromNode(Node? node)
    {
        if (node == null) return null;
        // A live tile on the node answers directly; otherwise the tile is looked up by zone,
        // floor, row and column. Null means that neither way found one, and callers choose their
        // own fallback.
        if (node.tileInfo != null && node.tileInfo.IsAlive) return node.tileInfo.Position;
        var tile = tasksManager?.ZoneManager(node.idZone)?.Floor(node.idFloor)?.Tile(node.row, node.col);
        return tile?.Position;
    }

    public Vector3 FigurePosition => characterSpineBack?.transform.localPosition ?? characterSpineFront?.transform.localPosition ?? Vector3.Zero;

    public void SetCharacterPosition(Vector3 position)
    {
        // The figure keeps its own depth: the Z passed in is ignored, and the front skeleton's Z
        // goes to both views and the shadow.
        float z = characterSpineFront?.transform.localPosition.Z ?? 0;
        var p = new Vector3(position.X, position.Y, z);
        if (characterSpineFront != null) characterSpineFront.transform.localPosition = p;
        if (characterSpineBack != null) characterSpineBack.transform.localPosition = p;
        if (shadowRenderer != null) shadowRenderer.transform.localPosition = p;
        if (talkBalloonRectTransform != null)
            talkBalloonRectTransform.localPosition = new Vector3(p.X + talkBalloonOffset.X, p.Y + talkBalloonOffset.Y, z + talkBalloonOffset.Z);
        if (offerBalloon != null) offerBalloon.localPosition = p + RandomRewardPanel.Place;
        // Keeps the ground segment centred under the feet for sorting: at X = 10 with a width of
        // 3.5 it starts at 8.25.
        spriteFloor.x = position.X - spriteFloor.width / 2;
        spriteFloor.y = position.Y;
    }

    public void SetCharacterOrientation(Vector3 euler)
    {
        if (characterSpineFront != null) characterSpineFront.transform.localEulerAngles = euler;
        if (characterSpineBack != null) characterSpineBack.transform.localEulerAngles = euler;
    }

    public void SetCharacterOrientationByEnum(CharacterOrientation o)
    {
        // Front right and back left are the mirrored cases, the same pairing that Face uses. An
        // unlisted value resets the turn and keeps the current view.
        switch (o)
        {
            case CharacterOrientation.FrontLeft: ShowView(back: false); SetCharacterOrientation(Vector3.Zero); break;
            case CharacterOrientation.FrontRight: ShowView(back: false); SetCharacterOrientation(TileFields.MirrorEuler); break;
            case CharacterOrientation.BackLeft: ShowView(back: true); SetCharacterOrientation(TileFields.MirrorEuler); break;
            case CharacterOrientation.BackRight: ShowView(back: true); SetCharacterOrientation(Vector3.Zero); break;
            default: SetCharacterOrientation(Vector3.Zero); break;
        }
    }

    public bool ShowsBack => characterSpine != null && characterSpine == characterSpineBack;

    void ShowView(bool back)
    {
        var shown = back ? characterSpineBack : characterSpineFront;
        var hidden = back ? characterSpineFront : characterSpineBack;
        // With the wanted skeleton missing nothing changes, so a character with a single view is
        // not hidden altogether.
        if (shown == null) return;
        shown.gameObject.SetActive(true);
        hidden?.gameObject.SetActive(false);
        characterSpine = shown;
    }

    public Renderer? GetFrontRenderer() => frontRenderer;
    public Renderer? GetBackRenderer() => backRenderer;
    public Renderer? GetShadowRenderer() => shadowRenderer;

    public static void Play(SkeletonAnimation? view, string animation, bool loop)
    {
        if (view == null || !view.valid) return;
        // A name the skeleton does not know is ignored and the current animation goes on.
        if (view.SkeletonData?.FindAnimation(animation) == null) return;
        // A loop already playing is left to run, so repeated calls do not jerk it back to its
        // first frame. A one-shot starts over each time.
        if (loop && view.AnimationState.Plays(0, animation, true)) return;
        // Nobody keeps the entry, so it is reused once the next animation replaces it.
        view.AnimationState.Play(0, animation, loop);
    }

    public void PlayOnCurrent(string animation, bool loop) => Play(characterSpine, animation, loop);

    /// <summary>The animation the shown view plays, for tests and the window check.</summary>
    public string? CurrentAnimation => characterSpine != null && characterSpine.valid ? characterSpine.AnimationState.GetCurrent(0)?.Animation.name : null;

    public void ToIdlePosition(bool back)
    {
        ShowView(back);
        if (ZorirOut) return;
        // Both views get the standing animation, so a later switch of view does not reveal an old
        // one.
        Play(characterSpineFront, StandingAnimation, true);
        Play(characterSpineBack, StandingAnimation, true);
    }

    public void SetCanIdle(bool value)
    {
        // On an inactive object the call has no effect at all; even canIdle keeps its value.
        if (!gameObject.activeInHierarchy) return;
        canIdle = value;
        if (!value)
        {
            StopAllRoutines();
            if (!ZorirOut)
            {
                Play(characterSpineFront, StandingAnimation, true);
                Play(characterSpineBack, StandingAnimation, true);
            }
            isIdling = false;
            // Besides hiding the balloon this lowers isMoving and restarts the idle loop for Ziza
            // and Zorir. With canIdle already false, that loop only waits and starts no act.
            PriorityHideTalkBalloon();
        }
        // Forbidding stops the loop with everything else; allowing again brings it back.
        else if ((isZiza || isZorir) && idleLoop?.IsRunning != true) RestartIdleLoop();
    }

    void RestartIdleLoop()
    {
        if (!gameObject.activeInHierarchy) return;
        // The old loop is stopped first so that two never run side by side. Characters other than
        // Ziza and Zorir get no loop.
        idleLoop?.Stop();
        idleLoop = isZiza ? StartRoutine(UpdateZiza()) : isZorir ? StartRoutine(UpdateZorir()) : null;
    }

    /// <summary>Stops what moves the character, except the loop handle kept for the caller to restart.</summary>
    void StopEverything()
    {
        StopAllRoutines();
        // The loop was stopped with the rest, so its handle is dropped and the next restart begins
        // a new one.
        idleLoop = null;
    }

    // ---- walking -----------------------------------------------------------------------------

    bool IsSidewalk(Node n) => metagameAnimationManager != null && metagameAnimationManager.IsSidewalkNode(n);

    /// <summary>
    /// Called when a walk arrives. Only Ziza and Zorir have their place stored, and nothing is
    /// stored without a progress manager.
    /// </summary>
    void SavePosition(Node n)
    {
        var pm = ProgressManager.manager;
        if (pm == null) return;
        if (isZiza) pm.SaveMainCharacterPosition(n.row, n.col, n.idFloor, n.idZone);
        else if (isZorir) pm.SaveZorirCharacterPosition(n.row, n.col, n.idFloor, n.idZone);
    }

    /// <summary>
    /// Depth is left out because the figure keeps its own Z, which may differ from the tile's and
    /// would keep a walk from ever coming close enough.
    /// </summary>
    static float Planar(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Y - b.Y).Length();

    /// <summary>Back view going up, front view going down; a half turn mirrors for the other side.</summary>
    public void Face(Vector2 dir)
    {
        // The comparisons are strict, so a direction along an axis, or none at all, keeps view and
        // angle. Heading (0.7, -0.7) shows the front view turned by 180.
        if (dir.X > 0 && dir.Y > 0) { ShowView(true); facingAngle = 0; }
        else if (dir.X < 0 && dir.Y > 0) { ShowView(true); facingAngle = 180; }
        else if (dir.X < 0 && dir.Y < 0) { ShowView(false); facingAngle = 0; }
        else if (dir.X > 0 && dir.Y < 0) { ShowView(false); facingAngle = 180; }
        SetCharacterOrientation(new Vector3(0, facingAngle, 0));
    }

    public float FacingAngle => facingAngle;

    /// <summary>Stops everything the character does and walks; the idle loop comes back at the end.</summary>
    public Routine PriorityWalk(NavigationMap? navMap, Node? destination, bool cameraFollows = false)
    {
        StopEverything();
        isIdling = false;
        HideTalkBalloon();
        // Raised only after StopEverything, because stopping an earlier priority act can run its
        // finally block, which lowers the flag.
        isMoving = true;
        return StartRoutine(PriorityWalkBody(navMap, destination));
    }

    IEnumerator PriorityWalkBody(NavigationMap? navMap, Node? destination)
    {
        try { yield return Walk(navMap, destination); }
        finally { isMoving = false; }
        // Reached only when the walk ran to its end. If another act stops this routine, that act
        // is responsible for bringing the loop back.
        RestartIdleLoop();
    }

    // ---- balloon -----------------------------------------------------------------------------

    public void ShowTalkBalloon(string text, bool ellipsis)
    {
        if (talkBalloonRectTransform == null) return;
        talkBalloonRectTransform.gameObject.SetActive(true);
        textBubble?.SetActive(!ellipsis);
        ellipsisBubble?.SetActive(ellipsis);
        // Text without a translation is shown as it stands. The ellipsis bubble needs no text, so
        // none is fitted.
        if (!ellipsis && talkBalloonText != null) FitBalloonText(talkBalloonText, Localization.Translate(text) ?? text);
    }

    /// <summary>Above every world object: the highest order the world's sort keys hold.</summary>
    public const int BalloonSortingOrder = short.MaxValue;
    public const float BalloonFontSize = 0.42f, BalloonSmallestFontSize = 0.2f;
    /// <summary>The balloon's inside, in the label's units (the balloon's art is 160 by 88 at 64 a unit).</summary>
    public static readonly Vector2 BalloonTextBox = new(2.2f, 0.9f);

    /// <summary>Wraps the line inside the balloon and shrinks it until it fits there; done once a line, not per frame.</summary>
    public static void FitBalloonText(TextRenderer label, string line)
    {
        label.text = line;
        label.rectSize = BalloonTextBox;
        label.wordWrap = true;
        float size = BalloonFontSize;
        label.fontSize = size;
        // Text, box and wrapping are set before this, since the preferred size depends on them.
        // The size falls from 0.42 in steps of 0.02, so a line that fits at 0.38 takes two. At the
        // smallest size the loop ends even if the line is still too large.
        while (size > BalloonSmallestFontSize && (label.preferredSize.X > BalloonTextBox.X || label.preferredSize.Y > BalloonTextBox.Y))
        {
            size -= 0.02f;
            label.fontSize = size;
        }
    }

    public void HideTalkBalloon() => talkBalloonRectTransform?.gameObject.SetActive(false);

    public bool BalloonShown => talkBalloonRectTransform != null && talkBalloonRectTransform.gameObject.activeSelf;

    public IEnumerator Talk(string text)
    {
        ShowTalkBalloon(text, false);
        // The finally block takes the balloon away also when the talk is cut short during the
        // wait.
        try { yield return Yielders.WaitFor(2.5f); }
        finally { HideTalkBalloon(); }
    }

    public void RandomTalk()
    {
        if (zizaSentences.Count == 0 || talkBalloonRectTransform == null) return;
        // Runs beside whatever the character is doing: nothing is stopped and isMoving is not
        // raised, unlike PriorityTalk.
        StartRoutine(Talk(zizaSentences[rnd.Next(0, zizaSentences.Count)]));
    }

    public Routine PriorityTalk(string text, bool back)
    {
        StopEverything();
        isIdling = false;
        HideTalkBalloon();
        // Comes after the stop, so a walk that is broken off settles on its node before the view
        // is chosen.
        ToIdlePosition(back);
        isMoving = true;
        return StartRoutine(PriorityTalkBody(text));
    }

    IEnumerator PriorityTalkBody(string text)
    {
        try { yield return Talk(text); }
        finally { isMoving = false; }
        RestartIdleLoop();
    }

    /// <summary>
    /// Starts no routine and so has no end of its own: the balloon stays and isMoving blocks idling
    /// until PriorityHideTalkBalloon is called.
    /// </summary>
    public void PriorityShowTalkBalloon()
    {
        StopEverything();
        isIdling = false;
        HideTalkBalloon();
        ToIdlePosition(false);
        isMoving = true;
        ShowTalkBalloon(ConstantStrings.MetagameTranslationsPrefix + "Ellipsis", true);
    }

    public void PriorityHideTalkBalloon()
    {
        HideTalkBalloon();
        isMoving = false;
        RestartIdleLoop();
    }

    /// <summary>
    /// The call lasts until PriorityEndPhoneTalk, which lowers isMoving and restarts the idle loop.
    /// The animation is played on the front skeleton, so that view must be the one shown.
    /// </summary>
    public void PriorityPhoneTalk()
    {
        StopEverything();
        isIdling = false;
        HideTalkBalloon();
        ToIdlePosition(false);
        isMoving = true;
        ShowView(false);
        Play(characterSpineFront, "Phone", true);
    }

    public void PriorityEndPhoneTalk()
    {
        PlayOnCurrent("Idle01", true);
        isMoving = false;
        RestartIdleLoop();
    }
}
