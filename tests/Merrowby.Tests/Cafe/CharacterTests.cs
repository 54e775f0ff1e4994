/*
 * Exercises cafe characters as they walk, face, dress, sit, pay and sort, on floors small enough
 * to follow tile by tile. CastWorld ties a CafeTestWorld to a TasksManager, a director and one
 * NavigationMap, and Person stands a figure on a tile. Most tests start a routine on a character,
 * step the host until it reaches some moment or ends, and then look at the tiles. Tiles carry two
 * flags, isOccupied for something standing there and isGoingToBeOccupied for a walk's reserved
 * goal, and tests set them by hand to play furniture or another walker.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Metagame;

namespace Merrowby.Tests.Cafe;

/// <summary>A small cafe with a director, a graph and people on it.</summary>
sealed class CastWorld : IDisposable
{
    public readonly CafeTestWorld W;
    public readonly TasksManager Tasks;
    public readonly MetagameAnimationManager Director;
    public readonly NavigationMap Map;

    public CastWorld(params (int d1, int d2)[] zone1Floors)
    {
        W = new CafeTestWorld(0, 1);
        W.Zone(0, (1, 1));
        W.Zone(1, zone1Floors.Length > 0 ? zone1Floors : new[] { (3, 3) });
        Tasks = new SceneObject("Tasks").AddComponent<TasksManager>();
        Tasks.zoneManagers = W.Zones;
        // The map is built from the zones, so they are laid first; the director and the tasks
        // manager then get the same map, so that they agree on nodes.
        Map = new NavigationMap(W.Zones);
        Director = new SceneObject("Director").AddComponent<MetagameAnimationManager>();
        Director.tasksManager = Tasks;
        Director.navMap = Map;
        Tasks.navMap = Map;
    }

    /// <summary>
    /// Takes the cell first, whereas NodeAt wants zone and floor first; the defaults mean floor 0
    /// of zone 1.
    /// </summary>
    public Node Node(int i, int j, int floor = 0, int zone = 1) => Map.NodeAt(zone, floor, i, j)!;
    public TileFields Tile(int i, int j, int floor = 0, int zone = 1) => W.Zones[zone]!.Floor(floor)!.Tile(i, j)!;

    /// <summary>A customer standing on (i, j) of zone 1, its tile occupied.</summary>
    public AnimatedCharacter Person(int i, int j, string kind = CharacterFactory.ClientMan)
    {
        var c = CharacterFactory.Create(kind, null);
        c.tasksManager = Tasks;
        c.metagameAnimationManager = Director;
        // Taking the id from the director's counter and advancing it keeps ids distinct within one
        // world.
        c.id = Director.lastClientID++;
        var n = Node(i, j);
        // Node, tile flag and position describe the same standing place and are set together. The
        // figure is not put in clientsInShop; a test that needs it there adds it.
        c.charPosInfo!.currentNode = n;
        n.tileInfo!.isOccupied = true;
        c.SetCharacterPosition(n.tileInfo.Position);
        return c;
    }

    /// <summary>
    /// Counts over both zones, so a goal that a finished or stopped walk failed to give back shows
    /// up as more than zero.
    /// </summary>
    public int Reserved() => Map.Nodes.Count(n => n.tileInfo!.isGoingToBeOccupied);
    public int Occupied() => Map.Nodes.Count(n => n.tileInfo!.isOccupied);

    public void Dispose() => W.Dispose();
}

public class CharacterTests
{
    [Fact]
    public void A_walk_ends_on_its_goal_frees_its_origin_and_saves_where_Ziza_stopped()
    {
        using var c = new CastWorld((3, 3));
        var ziza = c.Person(0, 0, CharacterFactory.Ziza);
        var goal = c.Node(2, 2);
        var walk = ziza.StartRoutine(ziza.Walk(c.Map, goal));
        c.W.Host.Step();
        // One frame is enough for the reservation, although the figure itself sets off only about
        // a second later.
        Assert.True(c.Tile(2, 2).isGoingToBeOccupied, "the goal is reserved as its route is found");
        Assert.False(ziza.IsWalking, "the second before a walk is no walking");
        Assert.True(c.W.Host.StepUntil(() => ziza.IsWalking, 120));
        Assert.True(c.W.Host.StepUntil(() => !walk.IsRunning, 600));
        Assert.False(ziza.IsWalking);
        Assert.True(ziza.walkSuccess);
        Assert.Same(goal, ziza.charPosInfo!.currentNode);
        Assert.True(c.Tile(2, 2).isOccupied);
        Assert.False(c.Tile(0, 0).isOccupied);
        Assert.Equal(0, c.Reserved());
        // In the order i, j, floor, zone: tile (2, 2) of floor 0 in zone 1.
        Assert.Equal((2, 2, 0, 1), (c.W.Progress.iMainCharacter, c.W.Progress.jMainCharacter, c.W.Progress.floorGeneratorIndexMainCharacter, c.W.Progress.zoneIndexMainCharacter));
        Assert.Equal(goal.tileInfo!.Position.X, ziza.FigurePosition.X, 3);
    }

    [Fact]
    public void Walks_that_cannot_go_or_are_stopped_leave_no_tile_reserved_and_the_walker_on_a_node()
    {
        using var c = new CastWorld((3, 3));
        // To its own tile: at once, nothing reserved, no success.
        var a = c.Person(0, 0);
        var self = a.StartRoutine(a.Walk(c.Map, c.Node(0, 0)));
        // No frame has been stepped, so the walk must be over by the time StartRoutine returns.
        Assert.False(self.IsRunning);
        Assert.False(a.walkSuccess);

        // A goal another walker holds: three requests one second apart, then it stays put.
        var b = c.Person(2, 2);
        // No walker stands behind this reservation, so it stays until the test clears it below.
        c.Tile(1, 1).isGoingToBeOccupied = true;
        var blocked = b.StartRoutine(b.Walk(c.Map, c.Node(1, 1)));
        // 150 frames are two and a half seconds, past the requests at 0, 1 and 2 seconds, and the
        // walk must still be running; it then gets two more seconds to give up.
        c.W.Host.Step(60 * 2 + 30);
        Assert.True(blocked.IsRunning);
        Assert.True(c.W.Host.StepUntil(() => !blocked.IsRunning, 120));
        Assert.False(b.walkSuccess);
        Assert.Same(c.Node(2, 2), b.charPosInfo!.currentNode);
        Assert.True(c.Tile(2, 2).isOccupied);
        c.Tile(1, 1).isGoingToBeOccupied = false;

        // Stopped halfway: the goal is given back and the walker stands on the node it reached.
        var walk = a.StartRoutine(a.Walk(c.Map, c.Node(2, 0)));
        // 80 frames are the second before setting off and a third of a second on the way, so the
        // stop comes between start and goal.
        c.W.Host.Step(60 + 20);
        Assert.True(a.IsWalking);
        a.StopAllRoutines();
        Assert.False(a.IsWalking);
        Assert.Equal(0, c.Reserved());
        var at = a.charPosInfo!.currentNode!;
        Assert.True(at.tileInfo!.isOccupied);
        Assert.Equal(at.tileInfo.Position.X, a.FigurePosition.X, 3);
        Assert.Equal("Idle01", a.CurrentAnimation);

        // Destroyed mid-walk by the director: nothing of it stays on the floor.
        c.Director.clientsInShop.Add(a);
        a.StartRoutine(a.Walk(c.Map, c.Node(0, 2)));
        // Again just past the waiting second, so that the figure is destroyed while it holds a
        // reservation.
        c.W.Host.Step(60 + 10);
        c.Director.DestroyClient(a);
        c.W.Host.Step();
        Assert.Equal(0, c.Reserved());
        Assert.Equal(1, c.Occupied()); // b's tile only
    }

    [Fact]
    public void Two_walkers_asking_for_the_same_goal_within_a_second_never_both_take_it()
    {
        using var c = new CastWorld((3, 3));
        var a = c.Person(0, 0);
        var b = c.Person(0, 2);
        // (0, 0) and (0, 2) mirror each other about the goal's column, so neither walker has the
        // shorter way.
        var ra = a.StartRoutine(a.Walk(c.Map, c.Node(2, 1)));
        var rb = b.StartRoutine(b.Walk(c.Map, c.Node(2, 1)));
        Assert.True(c.W.Host.StepUntil(() => !ra.IsRunning && !rb.IsRunning, 900));
        // Exclusive or: exactly one of the two succeeds, and both failing is as wrong as both
        // arriving.
        Assert.True(a.walkSuccess ^ b.walkSuccess);
        // One tile for the winner and one for the loser; two figures on the same goal would count
        // as one.
        Assert.Equal(2, c.Occupied());
        Assert.Equal(0, c.Reserved());
    }

    /// <summary>
    /// The sign of y picks the view, back for a positive one, and the sign of x decides whether it
    /// is turned by 180 degrees. The views are mirrored: the back view is unturned for positive x,
    /// the front view for negative x. So (1, 1) gives back at 0 and (1, -1) gives front at 180.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true, 0)]
    [InlineData(-1, 1, true, 180)]
    [InlineData(-1, -1, false, 0)]
    [InlineData(1, -1, false, 180)]
    public void Facing_follows_the_signs_of_the_step_and_a_zero_component_keeps_the_last(float x, float y, bool back, float angle)
    {
        using var c = new CastWorld((3, 3));
        var a = c.Person(0, 0);
        a.Face(new Vector2(x, y));
        Assert.Equal(back, a.ShowsBack);
        Assert.Equal(angle, a.characterSpine!.transform.localEulerAngles.Y);
        // A negative y alone would ask for the front view, but with x at zero the whole facing
        // stays: after (1, 1) the back is still shown.
        a.Face(new Vector2(0, -1));
        Assert.Equal(back, a.ShowsBack);
        Assert.Equal(angle, a.characterSpine!.transform.localEulerAngles.Y);
    }

    [Fact]
    public void A_random_walk_with_every_tile_taken_ends_without_walking()
    {
        using var c = new CastWorld((2, 2));
        // The zone is made walkable so that the taken tiles, and not the zone, are what prevents
        // the walk.
        c.W.Zones[1]!.isWalkable = true;
        var a = c.Person(0, 0, CharacterFactory.Ziza);
        foreach (var n in c.Map.Nodes) n.tileInfo!.isOccupied = true;
        var r = a.StartRoutine(a.RandomWalk(true));
        Assert.True(c.W.Host.StepUntil(() => !r.IsRunning, 10));
        Assert.Same(c.Node(0, 0), a.charPosInfo!.currentNode);
    }

    /// <summary>Draws handed out in order.</summary>
    sealed class Draws : System.Random
    {
        readonly Queue<int> q;
        public Draws(params int[] d) { q = new Queue<int>(d); }
        /// <summary>
        /// The range is ignored while the queue lasts, so a listed draw must fit the choice it
        /// feeds; after that the lowest value is returned. The other overloads of Next are not
        /// scripted.
        /// </summary>
        public override int Next(int min, int max) => q.Count > 0 ? q.Dequeue() : min;
    }


    /// <summary>
    /// Draws count from 0 and part names from 1. In the first row hair 4 gives hair5 and top 2
    /// gives top3, then 1 picks the shirt colour and 9 the hair colour. In the second, top 0 gives
    /// top1, which uses up no colour draw, so the 3 goes straight to the hair.
    /// </summary>
    [Theory]
    // tone, head, hair, top, jeans, shoes, then colour draws
    [InlineData(true, new[] { 0, 0, 4, 2, 0, 0, 1, 9 }, "top3", "hair5", true)]
    [InlineData(true, new[] { 0, 0, 2, 0, 0, 0, 3 }, "top1", "hair3", false)]
    public void A_womans_look_tints_her_top_and_hair_by_her_parts(bool woman, int[] draws, string top, string hair, bool hairBackTinted)
    {
        using var c = new CastWorld((3, 3));
        var a = c.Person(0, 0, CharacterFactory.ClientWoman);
        // The scripted draws must be in place before GenerateSkins, which takes its choices from
        // rnd.
        a.rnd = new Draws(draws);
        a.GenerateSkins(1000, woman);
        Assert.Equal(top, a.chosenParts[3]);
        Assert.Equal(hair, a.chosenParts[2]);
        var front = a.characterSpineFront!.Skeleton;
        // hair5 is coloured from one palette and hair3 from another, so the expected colour
        // depends on the part as well as on the draw.
        var hairColour = hair == "hair5" ? AnimatedCharacter.Html(AnimatedCharacter.womanHairColors1_2_5[9]) : AnimatedCharacter.Html(AnimatedCharacter.womanHairColors3_4[3]);
        Assert.Equal(hairColour, front.FindSlot("Head01")!.color);
        Assert.Equal(hairBackTinted, front.FindSlot("HairBack")!.color == hairColour);
        if (top == "top3") Assert.Equal(AnimatedCharacter.Html(AnimatedCharacter.womanShirtColors[1]), front.FindSlot("B_LeftArm")!.color);
        Assert.Null(a.characterSpineBack!.Skeleton.FindSlot("Face")); // the back view has no face slot at all
        Assert.All(a.clientSkinBack!.Attachments, e => Assert.NotEqual("Face", e.name));
    }

    /// <summary>
    /// In both rows tone 1 gives black and head 0 gives blackHead1. The first row goes on with
    /// jeans 1 and shoes 2, that is jeans2 and shoes3, and leaves four colour draws; the second
    /// takes jeans 0 and shoes 0 and leaves two.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 0, 0, 0, 1, 2, 5, 3, 4, 6 }, true)]   // jeans2 + shoes3: trousers and shoes tinted
    [InlineData(new[] { 1, 0, 0, 0, 0, 0, 3, 2 }, false)]        // shoes1: the part's own shoe colour stays
    public void A_mans_look_tints_trousers_shirt_shoes_and_hair_by_his_parts(int[] draws, bool tinted)
    {
        using var c = new CastWorld((3, 3));
        var a = c.Person(0, 0);
        a.rnd = new Draws(draws);
        a.GenerateSkins(1000, false);
        var front = a.characterSpineFront!.Skeleton;
        var back = a.characterSpineBack!.Skeleton;
        // White is the colour of an untinted slot, so anything else means that a tint was applied.
        Assert.Equal(tinted, front.FindSlot("Jeans03/Leg01")!.color != Color.white);
        Assert.Equal(tinted, back.FindSlot("Talon")!.color != Color.white);
        Assert.NotEqual(Color.white, back.FindSlot("T-ShirtBody")!.color);
        Assert.Equal("black", a.chosenParts[0]);
        Assert.Equal("blackHead1", a.chosenParts[1]);
    }

    /// <summary>
    /// The seat stands at (1, 1). A FrontLeft chair is approached from (0, 1), or from (2, 1) when
    /// that is taken; a FrontRight chair from (1, 0), then (1, 2). A sofa has one approach, (1, 0)
    /// for FrontLeft and (2, 1) for FrontRight, so no row takes a sofa's first tile.
    /// </summary>
    [Theory]
    [InlineData(false, CharacterOrientation.FrontLeft, false, 0, 1)]
    [InlineData(false, CharacterOrientation.FrontLeft, true, 2, 1)]
    [InlineData(false, CharacterOrientation.FrontRight, false, 1, 0)]
    [InlineData(false, CharacterOrientation.FrontRight, true, 1, 2)]
    [InlineData(true, CharacterOrientation.FrontLeft, false, 1, 0)]
    [InlineData(true, CharacterOrientation.FrontRight, false, 2, 1)]
    public void A_seat_is_approached_from_the_tiles_its_kind_and_orientation_name(bool sofa, CharacterOrientation o, bool firstTaken, int ei, int ej)
    {
        using var c = new CastWorld((3, 3));
        var seat = new SceneObject("Seat").AddComponent<TaskSpriteGridInfo>();
        seat.isSofa = sofa; seat.orientation = o; seat.i = 1; seat.j = 1;
        var floor = c.W.Zones[1]!.Floor(0);
        if (firstTaken)
        {
            // The seat's own first answer is occupied, so the second call has to name the other
            // side.
            var first = AnimatedCharacter.SeatApproach(seat, floor)!.Value;
            floor!.Tile(first.i, first.j)!.isOccupied = true;
        }
        Assert.Equal((ei, ej), AnimatedCharacter.SeatApproach(seat, floor));
        seat.orientation = CharacterOrientation.BackLeft;
        // A seat facing BackLeft has no approach, and the answer is null instead of a tile.
        Assert.Null(AnimatedCharacter.SeatApproach(seat, floor));
    }

    [Fact]
    public void A_customer_sits_for_fifteen_seconds_and_a_failed_seat_walk_gives_the_seat_back()
    {
        using var c = new CastWorld((3, 3));
        var seat = new SceneObject("Seat").AddComponent<TaskSpriteGridInfo>();
        seat.orientation = CharacterOrientation.FrontLeft; seat.i = 1; seat.j = 1; seat.zoneIndex = 1; seat.tasksManager = c.Tasks;
        seat.transform.position = c.Tile(1, 1).Position;
        // The seat's own tile is marked by hand, as furniture would have it.
        c.Tile(1, 1).isOccupied = true;
        c.Tasks.chairs.Add(seat);
        var a = c.Person(2, 2);
        var r = a.StartRoutine(a.Sit(-1));
        // The seat is claimed as the routine starts, before the walk, so no other customer can
        // pick it in the meantime.
        Assert.True(seat.isOccupied);
        Assert.True(c.W.Host.StepUntil(() => a.CurrentAnimation == "Sit02_Idle01", 600));
        double sat = c.W.Host.Engine.TimeState.time;
        Assert.True(c.W.Host.StepUntil(() => a.CurrentAnimation == "Walk01", 1200));
        // Measured from the first frame seen sitting to the first frame seen walking; the tenth of
        // a second either way allows for a few frames.
        Assert.InRange(c.W.Host.Engine.TimeState.time - sat, 14.9, 15.1);
        Assert.True(c.W.Host.StepUntil(() => !r.IsRunning, 300));
        Assert.False(seat.isOccupied);
        Assert.Null(a.currentOccupation);

        // The approach tile is held by someone else's walk: the seat walk fails and the seat is free again.
        var b = c.Person(2, 0);
        // (0, 1) and (2, 1) are the two approaches of this FrontLeft chair, so with both reserved
        // there is no tile from which to sit down.
        c.Tile(0, 1).isGoingToBeOccupied = true;
        c.Tile(2, 1).isGoingToBeOccupied = true;
        var r2 = b.StartRoutine(b.Sit(-1));
        Assert.True(c.W.Host.StepUntil(() => !r2.IsRunning || !seat.isOccupied, 600));
        Assert.False(seat.isOccupied);
    }

    [Fact]
    public void A_paying_customer_gets_the_coin_sparkle_for_the_visit_and_it_goes_afterwards()
    {
        using var c = new CastWorld((3, 3));
        var director = c.Director;
        director.payPS = Merrowby.Platform.Particles.ParticleSystem.Create(new() { name = "PaySparkle", loop = true, playOnAwake = false });
        // Switched off beforehand, so that finding it active later can only be the work of the
        // visit.
        director.payPS.gameObject.SetActive(false);
        var cashier = new SceneObject("Cashier").AddComponent<TaskSpriteGridInfo>();
        cashier.orientation = CharacterOrientation.FrontLeft; cashier.i = 1; cashier.j = 1; cashier.zoneIndex = 1; cashier.tasksManager = c.Tasks;
        cashier.transform.position = c.Tile(1, 1).Position;
        c.Tile(1, 1).isOccupied = true;
        var a = c.Person(2, 2);
        a.metagameAnimationManager = director;
        var r = a.StartRoutine(a.BasicClientInteraction(cashier, isPaying: true));
        Assert.True(c.W.Host.StepUntil(() => director.payPS.gameObject.activeSelf, 600), "no sparkle over the paying customer");
        Assert.True(c.W.Host.StepUntil(() => !r.IsRunning, 600));
        Assert.False(director.payPS.gameObject.activeSelf);
    }

    [Fact]
    public void Customers_walking_at_random_and_drawn_allocate_nothing_once_warm()
    {
        using var c = new CastWorld((6, 6));
        var zone = c.W.Zones[1]!;
        zone.isWalkable = true;
        // Random walks need somewhere to go, so the floors are marked for it along with the
        // walkable zone.
        foreach (var f in zone.Floors) f.isFloorOfTask = true;
        var render = RenderWorld.Of(c.W.Host.Engine);
        // Building the picture is made part of each step, so what drawing allocates is counted
        // too.
        c.W.Host.Engine.Render = () => render.Build(1280, 720);
        var people = new List<AnimatedCharacter>();
        for (int k = 0; k < 6; k++)
        {
            var p = c.Person(k, k % 2);
            people.Add(p);
            p.StartRoutine(Wander(p));
        }
        // Long enough for every walker to have started and ended many walks, so the reused pieces (walks, animation
        // entries, the routines that run them) have reached their number.
        c.W.Host.Step(4800);
        var seen = people.Select(p => p.charPosInfo!.currentNode).ToList();
        long bytes = 0;
        for (int i = 0; i < 1200; i++)
        {
            // Read right before and after the step, so the test's own allocations stay out of the
            // sum over 1200 frames, about 20 seconds.
            long before = GC.GetAllocatedBytesForCurrentThread();
            c.W.Host.Step();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Zero bytes would prove nothing if nobody moved. Only start and end nodes are compared,
        // so a walker back where it began counts as still, and three of the six are enough.
        Assert.True(people.Where((p, k) => p.charPosInfo!.currentNode != seen[k]).Count() >= 3, "the customers did not walk");
        Assert.Equal(0, bytes);

        static System.Collections.IEnumerator Wander(AnimatedCharacter p)
        {
            while (true)
            {
                yield return p.RandomWalk(false);
                yield return Yielders.WaitFor(0.3f);
            }
        }
    }

    // Strips as (x, y, width, order); the figure stands at (1, 0) with its floor at y 0.
    public static TheoryData<string, (float x, float y, float w, int order)[], int> Strips => new()
    {
        { "none: its own default", new (float, float, float, int)[0], 50 },
        { "below a strip it stands in front", new[] { (0f, 1f, 2f, 100) }, 107 },
        { "above a strip it stands behind", new[] { (0f, -1f, 2f, 100) }, 99 },
        { "strips it is not over or far from count for nothing", new[] { (3f, 1f, 2f, 100), (0f, 12f, 2f, 300) }, 50 },
        { "the first strip sets the start, the next push it", new[] { (0f, 1f, 2f, 100), (0f, -1f, 2f, 200) }, 107 },
        { "in the other order the other start wins", new[] { (0f, -1f, 2f, 200), (0f, 1f, 2f, 100) }, 199 },
    };

    /// <summary>
    /// With the figure at y 0, a strip of order 100 at y 1 puts it in front, 100 + 7 = 107, and one
    /// at y -1 puts it behind, 100 - 1 = 99. The first strip that counts sets the order and later
    /// ones move it only if it breaks their rule: 107 is already behind a strip of 200, so it
    /// stays, and in the other order 199 is already in front of 100.
    /// </summary>
    [Theory]
    [MemberData(nameof(Strips))]
    public void A_figure_sorts_in_front_of_or_behind_the_strips_and_figures_around_it(string why, (float x, float y, float w, int order)[] strips, int want)
    {
        using var c = new CastWorld((3, 3));
        var a = c.Person(0, 0);
        var sorter = a.GetComponent<SortingOrderCharacter>()!;
        sorter.ac = a;
        sorter.metagameAnimationManager = c.Director;
        a.GenerateFloor();
        a.SetCharacterPosition(new Vector3(1, 0, 0));
        // The order expected whenever no strip counts.
        a.defaultSortingOrder = 50;
        // Emptied first, so that only the strips of this row take part.
        sorter.sprFloorSortingOrder.Clear();
        foreach (var (x, y, w, order) in strips)
            sorter.sprFloorSortingOrder.Add(new SpriteFloorSortOrder(new List<SpriteFloor> { new(x, y, w, "strip") }, order));
        // Called directly, so the order is worked out once from these strips without stepping the
        // host.
        sorter.Update();
        Assert.True(want == a.spriteFloorSortOrder!.sortingOrder, $"{why}: {a.spriteFloorSortOrder.sortingOrder}");
    }
}
