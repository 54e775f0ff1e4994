/*
 * Drives the coffee pass panel through a simulated scene: one long test builds the managers and
 * the HUD, seeds a pass in mid-season, opens its panel and compares the widgets with the model.
 * Taps, a purchase and a won level then change the pass and the same widgets are read again, so
 * each stage depends on the coins, claims and level left by the one before. The pass is registered
 * in LiveOpsLocator and activated before its panel is loaded under the HUD.
 */
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Ui;

namespace Merrowby.Tests.LiveOps;

public sealed class CoffeePassPanelTests
{
    /// <summary>
    /// Fixes the pass as available and sets its dates around the current clock, one day back to
    /// three days ahead, so the panel can be tested without configured season keys.
    /// </summary>
    sealed class RunningPass : CoffeePassLiveOp
    {
        public RunningPass(LiveOpInfo info) : base(info) { }
        public override bool IsAvailable() => true;
        public override void GetDates() { startDate = Clock.Now.AddDays(-1); endDate = Clock.Now.AddDays(3); }
    }

    [Fact]
    public void The_row_follows_the_model_and_its_buttons_claim_their_own_level()
    {
        using var p = new PanelWorld();
        var pm = new SceneObject("Managers").AddComponent<ProgressManager>();
        var bank = pm.gameObject.AddComponent<BankManager>();
        pm.InitCollections();
        pm.progressInitialized = true;
        pm.SetCoinsForTests(0);
        var hudObject = new SceneObject("Hud");
        global::Ui.Canvas(hudObject, 10);
        var hud = hudObject.AddComponent<UIManager>();
        p.Ui.uiManager = hud;

        var info = new LiveOpInfo { liveOpName = "Pass", liveOpType = LiveOpType.CoffeePass, hasPanel = true, levelCoffeePassTokens = 120, maxLifes = 8, playerPrefActivationTime = "Pass_act" };
        info.coffeePassRewards = new()
        {
            new() { tokensNeeded = 0, standardReward = new Deal { coins = 10 } },
            new() { tokensNeeded = 100, standardReward = new Deal { coins = 100 }, paidReward = new Deal { coins = 1000 } },
            new() { tokensNeeded = 150, standardReward = new Deal { coins = 200 }, paidReward = new Deal { offerType = OfferType.CoffeePassUpgrade, coffeePassUpgrade = 2 } },
        };
        var pass = new RunningPass(info) { liveOpArt = new LiveOpArt() };
        LiveOpsLocator.liveOps = new List<ILiveOp> { pass };
        pass.SetPlayerPrefs(true);
        // Level 1 with 20 tokens makes the next step the 150 of index 2, hence the text 20/150;
        // the level label reads 2, one above CurrentLevel.
        pass.AvailableTokens = 20;
        pass.CurrentLevel = 1;
        pass.PanelLoaded(Templates.Instantiate(LiveOpPanelTemplate.Address, hud.transform));
        pass.OpenPanel();
        p.Step(30);

        var w = pass.widgets!;
        var boxes = pass.rewardBoxes;
        Assert.Equal(3, boxes.Count);
        Assert.Equal("20/150", w.tokenProgress!.text);
        Assert.Equal("2", w.currentLevel!.text);
        Assert.True(boxes[0].passBadge!.activeSelf && boxes[0].firstLevelMark!.activeSelf && !boxes[0].levelText!.gameObject.activeSelf);
        Assert.Equal("2", boxes[2].levelText!.text);
        Assert.All(boxes, b => Assert.True(b.lockImage!.activeSelf));
        Assert.True(w.buyCoffeePassButton!.gameObject.activeSelf && w.buyCoffeePassButton2!.gameObject.activeSelf);
        Assert.Equal(new[] { true, true, false }, boxes.Select(b => b.standardCollectButton!.gameObject.activeSelf));

        p.World.Tap(boxes[1].standardCollectButton!);
        Assert.Equal(100, pm.coins);
        Assert.True(boxes[1].standardCollected!.activeSelf);
        Assert.False(boxes[1].standardCollectButton!.gameObject.activeSelf);

        pass.ReceiveCoffeePass();
        Assert.All(boxes, b => Assert.False(b.lockImage!.activeSelf));
        Assert.False(w.buyCoffeePassButton.gameObject.activeSelf);
        // Level 0 has no paid reward, so owning the pass shows it as collected at once; level 1
        // can now be collected and level 2 is still out of reach.
        Assert.True(boxes[0].paidCollected!.activeSelf);
        Assert.Equal(new[] { false, true, false }, boxes.Select(b => b.paidCollectButton!.gameObject.activeSelf));
        p.World.Tap(boxes[1].paidCollectButton!);
        // 100 from the standard tap plus 1000 from the paid one. The 10 coins of level 0 were
        // never tapped, so a button that claimed more than its own level would show here.
        Assert.Equal(1100, pm.coins);

        // At the top the token text goes and the bar is full; the tip jar waits for the jar to be on.
        pass.AvailableTokens = 140;
        // 140 is still short of 150; the win adds 120, and the 260 reaches level 2, the last one.
        EventsManager.FireOnLevelWon(AnnouncedDifficulty.NORMAL);
        Assert.Equal(2, pass.CurrentLevel);
        Assert.False(w.tokenProgress.gameObject.activeSelf);
        Assert.Equal(w.originalNextLevelBarSize, w.nextLevelBar!.sizeDelta.X);
        Assert.True(w.claimFinalPrize!.gameObject.activeSelf);
        Assert.False(w.claimFinalPrize.interactable);
        _ = bank;
    }
}
