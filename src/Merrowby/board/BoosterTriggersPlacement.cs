/// <summary>Places the specials of the boosters chosen before a level. The placement comes with the boosters;
/// until then the board starts as authored.</summary>
using Merrowby.Platform.Host;

public static class BoosterTriggersPlacement
{
    static readonly EngineSlot<Action<LevelManager, List<TriggerType>>> AddTriggersHookSlot = new(() => static (_, _) => { });
    public static Action<LevelManager, List<TriggerType>> AddTriggersHook { get => AddTriggersHookSlot.Value; set => AddTriggersHookSlot.Value = value; }

    public static void AddTriggers(LevelManager level, List<TriggerType> triggers)
    {
        if (triggers.Count > 0) AddTriggersHook(level, triggers);
    }
}
