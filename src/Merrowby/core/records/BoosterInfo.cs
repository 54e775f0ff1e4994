/// <summary>The pre-level boosters handed to the level controller, and which of them came out of stock.</summary>
public class BoosterInfo
{
    public bool isDoubleBee;
    public List<TriggerType> boosterTriggers = new();
    /// <summary>Every booster that applies to the attempt, infinite ones included.</summary>
    public List<BoosterType> activated = new();
    /// <summary>Exactly the boosters taken from stock for the attempt, so only these are given back.</summary>
    public List<BoosterType> takenFromStock = new();
}
