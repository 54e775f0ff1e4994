/// <summary>The pre-level boosters handed to the level controller.</summary>
public class BoosterInfo
{
    public bool isDoubleBee;
    public List<TriggerType> boosterTriggers = new();
}
