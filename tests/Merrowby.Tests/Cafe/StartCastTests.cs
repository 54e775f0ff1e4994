/*
 * Builds the nine-zone cafe from a named progress, optionally edited first, and checks which
 * characters stand where. One theory switches parts of the cast on and off through the level, the
 * prerequisite lists and the pending tasks; another test turns the whole cast into text and
 * compares two separate starts. The last theory checks the pet's next walking point against the
 * state of zone four. Statics are reset before each world is built, because a leftover from an
 * earlier one could alter the cast.
 */
using Merrowby.Platform.Host;
using Merrowby.Metagame;

namespace Merrowby.Tests.Cafe;

/// <summary>Who stands in the cafe at start is read from the progress alone, and a restart shows the same people.</summary>
public class StartCastTests
{
    static readonly TaskID Dummy = new(1, 5), BoxOffice = new(7, 21), Bar = new(7, 22);

    /// <summary>
    /// Removes the task from the prerequisite list of every zone, since an entry left in any of
    /// them could still bring its character in.
    /// </summary>
    static void Without(ProgressManager pm, TaskID id)
    {
        foreach (var list in pm.prerequisitesIDsByZone.Values) list.RemoveAll(t => t.zone == id.zone && t.nTask == id.nTask);
    }

    /// <summary>
    /// A reference can outlive its object, so being shown takes three things: not null, still
    /// alive, and active together with its parents.
    /// </summary>
    static bool Shown(SceneObject? o) => o != null && o.IsAlive && o.activeInHierarchy;

    /// <summary>Everything a player could tell apart about the cast.</summary>
    static List<string> Cast(MetagameAnimationManager d)
    {
        static string At(AnimatedCharacter? c) => c?.charPosInfo?.currentNode?.ToString() ?? "-";
        var lines = new List<string>
        {
            "ziza " + At(d.mainCharacter),
            "zorir " + (Shown(d.zorirCharacter?.gameObject) ? At(d.zorirCharacter) : "absent"),
            "pet " + Shown(d.guineaPigCharacter?.gameObject),
            "bought pet " + Shown(d.purchasedGuineaPigCharacter?.gameObject),
            "dummy " + (d.player != null && d.player.IsAlive ? At(d.player) : "absent"),
            "box office " + Shown(d.boxOfficeEmployeeGO),
            "bar " + Shown(d.barEmployeeGO),
        };
        // Viewers are listed in the director's order with their sorting order and node, so a mere
        // change of seating or sequence also makes two casts differ.
        foreach (var v in d.cinemaViewers) lines.Add($"viewer {v.sortingGroup?.sortingOrder} {v.charPosInfo?.currentNode}");
        return lines;
    }

    [Theory]
    [InlineData("Ziza only", 99, false, false, false)]
    [InlineData("Zorir and the pet", 100, false, false, false)]
    [InlineData("the dummy", 100, true, false, false)]
    [InlineData("the employees", 100, false, true, false)]
    [InlineData("the seated viewers", 100, false, false, true)]
    public void The_start_cast_follows_the_progress(string row, int level, bool dummy, bool employees, bool viewers)
    {
        GameStatics.Reset();
        using var w = new NineZoneWorld("Zone4Done", pm =>
        {
            pm.currentLevel = level;
            if (!dummy) Without(pm, Dummy);
            if (!employees) { Without(pm, BoxOffice); Without(pm, Bar); }
            if (!viewers) pm.pendingTasksIDs.Clear();
        });
        var d = w.Director;
        // The rows use 99 and 100 to sit on either side of the level at which Zorir and the pet
        // appear.
        bool zorir = level >= 100;
        Assert.NotNull(d.mainCharacter!.charPosInfo!.currentNode);
        Assert.True(zorir == Shown(d.zorirCharacter?.gameObject), row);
        Assert.True(zorir == Shown(d.guineaPigCharacter?.gameObject), row);
        if (zorir) Assert.Equal(new NodeRef(1, 0, 2, 8), Ref(d.zorirCharacter!.charPosInfo!.currentNode!));
        Assert.Null(d.purchasedGuineaPigCharacter); // no welcome offer in this progress
        Assert.True(dummy == (d.player != null && d.player.IsAlive), row);
        if (dummy)
        {
            Assert.Equal(new NodeRef(1, 0, 1, 1), Ref(d.player!.charPosInfo!.currentNode!));
            // Two further calls must replace the dummy, not add to it: one clickable figure
            // remains and the cashier's tile is still taken.
            d.CreateRandomizedPlayerDummy();
            d.CreateRandomizedPlayerDummy();
            w.Step();
            Assert.Single(SceneObject.FindObjectsOfType<OnClickChangeAppearance>());
            Assert.True(d.cashierPosition!.tileInfo!.isOccupied);
        }
        Assert.True(employees == Shown(d.boxOfficeEmployeeGO) && employees == Shown(d.barEmployeeGO), row);
        if (viewers)
        {
            // Both sequence and values are compared, so the four viewers must come in this order
            // as well as at these depths.
            Assert.Equal(new[] { 6050, 5950, 6400, 6650 }, d.cinemaViewers.Select(v => v.sortingGroup!.sortingOrder));
            Assert.All(d.cinemaViewers, v => Assert.Equal(8, v.charPosInfo!.currentNode!.idZone));
        }
        else Assert.Empty(d.cinemaViewers);
    }

    /// <summary>
    /// Reduces a node to its zone, floor, row and column, so that it can be compared with a
    /// written-out position.
    /// </summary>
    static NodeRef Ref(Node n) => new(n.idZone, n.idFloor, n.row, n.col);

    [Fact]
    public void Restarting_the_nine_zone_cafe_shows_exactly_the_same_cast()
    {
        GameStatics.Reset();
        List<string> first;
        // The cast is kept as strings, so it can still be compared after this world is disposed
        // and the statics are reset.
        using (var w = new NineZoneWorld("Zone4Done")) first = Cast(w.Director);
        GameStatics.Reset();
        using (var w = new NineZoneWorld("Zone4Done")) Assert.Equal(first, Cast(w.Director));
        // Without these two checks, a pair of starts that both lacked the employees and viewers
        // would pass as equal.
        Assert.Contains("box office True", first);
        Assert.Equal(4, first.Count(l => l.StartsWith("viewer", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("Zone4Done", 5)]
    [InlineData("Zone4Open", 9)]
    public void The_pet_takes_the_shortcut_from_point_four_only_while_zone_four_is_unfinished(string progress, int next)
    {
        GameStatics.Reset();
        using var w = new NineZoneWorld(progress);
        var pig = w.Director.guineaPigCharacter!;
        // Point 9 is the furthest one expected, so the path needs at least ten points.
        Assert.True(pig.movePoints.Count >= 10);
        // From point 4 the pet goes on to 5 when zone four is done, and jumps to 9 while it is
        // open.
        pig.currentMovePoint = 4;
        Assert.Equal(next, pig.NextPoint());
    }
}
