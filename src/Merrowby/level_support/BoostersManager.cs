/// <summary>
/// The boosters chosen before a level. The level panel records the choice; taking the info uses the chosen
/// boosters up from stock, so the scene flow asks for it only once the level has really loaded.
/// </summary>
using Merrowby.Platform.Host;

public static class BoostersManager
{
    static readonly EngineSlot<List<BoosterType>> selectedSlot = new(() => new());
    public static List<BoosterType> selected => selectedSlot.Value;

    /// <summary>Walks the catalogue: an infinite booster applies whether chosen or not and keeps its stock; a chosen one
    /// with stock applies, loses one and is unchosen.</summary>
    public static BoosterInfo GetBoosterInfo()
    {
        var info = new BoosterInfo();
        var pm = ProgressManager.manager;
        var bank = LevelHooks.Bank();
        if (pm != null && bank != null)
            foreach (var booster in bank.boosters)
            {
                var type = booster.boosterType;
                if (booster.IsInfinite()) Apply(info, booster);
                else if (selected.Contains(type))
                {
                    if (!pm.availableBoosters.TryGetValue(booster, out int stock) || stock <= 0) continue;
                    pm.availableBoosters[booster] = stock - 1;
                    info.takenFromStock.Add(type);
                    EventsManager.FireBoosterUpdated(type, stock - 1, false);
                    Apply(info, booster);
                    selected.Remove(type);
                }
            }
        selected.Clear();
        return info;
    }

    private static void Apply(BoosterInfo info, Booster booster)
    {
        info.boosterTriggers.AddRange(booster.GetTriggers());
        if (booster.isDoubleBee()) info.isDoubleBee = true;
        if (!info.activated.Contains(booster.boosterType)) info.activated.Add(booster.boosterType);
    }

    public static int Stock(Booster b)
    {
        var pm = ProgressManager.manager;
        return pm != null && pm.availableBoosters.TryGetValue(b, out int n) ? n : 0;
    }

    /// <summary>Unlocked by level, or held in stock already.</summary>
    public static bool IsBoosterEnabled(Booster b) => (ProgressManager.manager?.currentLevel ?? 0) >= b.level || Stock(b) > 0;

    public static bool AllBoostersEnabled()
    {
        var bank = LevelHooks.Bank();
        if (bank == null) return false;
        for (int id = 0; id < 3; id++)
            if (bank.GetBoosterByID(id) is not { } b || !IsBoosterEnabled(b)) return false;
        return true;
    }

    /// <summary>The catalogue index of a booster drawn uniformly among the enabled ones; -1 when none is.</summary>
    public static int GetRandomAvailableBoostersIndex()
    {
        var bank = LevelHooks.Bank();
        if (bank == null) return -1;
        int n = 0;
        foreach (var b in bank.boosters) if (IsBoosterEnabled(b)) n++;
        if (n == 0) return -1;
        int k = BoardRandom.Range(0, n);
        for (int i = 0; i < bank.boosters.Count; i++)
            if (IsBoosterEnabled(bank.boosters[i]) && k-- == 0) return i;
        return -1;
    }

    public static bool ThereAreUnlockedBoosters()
    {
        var bank = LevelHooks.Bank();
        if (bank == null) return false;
        foreach (var b in bank.boosters) if (IsBoosterEnabled(b)) return true;
        return false;
    }
}
