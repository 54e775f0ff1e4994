/*
 * Plays the party, the greeting, the errand and the pet's return directly on a story manager,
 * without going through a story record. Cafe builds the world and joins the manager to its
 * director and tasks; the test then subscribes to the scene's end event, starts the scene and
 * steps frames. For the spoken scenes, Lines samples the balloons after each frame and turns them
 * into an ordered list of speakers. End events are counted, so a scene that ends twice fails as
 * surely as one that does not end.
 */
using Merrowby.Platform.Host;
using Merrowby.Tests.Cafe;
using Xunit;
using Merrowby.Metagame;

namespace Merrowby.Tests.Story;

/// <summary>The scenes that move the cafe's people, on the nine-zone cafe.</summary>
public class SceneCafeTests
{
    /// <summary>
    /// Resets the statics, then creates the host, the manager and the world in that order. The
    /// tweak is handed to the world's constructor, so progress is changed before the test gets the
    /// cafe. The caller disposes the returned world.
    /// </summary>
    static (NineZoneWorld w, StoryManager sm) Cafe(Action<ProgressManager>? tweak = null)
    {
        GameStatics.Reset();
        // The director is there first, so zones 4 and 8 hand it their scene points as they arrive.
        var host = HeadlessHost.Create();
        var sm = new SceneObject("StoryManager").AddComponent<StoryManager>();
        var w = new NineZoneWorld("Zone4Done", tweak, host);
        sm.metagameAnimationManager = w.Director;
        sm.tasksManager = w.World.tasks;
        w.Director.cameraManager ??= w.World.tasks.cameraManager;
        return (w, sm);
    }

    /// <summary>Who says what, in order, read off the talk balloons frame by frame.</summary>
    sealed class Lines
    {
        readonly List<(string who, AnimatedCharacter c)> cast = new();
        /// <summary>
        /// Characters are told apart by reference. The cast works because IEqualityComparer is
        /// contravariant, so a comparer of objects also serves for a class.
        /// </summary>
        readonly Dictionary<AnimatedCharacter, string?> last = new(ReferenceEqualityComparer.Instance as IEqualityComparer<AnimatedCharacter>);
        public readonly List<string> Said = new();

        public void Add(string who, AnimatedCharacter? c) { if (c != null) cast.Add((who, c)); }

        /// <summary>
        /// Notes a speaker when the visible text differs from that of the previous frame. A hidden
        /// balloon counts as null, so the frames null, "A", "A", null, "A" give two lines. Two
        /// balloons that change in the same frame are noted in cast order.
        /// </summary>
        public void Watch()
        {
            foreach (var (who, c) in cast)
            {
                string? now = c.IsAlive && c.BalloonShown ? c.talkBalloonText?.text : null;
                last.TryGetValue(c, out var before);
                if (now != null && now != before) Said.Add(who);
                last[c] = now;
            }
        }
    }

    /// <summary>
    /// Tests the condition before each step, so a scene that is already over takes no frames. The
    /// limit turns a stuck scene into a failed assertion.
    /// </summary>
    static void RunUntil(NineZoneWorld w, Func<bool> done, Lines? lines, int frames = 3000)
    {
        for (int k = 0; k < frames && !done(); k++)
        {
            w.Step();
            lines?.Watch();
        }
        Assert.True(done(), "the scene never ended");
    }

    /// <summary>
    /// With Zorir out, her two consecutive lines drop from the seven and the other five keep their
    /// order.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "clientZiza", "ziza", "clientZorir", "zorir", "zorir", "client1", "client2" })]
    [InlineData(false, new[] { "clientZiza", "ziza", "clientZorir", "client1", "client2" })]
    public void The_party_speaks_its_lines_in_order_and_skips_zorir_when_she_is_out(bool zorirIn, string[] expected)
    {
        var (w, sm) = Cafe(pm => pm.isZorirInShop = zorirIn);
        using var _ = w;
        Assert.NotNull(sm.partyConversation3);
        int ended = 0;
        sm.OnZorirPartyEnded += () => ended++;
        // A fixed seed makes the scene's random choices repeat from run to run.
        sm.sceneRandom = new Random(7);
        sm.EnjoyZorirParty();
        var lines = new Lines();
        lines.Add("ziza", w.Director.mainCharacter);
        if (zorirIn) lines.Add("zorir", w.Director.friendCharacter);
        var names = new[] { "clientZiza", "clientZorir", "client1", "client2" };
        // The first four guests are read before any frame is stepped, so the scene must have
        // placed them, in this order, by the time the call returns.
        for (int k = 0; k < 4; k++) lines.Add(names[k], sm.partyGuests[k]);
        RunUntil(w, () => ended > 0, lines);
        Assert.Equal(expected, lines.Said);
        Assert.Equal(1, ended);
        // The four named guests and one customer on each of the other party nodes.
        Assert.Equal(CafeNodes.Party.Length - 2, sm.partyGuests.Count);
        Assert.All(sm.partyGuests, g => Assert.Equal(4, g.charPosInfo!.currentNode!.idZone));
    }

    /// <summary>
    /// The number is the index of the viewer to destroy, with -1 for none. Destroying viewer 1
    /// removes only v1 from the expected lines.
    /// </summary>
    [Theory]
    [InlineData("with Zorir", true, -1, new[] { "ziza", "v0", "zorir", "v1", "v2", "ziza", "zorir", "v3" })]
    [InlineData("without Zorir", false, -1, new[] { "ziza", "v0", "v1", "v2", "ziza", "v3" })]
    [InlineData("a viewer gone on its way", true, 1, new[] { "ziza", "v0", "zorir", "v2", "ziza", "zorir", "v3" })]
    public void The_greeting_waits_for_the_viewers_and_skips_the_lines_of_those_missing(string row, bool zorirIn, int destroyed, string[] expected)
    {
        var (w, sm) = Cafe(pm => pm.isZorirInShop = zorirIn);
        using var _ = w;
        // The copy keeps each viewer's index steady when one is destroyed below.
        var viewers = w.Director.cinemaViewers.ToList();
        Assert.Equal(4, viewers.Count);
        Assert.Equal(4, sm.greetViewersConversations.Count);
        int ended = 0;
        sm.OnGreetViewersEnded += () => ended++;
        sm.GreetViewers();
        var lines = new Lines();
        lines.Add("ziza", w.Director.mainCharacter);
        if (zorirIn) lines.Add("zorir", w.Director.friendCharacter);
        for (int k = 0; k < 4; k++) lines.Add("v" + k, viewers[k]);
        // One frame passes first, so the viewer disappears while the greeting is already waiting.
        w.Step();
        if (destroyed >= 0) w.Director.DestroyClient(viewers[destroyed]);
        Assert.False(sm.allViewersInPosition, row);
        RunUntil(w, () => ended > 0, lines);
        Assert.Equal(expected, lines.Said);
        Assert.Equal(1, ended);
        Assert.True(sm.allViewersInPosition);
        // A second greeting starts from no one in place.
        sm.GreetViewers();
        Assert.False(sm.allViewersInPosition);
    }

    [Fact]
    public void The_errand_ends_its_step_before_zorir_sets_off_and_she_leaves_the_shop()
    {
        var (w, sm) = Cafe();
        using var _ = w;
        var zorir = w.Director.friendCharacter!;
        Assert.True(zorir.gameObject.activeInHierarchy);
        // Nullable, because Assert.False also fails on null: an end event that was not raised
        // cannot pass for a false reading.
        bool? movingAtEnd = null, inShopAtEnd = null;
        sm.OnZorirRunsErrandEnded += () => { movingAtEnd = zorir.isMoving; inShopAtEnd = ProgressManager.manager!.isZorirInShop; };
        sm.ZorirRunsErrand();
        // No frame is stepped before these checks, so the step must end within the call itself.
        // Zorir stands still when it ends and is walking once the call returns.
        Assert.False(movingAtEnd);
        Assert.False(inShopAtEnd);
        Assert.True(zorir.isMoving);
        RunUntil(w, () => !zorir.gameObject.activeSelf, null);
    }

    [Fact]
    public void Zorir_brings_the_pet_back_to_its_first_point_in_the_chosen_coat()
    {
        var (w, sm) = Cafe(pm => pm.piggyChosen = 2);
        using var _ = w;
        var pet = w.Director.guineaPigCharacter!;
        Assert.True(ProgressManager.manager!.isPiggyInShop);
        Assert.NotEmpty(pet.movePoints);
        // The pet is first moved off its point; otherwise the position check would pass even if
        // the scene left it where it was.
        pet.guineaPigFront!.transform.position = pet.movePoints[0] + new System.Numerics.Vector3(3, 3, 0);
        int ended = 0;
        sm.OnZorirBringsPiggyEnded += () => ended++;
        sm.ZorirBringsPiggy();
        Assert.Equal(1, ended);
        Assert.Equal(pet.movePoints[0], pet.guineaPigFront.transform.position);
        // The choice counts from zero and the skin name from one, so choice 2 wears "3".
        Assert.Equal("3", pet.guineaPigFront.Skeleton.skin?.name);
        Assert.True(pet.canMove);
        var ziza = w.Director.mainCharacter!.charPosInfo!.currentNode!;
        Assert.Equal(CafeNodes.guineaPigZizaPosition, new NodeRef(ziza.idZone, ziza.idFloor, ziza.row, ziza.col));
    }
}
