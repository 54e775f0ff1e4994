/// <summary>Counters of one level attempt.</summary>
public class LevelStatistics
{
    public int bombsCreated, bhvCreated, beesCreated, multicolorsCreated;
    public int bhvBoostersActivated, doubleBeeBoosterActivated, multicolorBoosterActivated;
    public int strawsUsed, handsUsed, hammersUsed, reshuffles, continuesUsed;

    public void Reset()
    {
        bombsCreated = bhvCreated = beesCreated = multicolorsCreated = 0;
        bhvBoostersActivated = doubleBeeBoosterActivated = multicolorBoosterActivated = 0;
        strawsUsed = handsUsed = hammersUsed = reshuffles = continuesUsed = 0;
    }

    public int GetTriggersCreated() => bombsCreated + bhvCreated + beesCreated + multicolorsCreated;

    public void TriggerCreated(TriggerType t)
    {
        switch (t)
        {
            case TriggerType.BOMB: bombsCreated++; break;
            case TriggerType.HORIZONTAL or TriggerType.VERTICAL: bhvCreated++; break;
            case TriggerType.BEE: beesCreated++; break;
            case TriggerType.MULTICOLOR: multicolorsCreated++; break;
        }
    }

    public void Reshuffle() => reshuffles++;
    public void Continue() => continuesUsed++;
}
