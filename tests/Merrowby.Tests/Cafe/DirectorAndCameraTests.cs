/*
 * Checks how the director lets customers in and places the main character, then how the camera
 * clamps, zooms and glides. The first two tests build a CastWorld and set the director's fields by
 * hand. The camera tests share a helper that puts a camera among four limit objects, and their
 * expected numbers follow from its size and limits. Time passes by stepping the host, so waits are
 * written as frame counts, sixty to the second.
 */
using System.Numerics;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;

namespace Merrowby.Tests.Cafe;

public class DirectorAndCameraTests
{
    [Fact]
    public void Customers_come_only_after_a_product_at_most_every_six_seconds_up_to_two_per_open_zone()
    {
        using var c = new CastWorld((3, 3));
        c.Director.clientsCanBeCreated = true;
        c.Director.sidewalkNodeUp = c.Director.sidewalkNodeDown = c.Director.sidewalk2NodeUp = c.Director.sidewalk2NodeDown = c.Map.NodeAt(0, 0, 0, 0);
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(new DateTimeOffset(2025, 5, 1, 12, 0, 0, TimeSpan.Zero));
        c.W.Host.Engine.Clock = clock;
        // Moves the fake clock and the host together, a sixtieth of a second per frame; stepping
        // the host alone would leave Engine.Clock standing still.
        void Seconds(int s) { for (int k = 0; k < s * 60; k++) { clock.Advance(TimeSpan.FromSeconds(1 / 60.0)); c.W.Host.Step(); } }
        // A seat no one can use keeps every customer waiting in the shop.
        var seat = new SceneObject("Seat").AddComponent<TaskSpriteGridInfo>();
        seat.orientation = CharacterOrientation.BackLeft; seat.zoneIndex = 1; seat.tasksManager = c.Tasks;
        c.Tasks.chairs.Add(seat);
        c.W.Host.Step();
        Seconds(7);
        Assert.Empty(c.Director.clientsInShop);
        c.W.Progress.productEarnings.Add(10);
        Seconds(1);
        Assert.Single(c.Director.clientsInShop);
        Seconds(4);
        Assert.Single(c.Director.clientsInShop);
        // Five seconds after the product came there is still one customer. Forty more leave room
        // for six arrivals at six-second spacing, so stopping at four shows the cap at work and
        // not a lack of time.
        Seconds(40);
        Assert.Equal(4, c.Director.clientsInShop.Count);
        // Creation goes off before the clearing because the product is still there, and the next
        // step could let a new customer in.
        c.Director.clientsCanBeCreated = false; // as a task execution does
        c.Director.DestroyAllClients();
        c.W.Host.Step();
        Assert.Empty(c.Director.clientsInShop);
        Assert.Equal(0, c.Reserved());
        Assert.DoesNotContain(c.Tasks.chairs, s => s.isOccupied);
    }

    [Fact]
    public void A_saved_node_off_the_graph_or_never_saved_sends_Ziza_to_her_safe_node()
    {
        using var c = new CastWorld((3, 9));
        c.Director.CreateNavMap();
        Assert.False(c.Director.IsValidNode(0, 0, 0, 0));
        Assert.False(c.Director.IsValidNode(1, 5, 0, 0));
        // The arguments run zone, floor, row, column. On this 3 by 9 floor 7 is too large for a
        // row but fits as a column, as the next line shows.
        Assert.False(c.Director.IsValidNode(1, 0, 7, 0));
        Assert.True(c.Director.IsValidNode(1, 0, 2, 7));
        var ziza = CharacterFactory.Create(CharacterFactory.Ziza, null);
        ziza.tasksManager = c.Tasks;
        ziza.metagameAnimationManager = c.Director;
        c.Director.mainCharacter = ziza;
        c.W.Progress.SaveMainCharacterPosition(9, 9, 0, 1);
        c.Director.PutCharacterInProgressNode(ziza);
        Assert.Same(c.Node(2, 7), ziza.charPosInfo!.currentNode);
        Assert.True(c.Tile(2, 7).isOccupied);
        // An occupied target without force falls back to the safe node; the old tile is freed.
        c.Director.PutCharacterInNode(ziza, c.Node(0, 0), false);
        Assert.False(c.Tile(2, 7).isOccupied);
        Assert.True(c.Tile(0, 0).isOccupied);
    }

    static (CameraManager cm, Camera cam, HeadlessHost host) Camera()
    {
        GameStatics.Own();
        var host = HeadlessHost.Create();
        var o = new SceneObject("Cam");
        var cam = o.AddComponent<Camera>();
        cam.orthographicSize = 10;
        var cm = o.AddComponent<CameraManager>();
        cm.myCamera = cam;
        Transform L(float x, float y) { var t = new SceneObject("L").transform; t.position = new Vector3(x, y, 0); return t; }
        // With half-height 10 the centre may lie between -17 + 10 = -7 and 18 - 10 = 8. The uneven
        // pair tells a mix-up of top and bottom apart.
        cm.leftLimit = L(-32, 0); cm.rightLimit = L(32, 0); cm.upLimit = L(0, 18); cm.downLimit = L(0, -17);
        return (cm, cam, host);
    }

    /// <summary>
    /// At 16:9 a half-height of 10 gives a half-width of about 17.78, so x stops near 32 - 17.78 =
    /// 14.22. A point already inside comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(40, 0, 32 - 10 * 16f / 9, 0)]
    [InlineData(-40, 0, -32 + 10 * 16f / 9, 0)]
    [InlineData(0, 30, 0, 8)]
    [InlineData(0, -30, 0, -7)]
    [InlineData(3, 2, 3, 2)]
    public void The_view_never_crosses_the_limits(float x, float y, float ex, float ey)
    {
        var (cm, cam, _) = Camera();
        var p = cm.Clamp(new Vector3(x, y, 0), 10, 16f / 9);
        Assert.Equal(ex, p.X, 3);
        Assert.Equal(ey, p.Y, 3);
    }

    [Fact]
    public void The_wheel_zooms_between_eight_and_seventeen_and_the_wider_view_is_kept_inside()
    {
        var (cm, cam, host) = Camera();
        new SceneObject("Panels").AddComponent<UIPanelManager>();
        cam.transform.position = new Vector3(20, 0, -10);
        for (int k = 0; k < 20; k++) { host.Engine.Input.AddWheel(-1); host.Step(); }
        Assert.Equal(17, cam.orthographicSize);
        // The right edge is the centre plus half-height times aspect, so zooming out must also
        // pull the centre inwards from 20.
        Assert.True(cam.transform.position.X + 17 * cam.aspect <= 32.001f);
        for (int k = 0; k < 20; k++) { host.Engine.Input.AddWheel(1); host.Step(); }
        Assert.Equal(8, cam.orthographicSize);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 10)]
    [InlineData(20, 10)]
    public void A_camera_move_glides_for_a_second_and_a_half_and_zooms_only_to_a_size_in_range(float size, float expected)
    {
        var (cm, cam, host) = Camera();
        cm.MoveCamera(new Vector3(5, 3, 0), size);
        // Frame 45 is half of the 90-frame glide, so the camera must still be short of 5; the
        // later 60 take it past the end.
        host.Step(45);
        Assert.NotEqual(5, cam.transform.position.X, 2);
        host.Step(60);
        Assert.Equal(5, cam.transform.position.X, 3);
        Assert.Equal(size == 10 ? 10 : expected, cam.orthographicSize, 3);
    }
}
