/*
 * Checks how a Camera maps between world, viewport and screen points, which camera counts as main,
 * and where RenderWorld puts a sprite's corners. Each test creates a HeadlessHost before its scene
 * objects, and RenderWorld then finds those objects through the host's engine. Screen points count
 * y up from the bottom while draw items count it down from the top, and ToPixels bridges the two.
 */
using System.Numerics;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;

namespace Merrowby.Platform.Tests.Drawing;

public class CameraTests
{
    [Theory]
    [InlineData(1920, 1080, 5f, 0f, 0f)]
    [InlineData(1280, 720, 7.5f, 3f, -2f)]
    [InlineData(800, 1000, 2f, -40f, 12.5f)]
    public void Screen_and_world_points_round_trip_and_frame_the_view(int w, int h, float size, float cx, float cy)
    {
        var host = HeadlessHost.Create(width: w, height: h);
        var o = new SceneObject("cam");
        o.transform.position = new Vector3(cx, cy, -10);
        var cam = o.AddComponent<Camera>();
        // This is half the view's height in world units. At 1280 by 720 with size 7.5 and centre
        // (3, -2), the half width is about 13.33, so the top-right corner is near (16.33, 5.5).
        cam.orthographicSize = size;

        Assert.Equal(w / (float)h, cam.aspect, 5);
        // The z of a screen point is the distance in front of the camera: 0 stays on the camera's
        // plane at z = -10, and the 10 used for the viewport corner below reaches z = 0.
        AssertNear(new Vector3(cx, cy, -10), cam.ScreenToWorldPoint(new Vector3(w / 2f, h / 2f, 0)));
        // The top-right corner is half the height up and half the width across.
        AssertNear(new Vector3(cx + size * cam.aspect, cy + size, 0), cam.ViewportToWorldPoint(new Vector3(1, 1, 10)));
        AssertNear(new Vector3(cx - size * cam.aspect, cy - size, -10), cam.ScreenToWorldPoint(Vector3.Zero));

        // The second point lies far outside the view and the third on the camera's own plane. The
        // mapping must neither clamp nor break down there.
        foreach (var p in new[] { new Vector3(0.3f, -1.7f, 0), new Vector3(cx + 100, cy - 3, 4), new Vector3(-2, 2, -10) })
        {
            AssertNear(p, cam.ScreenToWorldPoint(cam.WorldToScreenPoint(p)));
            var s = cam.WorldToScreenPoint(p);
            AssertNear(s, cam.WorldToScreenPoint(cam.ScreenToWorldPoint(s)));
        }
        // Keeps the host reachable to this point. Nothing after Create refers to it, so it could
        // otherwise be collected while the camera is still in use.
        GC.KeepAlive(host);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Main_camera_is_the_tagged_one_else_the_first()
    {
        var host = HeadlessHost.Create();
        var first = new SceneObject("a").AddComponent<Camera>();
        var second = new SceneObject("b").AddComponent<Camera>();
        Assert.Same(first, Camera.main);
        second.tag = "MainCamera";
        Assert.Same(second, Camera.main);
        // An inactive camera does not count even with the tag, so the choice falls back to the
        // first one.
        second.gameObject.SetActive(false);
        Assert.Same(first, Camera.main);
        GC.KeepAlive(host);
    }

    [Fact]
    public void Sprite_corners_land_where_the_camera_puts_the_world()
    {
        var host = HeadlessHost.Create(width: 1280, height: 720);
        var camObj = new SceneObject("cam");
        camObj.transform.position = new Vector3(1, 2, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.orthographicSize = 4;

        var o = new SceneObject("s");
        o.transform.position = new Vector3(2, 1, 0);
        o.transform.localEulerAngles = new Vector3(0, 0, 90);
        o.transform.localScale = new Vector3(2, 3, 1);
        var r = o.AddComponent<SpriteRenderer>();
        r.spriteName = "white"; // one unit, centred pivot

        var list = RenderWorld.Of(host.Engine).Build();
        Assert.Equal(1, list.Count);
        var it = list[0];
        // Top-left of the art is local (-0.5, 0.5): scaled (-1, 1.5), turned 90 degrees -> (-1.5, -1).
        AssertNear2(ToPixels(cam, new Vector3(2 - 1.5f, 1 - 1, 0)), it.p0);
        // The corners run clockwise round the art from its top-left, so p1 is the art's top-right
        // and p2 its bottom-right, wherever the turn puts them on screen.
        AssertNear2(ToPixels(cam, new Vector3(2 - 1.5f, 1 + 1, 0)), it.p1);
        AssertNear2(ToPixels(cam, new Vector3(2 + 1.5f, 1 + 1, 0)), it.p2);
        Assert.Equal(r.sprite!.uvMin, it.uvMin);

        // A flip mirrors about the pivot: the top-left corner goes to where top-right was.
        r.flipX = true;
        var flipped = RenderWorld.Of(host.Engine).Build()[0];
        AssertNear2(it.p1, flipped.p0);
        AssertNear2(it.p0, flipped.p1);

        // Whatever is wholly outside the view is left out.
        o.transform.position = new Vector3(100, 0, 0);
        Assert.Equal(0, RenderWorld.Of(host.Engine).Build().Count);
    }

    private static Vector2 ToPixels(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        var p = new Vector2(s.X, cam.pixelHeight - s.Y);
        return p;
    }

    private static void AssertNear2(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-2f, $"expected {expected}, got {actual}");
}
