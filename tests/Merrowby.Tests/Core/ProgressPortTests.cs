/*
 * Checks that ProgressHooks reaches the managers of the current world and that social events reach
 * the progress. The first test fills one world, enters an empty EngineState inside it and then
 * returns, so the hooks must look up their services at each call. The second follows an event
 * subscription from the start of the progress to the destruction of its object.
 */
using Merrowby.Platform.Host;

namespace Merrowby.Tests.Core;

/// <summary>The progress reaches the bank, ads, cloud and live events only through what its world filled in.</summary>
public sealed class ProgressPortTests : IDisposable
{
    readonly CoreWorld world = new();
    public void Dispose() => world.Dispose();

    [Fact]
    public void A_filled_world_serves_its_own_services_and_a_new_world_sees_none_of_them()
    {
        LiveOpsLocator.liveOpInfos = new() { new LiveOpInfo { liveOpName = "Road", liveOpType = LiveOpType.Roadmap } };
        world.Start();
        var bank = BankManager.manager!;
        // Set after the start, so reading 77 through the hook shows that it passes on the
        // manager's current value.
        bank.tipCoinsToBuy = 77;

        Assert.Equal(77, ProgressHooks.Bank()!.TipCoinsToBuy);
        Assert.Same(AdsManager.instance!.lastTimeAdSeen, ProgressHooks.Ads()!.LastTimeAdSeen);
        Assert.NotNull(ProgressHooks.Cloud());
        Assert.Equal("Road", Assert.Single(ProgressHooks.LiveOps.Infos).liveOpName);
        Assert.Single(RemoteConfigManager.LiveOpInfos());

        // A world that never registered the scenes answers as an offline game, whatever the other world holds.
        using (EngineState.Enter(new EngineState()))
        {
            Assert.Null(ProgressHooks.Bank());
            Assert.Null(ProgressHooks.Ads());
            Assert.Null(ProgressHooks.Cloud());
            Assert.Empty(ProgressHooks.LiveOps.Infos);
            Assert.Empty(ProgressHooks.LiveOps.DecorationsAcquired);
            Assert.Null(ProgressHooks.LiveOps.RunningCoffeePassState());
            Assert.Empty(RemoteConfigManager.LiveOpInfos());
        }
        // Disposing the inner state brings the first world back with its values untouched.
        Assert.Equal(77, ProgressHooks.Bank()!.TipCoinsToBuy);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_friends_life_request_marks_the_progress_until_it_is_destroyed(bool ask)
    {
        var pm = world.Start();
        Action fire = ask ? SocialEventsManager.FireAskLifeReceived : SocialEventsManager.FireSendLifeReceived;
        pm.unseenLifeRequests = pm.unseenTasksOrLiveRequests = false;
        fire();
        Assert.True(pm.unseenLifeRequests && pm.unseenTasksOrLiveRequests);

        // The C# object can still be read after its scene object is destroyed, which lets the test
        // see that the handler no longer runs.
        SceneObject.DestroyImmediate(pm.gameObject);
        pm.unseenLifeRequests = false;
        fire();
        Assert.False(pm.unseenLifeRequests);
    }
}
