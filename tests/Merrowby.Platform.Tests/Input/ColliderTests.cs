/*
 * Checks whether a world point hits a collider and which collider wins when several are hit. The
 * polygon table puts an L shape through position, turn, scale and offset, and asks both the
 * collider and the Physics2D query, which must agree. The ordering tests stack boxes on the origin
 * with Piece and compare the query's order with sorting layer, order, z and creation. Each test
 * creates its own host and keeps it reachable to the end with GC.KeepAlive.
 */
using System.Numerics;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;

namespace Merrowby.Platform.Tests.Input;

public class ColliderTests
{
    // An "L": the missing top-right square (1..2, 1..2) is the concave notch.
    private static readonly Vector2[] L = { new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2) };

    /// <summary>
    /// Points are in world space, so a case is checked by taking its point back to the L. "scaled"
    /// turns (5.5, 0.25) into (5.5 / 3, 0.25 / 0.5) = (1.83, 0.5), inside the arm, while "scaled
    /// notch" turns (4.5, 0.75) into (1.5, 1.5), inside the notch. "turned arm" takes (-0.5, 1.5)
    /// back to (1.5, 0.5). A point on the edge counts as a hit, and a scale of zero leaves nothing
    /// to hit.
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3, Vector2, Vector2, bool> PolygonCases => new()
    {
        // name, position, z turn, scale, offset, world point, hit
        { "arm", Vector3.Zero, 0, Vector3.One, Vector2.Zero, new(1.5f, 0.5f), true },
        { "notch", Vector3.Zero, 0, Vector3.One, Vector2.Zero, new(1.5f, 1.5f), false },
        { "edge", Vector3.Zero, 0, Vector3.One, Vector2.Zero, new(2f, 0.5f), true },
        { "outside", Vector3.Zero, 0, Vector3.One, Vector2.Zero, new(-0.1f, 0.5f), false },
        { "moved", new(10, 5, 0), 0, Vector3.One, Vector2.Zero, new(10.5f, 6.5f), true },
        { "offset", Vector3.Zero, 0, Vector3.One, new(3, 0), new(3.5f, 1.5f), true },
        { "offset leaves the origin", Vector3.Zero, 0, Vector3.One, new(3, 0), new(0.5f, 0.5f), false },
        // Turned 90 degrees: the long arm now points up the y axis, the notch sits at (-1.5, 1.5).
        { "turned arm", Vector3.Zero, 90, Vector3.One, Vector2.Zero, new(-0.5f, 1.5f), true },
        { "turned notch", Vector3.Zero, 90, Vector3.One, Vector2.Zero, new(-1.5f, 1.5f), false },
        { "turned old arm", Vector3.Zero, 90, Vector3.One, Vector2.Zero, new(1.5f, 0.5f), false },
        { "scaled", Vector3.Zero, 0, new(3, 0.5f, 1), Vector2.Zero, new(5.5f, 0.25f), true },
        { "scaled notch", Vector3.Zero, 0, new(3, 0.5f, 1), Vector2.Zero, new(4.5f, 0.75f), false },
        // Mirrored in x: the shape lies on the negative side.
        { "mirrored", Vector3.Zero, 0, new(-1, 1, 1), Vector2.Zero, new(-1.5f, 0.5f), true },
        { "mirrored original side", Vector3.Zero, 0, new(-1, 1, 1), Vector2.Zero, new(1.5f, 0.5f), false },
        { "mirrored notch", Vector3.Zero, 0, new(-1, 1, 1), Vector2.Zero, new(-1.5f, 1.5f), false },
        { "squashed to nothing", Vector3.Zero, 0, new(0, 1, 1), Vector2.Zero, new(0, 0.5f), false },
    };

    [Theory]
    [MemberData(nameof(PolygonCases))]
    public void Polygon_hit_test_honours_shape_and_transform(string name, Vector3 pos, float turn, Vector3 scale, Vector2 offset, Vector2 point, bool hit)
    {
        var host = HeadlessHost.Create();
        var o = new SceneObject(name);
        o.transform.position = pos;
        o.transform.localEulerAngles = new Vector3(0, 0, turn);
        o.transform.localScale = scale;
        var poly = o.AddComponent<PolygonCollider2D>();
        poly.points = L;
        poly.offset = offset;
        Assert.Equal(hit, poly.OverlapPoint(point));
        // One comparison serves both outcomes: a hit must return this very collider, and a miss
        // returns null, which is not equal to it.
        Assert.Equal(hit, Physics2D.OverlapPoint(point) == poly);
        GC.KeepAlive(host);
    }

    [Fact]
    public void A_polygon_with_every_point_in_one_place_holds_no_other_point()
    {
        var host = HeadlessHost.Create();
        var poly = new SceneObject("flat").AddComponent<PolygonCollider2D>();
        // Against an edge of no length a cross product is zero for any point, so that test alone
        // would put a far point on the edge.
        poly.points = new[] { Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero };
        Assert.False(poly.OverlapPoint(new Vector2(3, -2)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(3, -2)));
        GC.KeepAlive(host);
    }

    [Fact]
    public void Boxes_turn_with_their_object_and_circles_grow_with_the_larger_scale()
    {
        var host = HeadlessHost.Create();
        var boxObj = new SceneObject("box");
        boxObj.transform.localEulerAngles = new Vector3(0, 0, 90);
        var box = boxObj.AddComponent<BoxCollider2D>();
        box.size = new Vector2(4, 1);
        // Turned by 90, the 4 by 1 box reaches 2 up and down but only 0.5 to each side.
        Assert.True(box.OverlapPoint(new Vector2(0, 1.9f)));
        Assert.False(box.OverlapPoint(new Vector2(1.9f, 0)));

        var circleObj = new SceneObject("circle");
        circleObj.transform.position = new Vector3(10, 0, 0);
        circleObj.transform.localScale = new Vector3(1, -3, 1);
        var circle = circleObj.AddComponent<CircleCollider2D>();
        circle.radius = 0.5f;
        circle.offset = new Vector2(0, 1); // scaled by -3: centre at y = -3
        // The larger scale counts by its size without the sign: 0.5 * 3 = 1.5, so at y = -3 the
        // circle reaches x = 11.5 and 11.4 lies just inside.
        Assert.True(circle.OverlapPoint(new Vector2(11.4f, -3)));
        // This is where the centre would be if the offset were not scaled; it is 4 away from the
        // real one.
        Assert.False(circle.OverlapPoint(new Vector2(10, 1)));

        circle.enabled = false;
        Assert.Null(Physics2D.OverlapPoint(new Vector2(11.4f, -3)));
        GC.KeepAlive(host);
    }

    /// <summary>
    /// Makes a box over the origin for the ordering tests. A null layer leaves out the renderer,
    /// which gives a collider with no drawing order of its own. z is local, so under a parent it
    /// counts from the parent.
    /// </summary>
    private static BoxCollider2D Piece(string name, string? layer, int order = 0, float z = 0, Transform? parent = null)
    {
        var o = parent == null ? new SceneObject(name) : new SceneObject(name, parent);
        o.transform.localPosition = new Vector3(0, 0, z);
        if (layer != null)
        {
            var r = o.AddComponent<SpriteRenderer>();
            r.spriteName = "white";
            r.sortingLayerName = layer;
            r.sortingOrder = order;
        }
        return o.AddComponent<BoxCollider2D>();
    }

    [Fact]
    public void The_top_most_hit_follows_drawing_order_then_z_then_creation()
    {
        var host = HeadlessHost.Create();
        var bare = Piece("bare", null);
        var boardHigh = Piece("boardHigh", "Board", 10);
        var ui = Piece("ui", "UI", -5);
        var boardLow = Piece("boardLow", "Board", 1);
        var tieFar = Piece("tieFar", "Board", 10, z: 1);
        var tieNear = Piece("tieNear", "Board", 10, z: -1);
        var tieLater = Piece("tieLater", "Board", 10, z: 1);

        Assert.Same(ui, Physics2D.OverlapPoint(Vector2.Zero));
        // The UI layer beats Board even with order -5. Within Board, order 10 comes before 1, and
        // among the tens the smaller z goes first: -1, 0, then 1. The two at z = 1 are told apart
        // by age, the later one first. The box without a renderer comes last.
        Assert.Equal(new Collider2D[] { ui, tieNear, boardHigh, tieLater, tieFar, boardLow, bare }, Physics2D.OverlapPointAll(Vector2.Zero));

        ui.gameObject.SetActive(false);
        Assert.Same(tieNear, Physics2D.OverlapPoint(Vector2.Zero));
        // Order 0 puts it below the other Board pieces, and the next query must already use the
        // new value.
        tieNear.GetComponent<SpriteRenderer>()!.sortingOrder = 0;
        Assert.Same(boardHigh, Physics2D.OverlapPoint(Vector2.Zero));
        // A miss gives an empty result here, where the single query gives null.
        Assert.Empty(Physics2D.OverlapPointAll(new Vector2(5, 5)));
        GC.KeepAlive(host);
    }

    [Fact]
    public void A_sorting_group_lifts_its_childrens_hits_with_it()
    {
        var host = HeadlessHost.Create();
        var groupObj = new SceneObject("group");
        var g = groupObj.AddComponent<SortingGroup>();
        g.sortingLayerName = "UI";
        var child = Piece("child", "Default", -50, parent: groupObj.transform);
        var board = Piece("board", "Board", 100);
        // The group's UI layer stands in for the child's own Default and -50 against objects
        // outside the group, so the child beats order 100 on Board.
        Assert.Same(child, Physics2D.OverlapPoint(Vector2.Zero));
        // With the group off, the child is sorted by its own layer and order again and falls
        // behind the board.
        g.enabled = false;
        Assert.Same(board, Physics2D.OverlapPoint(Vector2.Zero));
        GC.KeepAlive(host);
    }
}
