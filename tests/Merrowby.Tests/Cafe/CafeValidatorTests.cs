/*
 * Checks that CafeLayoutValidator refuses layouts and skeletons lacking what the cafe uses, and
 * accepts the shipped ones. Layout tests load the shipped content through Shipped, add a made-up
 * zone 9 beside it and let Problems keep the messages that name that zone. Skeleton tests instead
 * pass the validator a lookup in which one skeleton, or one part of it, is missing. Warnings are a
 * separate result, and a zone may have one and still be valid.
 */
using Merrowby.Platform.Content;
using Merrowby.Platform.Skeletal;

namespace Merrowby.Tests.Cafe;

/// <summary>Customer objects, viewers, the pet's route and the characters' skeletons are refused when they would break the cafe.</summary>
public class CafeValidatorTests
{
    static (Dictionary<int, ZoneLayout> zones, CafeSceneRecord scene, Dictionary<int, Zone> records) Shipped()
    {
        GameStatics.Reset();
        // The root has to point at the content beside the test binaries before any layout or
        // record is loaded.
        ContentRoot.Path = Path.Combine(AppContext.BaseDirectory, "content");
        CafeArt.RegisterAll();
        CharacterArt.RegisterAll();
        var zones = new Dictionary<int, ZoneLayout>();
        var records = new Dictionary<int, Zone>();
        for (int z = 0; z <= 2; z++)
        {
            zones[z] = Resources.Load<ZoneLayout>(ZoneLayout.PathOf(z))!;
            // A zone without a record is simply left out of the records, while its layout is taken
            // as present.
            if (AssetLoader.LoadZone(z) is { } r) records[z] = r;
        }
        return (zones, CafeSceneRecord.Load()!, records);
    }

    /// <summary>A tiny zone 9 of one 3x3 floor holding one customer object.</summary>
    static ZoneLayout Tiny(ClientInteractionType kind, CharacterOrientation facing, int i, int j, bool sofa = false, int dim = 3) => new()
    {
        zoneID = 9,
        floors = { new FloorLayout { name = "Tiny", origin = new float[] { 0, 0 }, dim1 = dim, dim2 = dim, floorTile = "floorWood" } },
        taskObjects =
        {
            new TaskObjectLayout
            {
                name = "Thing", zoneIndex = 9, i = i, j = j,
                sprites = { new TaskSpriteLayout { name = "s", grid = new FootprintLayout { zoneIndex = 9, i = i, j = j, clientInteractionType = kind, orientation = facing, isSofa = sofa } } },
            },
        },
    };

    static List<string> Problems(ZoneLayout extra)
    {
        var (zones, scene, records) = Shipped();
        // Shipped fills only ids 0 to 2, so 9 adds a zone and replaces none.
        zones[9] = extra;
        // Only messages naming zone 9 are kept, so a case is judged by its own zone and not by the
        // shipped ones.
        return CafeLayoutValidator.Validate(zones, scene, CafeWorldBuilder.Templates, records).Where(p => p.Contains("zone9")).ToList();
    }

    [Fact]
    public void The_shipped_cafe_and_its_characters_pass_and_no_seat_is_wasted()
    {
        var (zones, _, _) = Shipped();
        Assert.Empty(CafeLayoutValidator.ValidateCharacters(SkeletonLibrary.Get));
        Assert.Empty(CafeLayoutValidator.Warnings(zones));
        Assert.Empty(CafeLayoutValidator.Warnings(new Dictionary<int, ZoneLayout> { [8] = NineZoneWorld.Layout(8) }));
    }

    /// <summary>
    /// The last value is text that a problem must contain, or null when the zone has to pass. Cells
    /// of a 3x3 floor run from 0 to 2. A FrontLeft chair at (0, 1) may be approached from (-1, 1),
    /// which is off the floor, or from (1, 1), which is enough. A FrontRight sofa at (2, 1) has
    /// only (3, 1), so it is refused.
    /// </summary>
    public static TheoryData<string, ZoneLayout, string?> Objects => new()
    {
        { "showcase used from the tile beyond its corner", Tiny(ClientInteractionType.Showcase, CharacterOrientation.FrontLeft, 0, 2), "off its floor" },
        { "cashier used from the row before the floor", Tiny(ClientInteractionType.Cashier, CharacterOrientation.FrontRight, 0, 1), "off its floor" },
        { "showcase used from inside the floor", Tiny(ClientInteractionType.Showcase, CharacterOrientation.BackLeft, 1, 1), null },
        { "chair alone on one tile", Tiny(ClientInteractionType.Chair, CharacterOrientation.FrontLeft, 0, 0, dim: 1), "no approach tile" },
        { "chair with its second approach on the floor", Tiny(ClientInteractionType.Chair, CharacterOrientation.FrontLeft, 0, 1), null },
        { "sofa whose only approach is off the floor", Tiny(ClientInteractionType.Chair, CharacterOrientation.FrontRight, 2, 1, sofa: true), "no approach tile" },
    };

    [Theory]
    [MemberData(nameof(Objects))]
    public void Customer_objects_need_their_approach_tiles_on_the_floor(string row, ZoneLayout zone, string? problem)
    {
        var found = Problems(zone);
        // An accepted zone must give no problem at all, while a refused one may give others beside
        // the expected one; row only labels the failure.
        if (problem == null) Assert.True(found.Count == 0, row + ": " + string.Join("; ", found));
        else Assert.True(found.Any(p => p.Contains(problem)), row + ": " + string.Join("; ", found));
    }

    [Theory]
    [InlineData(CharacterOrientation.BackLeft, false, true)]
    [InlineData(CharacterOrientation.BackRight, true, true)]
    [InlineData(CharacterOrientation.FrontRight, false, false)]
    public void A_seat_facing_away_is_only_warned_about(CharacterOrientation facing, bool sofa, bool warned)
    {
        var zone = Tiny(ClientInteractionType.Chair, facing, 1, 1, sofa);
        Assert.Equal(warned, CafeLayoutValidator.Warnings(new Dictionary<int, ZoneLayout> { [9] = zone }).Count == 1);
        // The same zone goes through both checks, so a seat that earns a warning must still raise
        // no problem.
        Assert.Empty(Problems(zone));
    }

    /// <summary>
    /// Three viewers with four seats pass because a spare seat does no harm. Four viewers with
    /// three seats fall one short, and five with five fail on the upper limit although each has a
    /// seat.
    /// </summary>
    [Theory]
    [InlineData(4, 4, null)]
    [InlineData(3, 4, null)]
    [InlineData(4, 3, "only 3 seat points")]
    [InlineData(5, 5, "at most 4")]
    public void Viewers_need_a_seat_each_and_no_more_than_four(int starts, int seats, string? problem)
    {
        var zone = NineZoneWorld.Layout(8);
        // Zone 8's layout is renumbered so that Problems picks up its messages.
        zone.zoneID = 9;
        zone.adjacentZonesInt.Clear();
        // The points lie at (k, 0) for starts and (k, 1) for seats, so no two coincide and only
        // their numbers decide the outcome.
        zone.accessors!.viewersInitialPositions = Enumerable.Range(0, starts).Select(k => new float[] { k, 0 }).ToList();
        zone.accessors.viewersSitPositions = Enumerable.Range(0, seats).Select(k => new float[] { k, 1 }).ToList();
        var found = Problems(zone).Where(p => p.Contains("viewer")).ToList();
        if (problem == null) Assert.Empty(found);
        else Assert.Contains(found, p => p.Contains(problem));
    }

    [Fact]
    public void A_pet_route_of_nine_points_is_refused()
    {
        var (zones, scene, records) = Shipped();
        // The shipped route must have at least ten points, or cutting it to nine would not be what
        // causes the refusal.
        Assert.True(scene.guineaPigMovePoints.Count >= 10);
        // Keeps points 0 to 8; from a route of 12 it would remove the last 3.
        scene.guineaPigMovePoints.RemoveRange(9, scene.guineaPigMovePoints.Count - 9);
        Assert.Contains(CafeLayoutValidator.Validate(zones, scene, CafeWorldBuilder.Templates, records), p => p.Contains("9 move points"));
    }

    /// <summary>The shipped skeletons with one thing taken out of one of them.</summary>
    static Func<string, SkeletonData?> Without(string skeleton, Action<SkeletonData> remove) => name =>
    {
        var real = SkeletonLibrary.Get(name);
        // Other skeletons, and a name the library does not know, pass through as they are.
        if (real == null || name != skeleton) return real;
        var copy = new SkeletonData { name = real.name, defaultSkin = real.defaultSkin };
        // The copy has its own lists but shares their entries, so removing an entry leaves the
        // library's skeleton whole, whereas editing one would change it for later tests.
        copy.bones.AddRange(real.bones); copy.slots.AddRange(real.slots); copy.skins.AddRange(real.skins);
        copy.animations.AddRange(real.animations); copy.events.AddRange(real.events);
        remove(copy);
        return copy;
    };

    public static TheoryData<string, string, string> Skeletons => new()
    {
        { "ClientWomanFront", "slot:HairBack", "\"HairBack\"" },
        { "ClientManBack", "slot:Talon02", "\"Talon02\"" },
        { "PlayerManFront", "skin:whiteHead2", "\"whiteHead2\"" },
        { "ClientWomanBack", "skin:shoes4", "\"shoes4\"" },
        { "ZizaFront", "anim:Working01", "\"Working01\"" },
        { "ZorirBack", "anim:Broom", "\"Broom\"" },
        { "ClientManFront", "anim:Idle Sit", "\"Idle Sit\"" },
        { "GuineaPigFront", "skin:3", "\"3\"" },
        { "EmployeeBack", "all", "no back skeleton" },
    };

    [Theory]
    [MemberData(nameof(Skeletons))]
    public void A_skeleton_missing_what_the_cafe_uses_is_refused(string skeleton, string what, string problem)
    {
        // Called for its loading and registering only; the result is not needed.
        Shipped();
        // "anim:Idle Sit" gives anim and "Idle Sit", space included. "all" has no colon, so both
        // halves are "all" and the name goes unused.
        var (kind, name) = (what.Split(':')[0], what.Split(':').Last());
        var lookup = kind == "all"
            ? (Func<string, SkeletonData?>)(n => n == skeleton ? null : SkeletonLibrary.Get(n))
            : Without(skeleton, d =>
            {
                if (kind == "slot") d.slots.RemoveAll(s => s.name == name);
                else if (kind == "skin") d.skins.RemoveAll(s => s.name == name);
                else d.animations.RemoveAll(a => a.name == name);
            });
        var found = CafeLayoutValidator.ValidateCharacters(lookup);
        // One missing part must give one problem, neither repeated nor followed by others.
        Assert.Single(found);
        Assert.Contains(problem, found[0]);
    }
}
