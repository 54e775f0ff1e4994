using Merrowby.Platform.Host;
using Merrowby.Tests.Core;

namespace Merrowby.Tests.Screen;

public class PowerUpButtonsTests
{
    [Fact]
    public void Every_count_on_a_button_is_the_stock_in_the_progress()
    {
        using var world = new CoreWorld();
        var pm = world.Start();
        var bank = BankManager.manager!;
        var hammer = bank.GetPowerUpByID(2)!;
        var straw = bank.GetPowerUpByID(0)!;
        pm.currentLevel = Math.Max(hammer.level, 1);
        pm.availablePowerUps[hammer] = 0;
        var buttons = new SceneObject("PowerUps").AddComponent<PowerUpsManager>();
        world.Host.Step(2);
        Assert.Equal((false, -1), buttons.Shown(2));

        // A reward of three arrives at the button: the grant came first, the button shows what the progress holds.
        pm.availablePowerUps[hammer] = 3;
        buttons.AddPowerUp(2);
        Assert.Equal((false, 3), buttons.Shown(2));
        buttons.AddPowerUp(2);
        Assert.Equal((false, 3), buttons.Shown(2));
        buttons.RemovePowerUp(2);
        Assert.Equal((false, 2), buttons.Shown(2));
        Assert.Equal(2, pm.availablePowerUps[hammer]);

        // Before its level and with none in stock a power-up shows the lock.
        pm.currentLevel = Math.Max(0, straw.level - 1);
        pm.availablePowerUps[straw] = 0;
        buttons.UpdatePowerUpsButtons();
        if (straw.level > 0) Assert.Equal((true, -1), buttons.Shown(0));
    }
}
