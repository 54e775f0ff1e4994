/// <summary>Counters of one level attempt, for the level-end report.</summary>
public class LevelStatistics
{
    /// <summary>
    /// Horizontal and vertical specials share bhvCreated, so the two directions cannot be told
    /// apart afterwards.
    /// </summary>
    public int bombsCreated, bhvCreated, beesCreated, multicolorsCreated;
    /// <summary>
    /// Each of these holds only 0 or 1, since BoosterActivated assigns 1 where the other counters
    /// add.
    /// </summary>
    public int bhvBoostersActivated, doubleBeeBoosterActivated, multicolorBoosterActivated;
    public int strawsUsed, handsUsed, hammersUsed, reshuffles, continuesUsed;

    /// <summary>
    /// Zeroes each counter by name, so a counter added to this class must be added here too, or its
    /// value carries over when the same object serves another attempt.
    /// </summary>
    public void Reset()
    {
        bombsCreated = bhvCreated = beesCreated = multicolorsCreated = 0;
        bhvBoostersActivated = doubleBeeBoosterActivated = multicolorBoosterActivated = 0;
        strawsUsed = handsUsed = hammersUsed = reshuffles = continuesUsed = 0;
    }

    /// <summary>
    /// Adds the four stored counters directly, which takes the shared horizontal and vertical count
    /// once.
    /// </summary>
    public int GetTriggersCreated() => bombsCreated + bhvCreated + beesCreated + multicolorsCreated;

    /// <summary>
    /// Either direction returns the whole shared count, so summing this over the trigger types
    /// overstates the total: with 1 bomb and 2 line specials, BOMB, HORIZONTAL and VERTICAL give 1
    /// + 2 + 2 = 5, while the overload without an argument gives 3.
    /// </summary>
    public int GetTriggersCreated(TriggerType ttype) => ttype switch
    {
        TriggerType.BOMB => bombsCreated,
        TriggerType.HORIZONTAL or TriggerType.VERTICAL => bhvCreated,
        TriggerType.BEE => beesCreated,
        TriggerType.MULTICOLOR => multicolorsCreated,
        _ => 0,
    };

    /// <summary>
    /// A type with no case here is dropped silently, which agrees with the 0 GetTriggersCreated
    /// returns for it.
    /// </summary>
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

    /// <summary>A flag, not a count: a booster taken twice is still one booster used.</summary>
    public void BoosterActivated(BoosterType boosterType)
    {
        switch (boosterType)
        {
            case BoosterType.BHV: bhvBoostersActivated = 1; break;
            case BoosterType.MULTICOLOR: multicolorBoosterActivated = 1; break;
            case BoosterType.DOUBLEBEE: doubleBeeBoosterActivated = 1; break;
        }
    }

    /// <summary>
    /// The answer is 0 or 1, and a type with no flag reads as 0, the same as a booster not taken.
    /// </summary>
    public int IsBoosterActivated(BoosterType boosterType) => boosterType switch
    {
        BoosterType.BHV => bhvBoostersActivated,
        BoosterType.MULTICOLOR => multicolorBoosterActivated,
        BoosterType.DOUBLEBEE => doubleBeeBoosterActivated,
        _ => 0,
    };

    public void PowerUpUsed(PowerUpType puType)
    {
        switch (puType)
        {
            case PowerUpType.STRAW: strawsUsed++; break;
            case PowerUpType.HAND: handsUsed++; break;
            case PowerUpType.HAMMER: hammersUsed++; break;
        }
    }

    /// <summary>
    /// Covers straws, hands and hammers only; boosters, reshuffles and continues stay out of this
    /// sum.
    /// </summary>
    public int GetPowerUpsUsed() => strawsUsed + handsUsed + hammersUsed;

    public int GetPowerUpsUsed(PowerUpType puType) => puType switch
    {
        PowerUpType.STRAW => strawsUsed,
        PowerUpType.HAND => handsUsed,
        PowerUpType.HAMMER => hammersUsed,
        _ => 0,
    };

    public void Reshuffle() => reshuffles++;
    public int GetReshuffles() => reshuffles;
    public void Continue() => continuesUsed++;
    public int GetContinues() => continuesUsed;
}
