/*
 * Follows one collected piece to its goal icon and checks its size at three moments, during the
 * wait, on the way and after landing, and its place at the first and the last.
 */
using System.Numerics;
using Merrowby.Platform.Host;
using Merrowby.Tests.Play;

namespace Merrowby.Tests.LevelSupport;

public class CollectFlightTests
{
    [Fact]
    public void A_delayed_piece_waits_whole_then_swells_on_the_way_and_lands_at_its_own_size_on_the_icon()
    {
        using var b = new BoardScene(new[] { "ROPBG", "OPBGR" });
        var d = b.lm.collectAnimationData;
        var wc = b.lm.winningConditions[0];
        wc.spriteUIPosition = new Vector3(6f, 0f, 0f);
        var obj = new SceneObject("Flying");
        b.lm.MoveToWCAnimation(obj, wc, null, false, 0.5f);
        // 6 units at 12 a second: half a second of flight after half a second of waiting.
        b.host.Step(24);
        Assert.Equal(1f, obj.transform.localScale.X, 3);
        Assert.Equal(0f, obj.transform.position.X, 3);
        b.host.Step(15);
        // Almost no room above maxScale, so a swell that overshoots fails.
        Assert.InRange(obj.transform.localScale.X, d.maxScale - 0.05f, d.maxScale + 0.001f);
        b.host.Step(30);
        Assert.Equal(1f, obj.transform.localScale.X, 3);
        Assert.True(Vector3.Distance(wc.spriteUIPosition, obj.transform.position) < 1e-3f);
    }
}
