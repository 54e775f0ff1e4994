/// <summary>One level of a season pass: the tokens to reach it, every player's reward and the owners' reward.
/// Authored only; who claimed what lives in the pass's own state.</summary>
public class CoffeePassReward
{
    /// <summary>Tokens to rise from the previous level to this one; level 0 ignores it.</summary>
    public int tokensNeeded;
    public Deal? standardReward;
    /// <summary>An upgrade (offer type CoffeePassUpgrade) adds moves instead of goods.</summary>
    public Deal? paidReward;
}
