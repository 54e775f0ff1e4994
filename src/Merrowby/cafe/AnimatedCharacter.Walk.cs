using System.Collections;
using System.Numerics;
using Merrowby.Platform.Host;

namespace Merrowby.Metagame;

/// <summary>Walking a searched route, with one reusable walk per character so starting a walk allocates nothing.</summary>
public partial class AnimatedCharacter
{
    WalkRoutine? walkRoutine;

    /// <summary>On its way between tiles: the route found and not yet ended (not the pause before it).</summary>
    public bool IsWalking { get; private set; }

    /// <summary>
    /// Walks a searched route to the destination. The goal is reserved as soon as its route is found and is
    /// released on every way the walk ends; a stopped walk puts the character back on the node it reached.
    /// </summary>
    public IEnumerator Walk(NavigationMap? navMap, Node? destination, bool cameraFollows = false)
    {
        // A walk still held by a routine keeps its object; only then is another one made.
        WalkRoutine w;
        if (walkRoutine == null) w = walkRoutine = new WalkRoutine(this);
        else if (!walkRoutine.InUse) w = walkRoutine;
        else w = new WalkRoutine(this);
        w.Begin(navMap, destination);
        return w;
    }

    /// <summary>A walk that stopped between tiles: back on the node reached, standing there.</summary>
    void SettleOnCurrentNode()
    {
        var node = charPosInfo?.currentNode;
        if (node == null) return;
        if (node.tileInfo != null && !IsSidewalk(node)) node.tileInfo.isOccupied = true;
        if (GetPosFromNode(node) is { } p) SetCharacterPosition(p);
        if (IsAlive && !ZorirOut)
        {
            Play(characterSpineFront, StandingAnimation, true);
            Play(characterSpineBack, StandingAnimation, true);
        }
    }

    /// <summary>
    /// The walk as a resumable step machine. Disposing it while suspended (a stopped routine) releases what it
    /// holds, as a finally block would.
    /// </summary>
    sealed class WalkRoutine : IEnumerator, IDisposable
    {
        enum Step { Start, Searched, Walking, Resting, Done }

        readonly AnimatedCharacter c;
        NavigationMap? map;
        Node? origin, destination;
        bool sidewalk, found, leftOrigin, arrived;
        TileFields? reserved;
        int request, k, previousZone;
        Vector3 target;
        Vector2 dir;
        float last;
        Step step = Step.Done;
        object? current;

        public WalkRoutine(AnimatedCharacter c) { this.c = c; }

        public bool InUse { get; private set; }
        public object? Current => current;

        public void Begin(NavigationMap? navMap, Node? goal)
        {
            map = navMap; destination = goal; origin = null;
            sidewalk = found = leftOrigin = arrived = false;
            reserved = null;
            request = k = previousZone = 0;
            current = null;
            step = Step.Start;
            InUse = true;
        }

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            bool more;
            try { more = Advance(); }
            catch { Release(); throw; }
            if (!more) Release();
            return more;
        }

        public void Dispose() { if (InUse) Release(); }

        /// <summary>Whatever ended the walk: no reservation is left behind, and a character between tiles stands on its node.</summary>
        void Release()
        {
            if (step == Step.Done && !InUse) return;
            step = Step.Done;
            current = null;
            if (leftOrigin) c.IsWalking = false;
            if (reserved != null) reserved.isGoingToBeOccupied = false;
            reserved = null;
            if (leftOrigin && !arrived) c.SettleOnCurrentNode();
            map = null; origin = destination = null;
            InUse = false;
        }

        bool Advance()
        {
            switch (step)
            {
                case Step.Start:
                    c.walkSuccess = false;
                    origin = c.charPosInfo?.currentNode;
                    if (map == null || destination == null || origin == null) return false;
                    c.desiredDestination = destination.tileInfo;
                    if (ReferenceEquals(origin, destination))
                    {
                        if (origin.tileInfo != null) origin.tileInfo.isGoingToBeOccupied = false;
                        return false;
                    }
                    sidewalk = c.IsSidewalk(destination);
                    return Search();
                case Step.Searched:
                    // Someone may have been put on the goal during the pause.
                    if (found && reserved != null && reserved.isOccupied)
                    {
                        reserved.isGoingToBeOccupied = false;
                        reserved = null;
                        found = false;
                    }
                    request++;
                    if (!found && request < 3) return Search();
                    if (found) { StartWalking(); return NextNode(); }
                    if (origin!.tileInfo != null) origin.tileInfo.isGoingToBeOccupied = false;
                    return Rest();
                case Step.Walking:
                {
                    float d = Planar(c.FigurePosition, target);
                    if (d <= last)
                    {
                        last = d;
                        if (last > WalkNodeTolerance) return Stride();
                    }
                    ReachNode();
                    return NextNode();
                }
                case Step.Resting:
                    c.ToIdlePosition(false);
                    step = Step.Done;
                    return false;
                default:
                    return false;
            }
        }

        bool Search()
        {
            found = map!.GetPath(origin!, destination!, c.route) && c.route.Count > 1;
            if (found && !sidewalk && destination!.tileInfo != null)
            {
                destination.tileInfo.isGoingToBeOccupied = true;
                reserved = destination.tileInfo;
            }
            step = Step.Searched;
            current = Yielders.WaitFor(1f);
            return true;
        }

        void StartWalking()
        {
            c.walkSuccess = true;
            c.IsWalking = true;
            c.characterSpineFront?.gameObject.SetActive(true);
            c.characterSpineBack?.gameObject.SetActive(true);
            Play(c.characterSpineFront, c.WalkingAnimation, true);
            Play(c.characterSpineBack, c.WalkingAnimation, true);
            c.ShowView(c.ShowsBack);
            if (origin!.tileInfo != null) { origin.tileInfo.isOccupied = false; origin.tileInfo.isGoingToBeOccupied = false; }
            leftOrigin = true;
            c.facingAngle = 0;
            previousZone = origin.idZone;
            k = 0;
        }

        /// <summary>Aims at the next node of the route, or arrives when there is none.</summary>
        bool NextNode()
        {
            while (++k < c.route.Count)
            {
                var node = c.route[k];
                target = c.GetPosFromNode(node) ?? c.FigurePosition;
                var fp = c.FigurePosition;
                var d2 = new Vector2(target.X - fp.X, target.Y - fp.Y);
                dir = d2.Length() <= 0.00001f ? Vector2.Zero : Vector2.Normalize(d2);
                if (node.idZone != previousZone)
                {
                    c.sorter?.UpdateZone(c.tasksManager?.ZoneManager(node.idZone));
                    previousZone = node.idZone;
                }
                c.Face(dir);
                last = Planar(c.FigurePosition, target);
                if (last > WalkNodeTolerance) return Stride();
                ReachNode();
            }
            Arrive();
            return Rest();
        }

        bool Stride()
        {
            float dt = Time.deltaTime;
            var p = c.FigurePosition;
            c.SetCharacterPosition(new Vector3(p.X + dir.X * c.characterVelocity * dt, p.Y + dir.Y * c.characterVelocity * dt, p.Z));
            step = Step.Walking;
            current = null;
            return true;
        }

        void ReachNode()
        {
            var node = c.route[k];
            c.SetCharacterPosition(target);
            if (c.charPosInfo != null) { c.charPosInfo.currentNode = node; c.charPosInfo.currentTileFields = node.tileInfo; }
        }

        void Arrive()
        {
            var goal = destination!;
            if (goal.tileInfo != null)
            {
                if (!sidewalk) goal.tileInfo.isOccupied = true;
                goal.tileInfo.isGoingToBeOccupied = false;
            }
            reserved = null;
            arrived = true;
            c.IsWalking = false;
            c.SavePosition(goal);
        }

        bool Rest()
        {
            if (!c.ZorirOut) c.PlayOnCurrent(c.StandingAnimation, true);
            step = Step.Resting;
            current = Yielders.WaitFor(0.1f);
            return true;
        }
    }
}
