using Merrowby.Platform.Host;
using Merrowby.Level;

/// <summary>Connects the special pieces, power-ups, reshuffle and booster placement to the level's seams.</summary>
public static class SpecialsWiring
{
    public static void Wire()
    {
        SpecialsArt.Register();
        BoosterTriggersPlacement.AddTriggersHook = static (lm, triggers) => BoosterPlacement.Place(lm, triggers);
        LevelScreens.NoMovesLeft = static lm => lm.StartReshuffle();
    }

    /// <summary>The effects' level and the power-up buttons.</summary>
    public static void AddTo(SceneObject root, LevelManager level)
    {
        root.GetComponent<EffectsManager>()!.level = level;
        var buttons = new SceneObject("PowerUps");
        var pu = buttons.AddComponent<PowerUpsManager>();
        pu.level = level;
        level.powerUpsManager = pu;
    }
}
