/// <summary>One authored week of the daily reward cycle; the daily reward fills in its days.</summary>
public class DailyRewardWeek
{
    public List<int> coinsPerDay = new();
}
