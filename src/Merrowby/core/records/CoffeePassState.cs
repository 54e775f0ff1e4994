/// <summary>A season pass's saved state as the progress file holds it, kept aside until a pass takes it.</summary>
public sealed class CoffeePassState
{
    public int availableTokens, currentLevel, extraMoves;
    public bool purchased, finalPrizeClaimed;
    public string storedEndDateString = "";
    public List<bool> standardRewardsClaimed = new(), paidRewardsClaimed = new();

    /// <summary>
    /// Builds a detached snapshot: a null date string becomes "" and null claim lists become empty,
    /// so the state never starts with nulls. The lists are copied, so changing a claim here leaves
    /// the save data untouched until WriteTo runs.
    /// </summary>
    public static CoffeePassState ReadFrom(SaveProgressData d) => new()
    {
        availableTokens = d.coffeePassAvailableTokens,
        currentLevel = d.coffeePassCurrentLevel,
        purchased = d.coffeePassPurchased,
        finalPrizeClaimed = d.coffeePassFinalPrizeClaimed,
        extraMoves = d.coffeePassExtraMoves,
        storedEndDateString = d.coffeePassStoredEndDateString ?? "",
        standardRewardsClaimed = new List<bool>(d.coffeePassStandardRewardsClaimed ?? new()),
        paidRewardsClaimed = new List<bool>(d.coffeePassPaidRewardsClaimed ?? new()),
    };

    /// <summary>
    /// The mirror of ReadFrom, overwriting the pass's values in d. A field added to one method must
    /// be added to the other, or its value is lost between load and save.
    /// </summary>
    public void WriteTo(SaveProgressData d)
    {
        d.coffeePassAvailableTokens = availableTokens;
        d.coffeePassCurrentLevel = currentLevel;
        d.coffeePassPurchased = purchased;
        d.coffeePassFinalPrizeClaimed = finalPrizeClaimed;
        d.coffeePassExtraMoves = extraMoves;
        d.coffeePassStoredEndDateString = storedEndDateString;
        // Copied again so that d and this state never share a list; the copy constructor throws on
        // null, so both lists must be set.
        d.coffeePassStandardRewardsClaimed = new List<bool>(standardRewardsClaimed);
        d.coffeePassPaidRewardsClaimed = new List<bool>(paidRewardsClaimed);
    }
}
