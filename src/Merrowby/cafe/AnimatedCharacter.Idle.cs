/*
 * Runs the unprompted behaviour of two cafe characters as nested coroutines. Each loop waits,
 * checks that the character is neither busy nor forbidden to idle, then runs one act to its end
 * before waiting again. Working and sweeping hand their movement on to Walk, and DrawRandomWalk
 * supplies the goal of a random walk by weighing free tiles. The flags isMoving, isIdling and
 * canIdle are shared with the priority acts, which stop these routines and restart the loop
 * afterwards.
 */
using System.Collections;
using System.Numerics;

namespace Merrowby.Metagame;

/// <summary>How Ziza and Zorir pass their time: working, the tablet, a line, a sweep after a random walk.</summary>
public partial class AnimatedCharacter
{
    public IEnumerator UpdateZiza()
    {
        while (true)
        {
            // The flags are read after the wait, so a change made during it still counts.
            yield return Yielders.WaitFor(timeToMakeSomething);
            if (!isMoving && !isIdling && canIdle) yield return Idle();
        }
    }

    public IEnumerator UpdateZorir()
    {
        while (true)
        {
            yield return Yielders.WaitFor(timeToMakeSomething);
            if (!isMoving && !isIdling && canIdle) yield return IdleZorir();
        }
    }

    public IEnumerator Idle()
    {
        isIdling = true;
        try
        {
            // The upper bound is exclusive, so this draws 1 to 4 with equal odds, and 4 lands in
            // the default, the sweep. An act whose condition fails is not replaced: the character
            // stands until the loop's next turn.
            switch (rnd.Next(1, 5))
            {
                case 1:
                    if (tasksManager?.ZoneManager(charPosInfo?.currentNode?.idZone ?? -1)?.isWalkable == true) yield return Work();
                    break;
                case 2: yield return Tablet(); break;
                case 3:
                    if (zizaSentences.Count > 0 && talkBalloonRectTransform != null) yield return Talk(zizaSentences[rnd.Next(0, zizaSentences.Count)]);
                    break;
                default: yield return Sweep(); break;
            }
        }
        finally { isIdling = false; }
    }

    public IEnumerator IdleZorir()
    {
        if (ZorirOut) yield break;
        isIdling = true;
        try { yield return Sweep(); }
        finally { isIdling = false; }
    }

    public IEnumerator Work()
    {
        var tm = tasksManager;
        var tasks = tm?.interactableTasks;
        if (tm == null || tasks == null || tasks.Count == 0)
        {
            if (rnd.Next(1, 3) == 1) yield return Tablet();
            else yield return RandomWalk(true);
            yield break;
        }
        var id = tasks[rnd.Next(0, tasks.Count)];
        var zm = tm.ZoneManager(id.zone);
        var ti = zm != null && id.nTask >= 0 && id.nTask < zm.taskInfos.Count ? zm.taskInfos[id.nTask] : null;
        if (ti == null) yield break;
        yield return Walk(metagameAnimationManager?.navMap, metagameAnimationManager?.navMap?.NodeAt(ti.zoneIndex, ti.floorGeneratorIndex, ti.i, ti.j));
        // walkSuccess turns true only when the walk sets out on a found route. After three
        // searches without one it stays false, and the work animation is not played away from the
        // task.
        if (!walkSuccess) yield break;
        string anim;
        // "Working" goes with the front view and "Working01" with the back one, and the half turn
        // gives the other side. An unlisted orientation keeps the view the walk left showing.
        switch (ti.orientation)
        {
            case CharacterOrientation.FrontLeft: ShowView(false); SetCharacterOrientation(Vector3.Zero); anim = "Working"; break;
            case CharacterOrientation.FrontRight: ShowView(false); SetCharacterOrientation(TileFields.MirrorEuler); anim = "Working"; break;
            case CharacterOrientation.BackLeft: ShowView(true); SetCharacterOrientation(TileFields.MirrorEuler); anim = "Working01"; break;
            case CharacterOrientation.BackRight: ShowView(true); SetCharacterOrientation(Vector3.Zero); anim = "Working01"; break;
            default: SetCharacterOrientation(Vector3.Zero); anim = "Working01"; break;
        }
        PlayOnCurrent(anim, true);
        yield return Yielders.WaitFor(4f);
        ToIdlePosition(false);
    }

    public IEnumerator Tablet()
    {
        ShowView(false);
        Play(characterSpineFront, "Idle02", true);
        yield return Yielders.WaitFor(4f);
        PlayOnCurrent("Idle01", true);
    }

    /// <summary>
    /// The broom plays in the view the walk left showing. When no tile can be drawn, the walk ends
    /// after its short wait and the sweep happens on the spot.
    /// </summary>
    public IEnumerator Sweep()
    {
        yield return RandomWalk(true);
        PlayOnCurrent("Broom", true);
        yield return Yielders.WaitFor(4f);
        if (!ZorirOut) PlayOnCurrent(StandingAnimation, true);
    }

    /// <summary>
    /// Walks to a free tile drawn at random. The free candidates are listed first, each weighted as the draw of
    /// a zone, a floor and a tile with redraws would weigh it, so the walk never loops when nothing is free.
    /// </summary>
    public IEnumerator RandomWalk(bool isMainCharacter)
    {
        // One reusable walk per character; only a walk still held by a routine makes another.
        RandomWalkRoutine w;
        if (randomWalk == null) w = randomWalk = new RandomWalkRoutine(this);
        else if (!randomWalk.InUse) w = randomWalk;
        else w = new RandomWalkRoutine(this);
        // Marks the routine as in use before anyone steps it, so another call in between gets a
        // different object. A routine not begun rests at step 2 and would end at its first
        // MoveNext.
        w.Begin(isMainCharacter);
        return w;
    }

    RandomWalkRoutine? randomWalk;

    /// <summary>A frame's wait, then the walk to the tile drawn (none when nothing is free).</summary>
    sealed class RandomWalkRoutine : IEnumerator, IDisposable
    {
        readonly AnimatedCharacter c;
        bool isMainCharacter;
        int step = 2;
        object? current;

        public RandomWalkRoutine(AnimatedCharacter c) { this.c = c; }

        public bool InUse { get; private set; }
        public object? Current => current;

        public void Begin(bool isMain)
        {
            isMainCharacter = isMain;
            step = 0;
            current = null;
            InUse = true;
        }

        /// <summary>
        /// Step 0 waits, step 1 draws the tile and yields the walk for the host to run. Step 2
        /// matches no case and falls through to Dispose, as does a draw that found nothing.
        /// </summary>
        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    step = 1;
                    current = Yielders.FixedUpdate;
                    return true;
                case 1:
                    var walk = c.DrawRandomWalk(isMainCharacter);
                    if (walk == null) break;
                    step = 2;
                    current = walk;
                    return true;
            }
            Dispose();
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            step = 2;
            current = null;
            InUse = false;
        }
    }

    /// <summary>The walk to a free tile drawn at random, or none when the cafe has nowhere to go.</summary>
    IEnumerator? DrawRandomWalk(bool isMainCharacter)
    {
        var tm = tasksManager;
        var map = metagameAnimationManager?.navMap;
        if (tm == null || map == null) return null;
        var current = charPosInfo?.currentNode;
        int only = -1;
        // A main character in a zone that is not walkable stays there: that zone alone is searched
        // and the walkable test is waived.
        if (isMainCharacter && current != null && tm.ZoneManager(current.idZone)?.isWalkable != true) only = current.idZone;
        // Serves as an exclusive bound on zone numbers: a count of 4 tries zones 1, 2 and 3.
        int openCount = ProgressManager.manager?.openZonesIDs.Count ?? tm.zoneManagers.Count;
        double total = 0;
        // The first pass adds up the weights; the second draws a point within that total and
        // returns the tile at which the running sum reaches it. Both must visit the same tiles in
        // the same order with the same tests, or the point could lie beyond the second sum.
        for (int pass = 0; pass < 2; pass++)
        {
            double pick = pass == 1 ? rnd.NextDouble() * total : 0;
            double sum = 0;
            int zones = 0;
            if (only < 0)
                for (int z = 1; z < openCount; z++) if (tm.ZoneManager(z)?.isWalkable == true) zones++;
            for (int z = only >= 0 ? only : 1; z < (only >= 0 ? only + 1 : openCount); z++)
            {
                var zm = tm.ZoneManager(z);
                if (zm == null || (only < 0 && !zm.isWalkable)) continue;
                int floors = zm.Floors.Count;
                for (int f = 0; f < floors; f++)
                {
                    var fg = zm.Floors[f];
                    if (!fg.isFloorOfTask || fg.tiles.Count == 0) continue;
                    int taskFloors = 0;
                    for (int g = 0; g < floors; g++) if (zm.Floors[g].isFloorOfTask && zm.Floors[g].tiles.Count > 0) taskFloors++;
                    // Zones share equally, then their task floors, then the tiles of a floor. With
                    // two walkable zones of one task floor each, a tile on a 2 by 5 floor weighs 1
                    // / (2 * 1 * 10) = 0.05, and one on a 4 by 5 floor 0.025.
                    double w = 1.0 / (Math.Max(1, zones) * taskFloors * (fg.dim1 * fg.dim2));
                    for (int i = 0; i < fg.dim1; i++)
                        for (int j = 0; j < fg.dim2; j++)
                        {
                            var tile = fg.Tile(i, j);
                            // A goal reserved by someone still on the way counts as taken.
                            if (tile == null || tile.isOccupied || tile.isGoingToBeOccupied) continue;
                            if (!isMainCharacter && IsForbidden(zm, i, j, f, z)) continue;
                            sum += w;
                            if (pass == 1 && sum >= pick)
                            {
                                return Walk(map, map.NodeAt(z, f, i, j));
                            }
                        }
                }
            }
            total = sum;
            if (total <= 0) return null;
        }
        return null;
    }

    static bool IsForbidden(ZoneManager zm, int i, int j, int f, int z)
    {
        var list = zm.forbiddenTilesComponent?.forbiddenNodes;
        if (list == null) return false;
        for (int k = 0; k < list.Count; k++)
        {
            var n = list[k];
            if (n.i == i && n.j == j && n.floor == f && n.zone == z) return true;
        }
        return false;
    }
}
