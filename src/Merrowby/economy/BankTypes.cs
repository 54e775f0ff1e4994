using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;

public class Booster
{
    public int id;
    public BoosterType type;
    /// <summary>The level from which it is available.</summary>
    public int level;
    public string thumbnail = "";

    /// <summary>Currently in an unlimited-use window.</summary>
    public bool IsInfinite()
    {
        var pm = ProgressManager.manager;
        if (pm == null || !pm.endDatesInfiniteBoosters.TryGetValue(id, out var end) || string.IsNullOrEmpty(end)) return false;
        return DatesManager.TryParseDateTimeFromString(end) && DatesManager.ParseDateTimeFromString(end) > Clock.Now;
    }
}

public class PowerUp
{
    public int id;
    public PowerUpType type;
    public int level;
    /// <summary>Coins for one purchase of the bank's bundle of power-ups.</summary>
    public int price;
    public string thumbnail = "";
}

/// <summary>A bundle of the bank. Its identifier is the remote-configuration text under its key.</summary>
public class Deal
{
    public string packID = "";
    public string name = "";
    public string PackID => RemoteConfigManager.GetStringValue(packID);
}

public class MoveDeal
{
    public int id;
    public int moves;
    public int coins;
    public string movesThumbnail = "";
    public BoosterType boosterType = BoosterType.NONE;
    public int numBoosters;
}
