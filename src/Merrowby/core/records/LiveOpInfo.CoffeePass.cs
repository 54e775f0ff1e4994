// A season pass's record fields; the lives cap, maxLifes, is shared with the bank's checks.
public partial class LiveOpInfo
{
    public List<CoffeePassReward> coffeePassRewards = new();
    public int levelCoffeePassTokens, hardLevelCoffeePassTokens, superHardLevelCoffeePassTokens;
    /// <summary>Percent off the win streak's re-activation for owners.</summary>
    public int discountStreakActivation;
    public string coffeePassRewardBoxLocation = "";
    public string buyCoffeePassPanelLocation = "";
    public string coffeePassInformationPanelLocation = "";
}
