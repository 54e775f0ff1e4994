using Merrowby.Platform;

/// <summary>One gift the end of a day gives: a booster or a power-up and how many.</summary>
public readonly record struct EndDayGift(bool powerUp, BoosterType booster, PowerUpType power, int quantity);

/// <summary>What a finished day earned: the stars of its three categories and what is granted.</summary>
public sealed class EndDayRewardPlan
{
    public int productTier, productStars, furnitureStars, managementTier, managementStars;
    /// <summary>The day's task counts by category (products, furniture, management).</summary>
    public int productTasks, furnitureTasks, managementTasks;

    /// <summary>The stars the panel lights for a category (0 products, 1 furniture, 2 management): none for a kind
    /// of task not done that day, whatever floor the reward keeps for it.</summary>
    public int ShownStars(int category) => category switch
    {
        0 => productTasks > 0 ? productStars : 0,
        1 => furnitureTasks > 0 ? furnitureStars : 0,
        _ => managementTasks > 0 ? managementStars : 0,
    };
    public int coins, tipCoins, minutes;
    /// <summary>The gifts shown and granted, in the order gift1, gift2, gift3; absent slots are left out.</summary>
    public readonly EndDayGift[] gifts = new EndDayGift[3];
    public int giftCount;
}

// The reward's computation: tiers from the day's task counts, coins by the product tier, gifts by the
// management tier.
public sealed partial class EndDayRewardPanel
{
    /// <summary>The highest tier (0 to 2) whose threshold the count reaches; a tier list too short has no more tiers.</summary>
    static int Tier(int count, List<int>? tiers, int lowest)
    {
        if (tiers == null) return lowest;
        for (int t = Math.Min(2, tiers.Count - 1); t > lowest; t--)
            if (count >= tiers[t]) return t;
        return lowest;
    }

    /// <summary>How many gifts of the tier's entry are really given: a slot of no item or of quantity 0 is none.</summary>
    public static int NumberOfDifferentGifts(Reward reward, int managementTier)
    {
        var g = GiftOfTier(reward, managementTier);
        if (g == null) return 0;
        int n = 0;
        if (g.gift1Quantity > 0 && g.gift1 != BoosterType.NONE) n++;
        if (g.gift2Quantity > 0 && g.gift2 != BoosterType.NONE) n++;
        if (g.gift3Quantity > 0 && g.gift3 != PowerUpType.NONE) n++;
        return n;
    }

    static Gift? GiftOfTier(Reward reward, int tier) =>
        reward.giftPerTier != null && tier >= 0 && tier < reward.giftPerTier.Count ? reward.giftPerTier[tier] : null;

    public static EndDayRewardPlan Compute(Reward reward, int nProductTasks, int nFurnitureTasks, int nManagementTasks, bool tipsOn)
    {
        var p = new EndDayRewardPlan { productTasks = nProductTasks, furnitureTasks = nFurnitureTasks, managementTasks = nManagementTasks };
        p.productTier = Tier(nProductTasks, reward.productTasksTiers, 0);
        p.productStars = p.productTier + 1;
        // Furniture alone can earn no star: below its first threshold it has none.
        var ft = reward.furnitureTasksTiers;
        p.furnitureStars = ft == null || ft.Count == 0 || nFurnitureTasks < ft[0] ? 0 : Tier(nFurnitureTasks, ft, 0) + 1;
        p.managementTier = Tier(nManagementTasks, reward.managementTasksTiers, 0);
        p.managementStars = p.managementTier + 1;

        var bonus = GiftOfTier(reward, p.productTier);
        p.coins = Math.Max(0, reward.minimumCoins + (bonus?.coins ?? 0));
        p.tipCoins = tipsOn ? Math.Max(0, reward.minimumTips) : 0;
        p.minutes = Math.Max(0, reward.infiniteLifes);

        var g = GiftOfTier(reward, p.managementTier);
        if (g == null)
        {
            Log.Error($"Days: the reward has no gift for management tier {p.managementTier}; no gifts are given");
            return p;
        }
        if (g.gift1Quantity > 0 && g.gift1 != BoosterType.NONE) p.gifts[p.giftCount++] = new EndDayGift(false, g.gift1, PowerUpType.NONE, g.gift1Quantity);
        if (g.gift2Quantity > 0 && g.gift2 != BoosterType.NONE) p.gifts[p.giftCount++] = new EndDayGift(false, g.gift2, PowerUpType.NONE, g.gift2Quantity);
        if (g.gift3Quantity > 0 && g.gift3 != PowerUpType.NONE) p.gifts[p.giftCount++] = new EndDayGift(true, BoosterType.NONE, g.gift3, g.gift3Quantity);
        return p;
    }

    /// <summary>Five shares of an amount: a fifth each, the last one with the remainder too (23 is 4, 4, 4, 4, 7).</summary>
    public static void SplitInFive(int amount, int[] shares)
    {
        int each = Math.Max(0, amount) / 5;
        for (int i = 0; i < 5; i++) shares[i] = each;
        shares[4] += Math.Max(0, amount) % 5;
    }
}
