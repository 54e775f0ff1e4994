/*
 * Sends the pet round movePoints in order, wrapping at the end, with a rest of timeToMove seconds
 * before each run. The figure is a front and a back skeleton moved together, and guineaPigSpine
 * refers to the one that plays. StartGuineaPig starts the endless UpdateGuineaPig routine, which
 * hands each run to Move; Move picks the point, turns the figure and tweens its position and
 * runSpeed, which Update copies to the playing skeleton. SetCanMove(false) stops that routine, and
 * SetCanMove(true) only sets the flag, so wandering again takes a new StartGuineaPig.
 */
using System.Collections;
using System.Numerics;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Skeletal;
using Merrowby.Platform.Tweens;
using Merrowby.Metagame;

/// <summary>The pet: runs from one authored point to the next, speeding up and slowing down, then rests.</summary>
public class GuineaPigCharacter : Component
{
    public SkeletonAnimation? guineaPigFront, guineaPigBack, guineaPigSpine;
    public SortingGroup? guineaPigSortingGroup;
    public float timeToMove = 7;
    public bool isMoving, canMove;
    public List<Vector3> movePoints = new();
    public int currentMovePoint;
    public bool purchased;
    /// <summary>Playback speed of the run, tweened up and down.</summary>
    public float runSpeed = 1;


    public override void Awake()
    {
        guineaPigBack?.gameObject.SetActive(false);
        guineaPigFront?.gameObject.SetActive(true);
        guineaPigSpine = guineaPigFront;
        // Read once here, so purchased has to be set before Awake for the shorter rest to apply.
        timeToMove = purchased ? 2 : 7;
        currentMovePoint = 0;
    }

    public override void Update()
    {
        if (guineaPigSpine != null) guineaPigSpine.timeScale = runSpeed;
    }

    public void StartGuineaPig()
    {
        Idle();
        canMove = true;
        StartRoutine(UpdateGuineaPig());
    }

    public void Idle() => AnimatedCharacter.Play(guineaPigSpine, "Idle", true);

    public void SetSkin()
    {
        // Skins are numbered from one: choice 0 wears skin "1", and so does a pet without a
        // progress manager.
        string skin = ((ProgressManager.manager?.piggyChosen ?? 0) + 1).ToString();
        if (guineaPigFront?.valid == true) { guineaPigFront.Skeleton.SetSkin(skin); guineaPigFront.Skeleton.SetSlotsToSetupPose(); }
        if (guineaPigBack != null)
        {
            // The back figure may be hidden, so it is switched on while its skin is set and then
            // returned to its former state.
            bool was = guineaPigBack.gameObject.activeSelf;
            guineaPigBack.gameObject.SetActive(true);
            if (guineaPigBack.valid) { guineaPigBack.Skeleton.SetSkin(skin); guineaPigBack.Skeleton.SetSlotsToSetupPose(); }
            guineaPigBack.gameObject.SetActive(was);
        }
    }

    public void PutInFirstPosition()
    {
        if (movePoints.Count == 0) return;
        SetPosition(movePoints[0]);
    }

    void SetPosition(Vector3 p)
    {
        if (guineaPigFront != null) guineaPigFront.transform.position = p;
        if (guineaPigBack != null) guineaPigBack.transform.position = p;
    }

    public Vector3 Position => guineaPigBack?.transform.position ?? guineaPigFront?.transform.position ?? Vector3.Zero;

    public void SetCanMove(bool value)
    {
        // On an inactive object the call is ignored altogether and canMove keeps its value.
        if (!gameObject.activeInHierarchy) return;
        canMove = value;
        if (value) return;
        Idle();
        isMoving = false;
        StopAllRoutines();
    }

    public IEnumerator UpdateGuineaPig()
    {
        while (true)
        {
            // The rest comes before the check, so even the first run waits. Two points are the
            // least that give somewhere to go.
            yield return Yielders.WaitFor(timeToMove);
            if (!isMoving && canMove && movePoints.Count > 1) yield return Move();
        }
    }

    /// <summary>Task (4, 7) is done; a progress without zone 4's list reads as not done.</summary>
    static bool ZoneFourDone()
    {
        var by = ProgressManager.manager?.prerequisitesIDsByZone;
        if (by == null || !by.TryGetValue(4, out var list)) return false;
        foreach (var id in list) if (id.zone == 4 && id.nTask == 7) return true;
        return false;
    }

    public int NextPoint()
    {
        // Needs at least one point. With ten, 3 leads to 4 and 9 wraps to 0; 4 leads to 5, or to 9
        // for an unbought pet while task (4, 7) is open.
        int next = (currentMovePoint + 1) % movePoints.Count;
        // The shortcut to point 9 needs that many points.
        if (currentMovePoint == 4 && !purchased && movePoints.Count >= 10 && !ZoneFourDone()) next = 9;
        return next;
    }

    public IEnumerator Move()
    {
        isMoving = true;
        int next = NextPoint();
        SetGuineaPigOrientation(next);
        AnimatedCharacter.Play(guineaPigSpine, "Running", true);
        runSpeed = 0.15f;
        // Speed tweens carry this object as their target, so one left from an earlier run is ended
        // before it can compete with the new one.
        TweenEngine.Kill(this);
        // Playback climbs from 0.15 to 2 in 1.5 s and falls back in the next 1.5 s, matching the 3
        // s move.
        TweenEngine.To(() => runSpeed, v => runSpeed = v, 2f, 1.5f).SetEase(Ease.InSine).SetTarget(this);
        if (next == 8 && guineaPigSortingGroup != null) guineaPigSortingGroup.sortingOrder = purchased ? 20 : 19;
        var target = movePoints[next];
        guineaPigFront?.transform.DOMove(target, 3f).SetEase(Ease.InOutSine);
        guineaPigBack?.transform.DOMove(target, 3f).SetEase(Ease.InOutSine);
        yield return Yielders.WaitFor(1.5f);
        TweenEngine.To(() => runSpeed, v => runSpeed = v, 0.15f, 1.5f).SetEase(Ease.OutSine).SetTarget(this);
        yield return Yielders.WaitFor(1.5f);
        if (next == 5 && guineaPigSortingGroup != null) guineaPigSortingGroup.sortingOrder = purchased ? 8394 : 8589;
        runSpeed = 1;
        Idle();
        isMoving = false;
        // Advanced only after a full run; one stopped midway leaves the same point as the next
        // goal.
        currentMovePoint = next;
    }

    public void SetGuineaPigOrientation(int nextMovePoint)
    {
        var d = movePoints[nextMovePoint] - Position;
        var dir = new Vector2(d.X, d.Y);
        // A negligible distance becomes zero, matches no quadrant below and so leaves the shown
        // figure unchanged.
        if (dir.Length() <= 0.00001f) dir = Vector2.Zero;
        float angle = 0;
        bool? back = null;
        // Up shows the back, down the front, and a half turn mirrors the other side: (-1, 2) gives
        // the back at 180, (1, -2) the front at 180. A move exactly along an axis keeps the figure
        // and resets the angle to 0.
        if (dir.X > 0 && dir.Y > 0) back = true;
        else if (dir.X < 0 && dir.Y > 0) { back = true; angle = 180; }
        else if (dir.X < 0 && dir.Y < 0) back = false;
        else if (dir.X > 0 && dir.Y < 0) { back = false; angle = 180; }
        if (back != null)
        {
            var shown = back.Value ? guineaPigBack : guineaPigFront;
            var hidden = back.Value ? guineaPigFront : guineaPigBack;
            shown?.gameObject.SetActive(true);
            hidden?.gameObject.SetActive(false);
            guineaPigSpine = shown ?? guineaPigSpine;
        }
        var e = new Vector3(0, angle, 0);
        if (guineaPigFront != null) guineaPigFront.transform.localEulerAngles = e;
        if (guineaPigBack != null) guineaPigBack.transform.localEulerAngles = e;
    }

    public bool ShowsBack => guineaPigSpine != null && guineaPigSpine == guineaPigBack;
}
