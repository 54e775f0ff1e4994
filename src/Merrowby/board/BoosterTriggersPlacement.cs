/// <summary>Places the specials of the boosters chosen before a level. The placement comes with the boosters;
/// until then the board starts as authored.</summary>
public static class BoosterTriggersPlacement
{
    public static Action<LevelManager, List<TriggerType>> AddTriggersHook = static (_, _) => { };

    public static void AddTriggers(LevelManager level, List<TriggerType> triggers)
    {
        if (triggers.Count > 0) AddTriggersHook(level, triggers);
    }
}
