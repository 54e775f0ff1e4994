using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;
using Merrowby.Platform.Tweens;
using Input = Merrowby.Platform.Input.Input;

/// <summary>What the level asks of the power-up tutorial panels (shown by the level screens once they exist).</summary>
public static class PowerUpHooks
{
    static readonly EngineSlot<Action<PowerUpType>> ShowPowerUpTutorialSlot = new(() => static _ => { });
    public static Action<PowerUpType> ShowPowerUpTutorial { get => ShowPowerUpTutorialSlot.Value; set => ShowPowerUpTutorialSlot.Value = value; }
}
