/// <summary>
/// The boosters chosen before a level. The level panel records the choice; taking the info uses the chosen
/// boosters up from stock, so the scene flow asks for it only once the level has really loaded.
/// </summary>
public static class BoostersManager
{
    public static readonly List<BoosterType> selected = new();

    public static BoosterInfo GetBoosterInfo()
    {
        var info = new BoosterInfo();
        var pm = ProgressManager.manager;
        var bank = BankManager.manager;
        foreach (var type in selected)
        {
            var booster = bank?.GetBoosterByType(type);
            if (booster == null || pm == null) continue;
            bool infinite = booster.IsInfinite();
            if (!infinite)
            {
                if (!pm.availableBoosters.TryGetValue(booster, out int stock) || stock <= 0) continue;
                pm.availableBoosters[booster] = stock - 1;
                EventsManager.FireBoosterUpdated(type, stock - 1, false);
            }
            switch (type)
            {
                case BoosterType.DOUBLEBEE: info.isDoubleBee = true; break;
                case BoosterType.BHV: info.boosterTriggers.Add(TriggerType.BOMB); info.boosterTriggers.Add(TriggerType.HORIZONTAL); break;
                case BoosterType.MULTICOLOR: info.boosterTriggers.Add(TriggerType.MULTICOLOR); break;
            }
        }
        selected.Clear();
        return info;
    }
}
