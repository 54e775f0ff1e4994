using Merrowby.Platform.Storage;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;

/// <summary>A pre-level booster of the catalogue. Equal by id, so stock tables keyed by a booster survive a reload
/// of the catalogue.</summary>
public class Booster : IEquatable<Booster>
{
    public int id;
    /// <summary>Translation terms of its name and description.</summary>
    public string name = "";
    public string description = "";
    /// <summary>Coins for one purchase of the bank's bundle of boosters.</summary>
    public int price;
    /// <summary>The level from which it is available.</summary>
    public int level;
    public string thumbnail = "";
    public BoosterType boosterType;

    /// <summary>What it puts on the board at the start: a bomb then a line clearer of a random direction, or a multicolour.</summary>
    public List<TriggerType> GetTriggers()
    {
        var list = new List<TriggerType>();
        switch (boosterType)
        {
            case BoosterType.BHV:
                list.Add(TriggerType.BOMB);
                list.Add(BoardRandom.Value() <= 0.5f ? TriggerType.HORIZONTAL : TriggerType.VERTICAL);
                break;
            case BoosterType.MULTICOLOR: list.Add(TriggerType.MULTICOLOR); break;
        }
        return list;
    }

    public bool isDoubleBee() => boosterType == BoosterType.DOUBLEBEE;

    /// <summary>In an unlimited-use window now. A lapsed window is cleared; an unreadable end is logged and counts as
    /// lapsed, but its text is kept.</summary>
    public bool IsInfinite()
    {
        var pm = ProgressManager.manager;
        var text = GetStringDate();
        if (pm == null || text.Length == 0) return false;
        if (!TryGetInfiniteEndDate(out var end))
        {
            Merrowby.Platform.Log.Once("booster-end:" + id, Merrowby.Platform.LogLevel.Error, $"Booster {id}: unreadable end of its unlimited window '{text}'");
            return false;
        }
        if (Clock.Now < end) return true;
        pm.endDatesInfiniteBoosters[id] = "";
        return false;
    }

    public DateTime GetInfiniteEndDate() => DatesManager.ParseDateTimeFromString(GetStringDate());

    public bool TryGetInfiniteEndDate(out DateTime end)
    {
        var text = GetStringDate();
        bool ok = text.Length > 0 && DatesManager.TryParseDateTimeFromString(text);
        end = ok ? DatesManager.ParseDateTimeFromString(text) : default;
        return ok;
    }

    public string GetStringDate()
    {
        var pm = ProgressManager.manager;
        return pm != null && pm.endDatesInfiniteBoosters.TryGetValue(id, out var end) && end != null ? end : "";
    }

    /// <summary>Extends a running window from its end, or opens one from now.</summary>
    public void AddMinutesToEndDate(double minutes)
    {
        var pm = ProgressManager.manager;
        if (pm == null) return;
        var from = IsInfinite() ? GetInfiniteEndDate() : Clock.Now;
        pm.endDatesInfiniteBoosters[id] = DatesManager.GetStringFromDateTime(from.AddMinutes(minutes));
    }

    public void NotInfiniteAnyMore()
    {
        var pm = ProgressManager.manager;
        if (pm == null) return;
        pm.endDatesInfiniteBoosters[id] = "";
        pm.availableBoosters.TryGetValue(this, out int stock);
        EventsManager.FireBoosterUpdated(boosterType, stock, false);
    }

    public bool Equals(Booster? other) => other is not null && other.id == id;
    public override bool Equals(object? obj) => obj is Booster b && Equals(b);
    public override int GetHashCode() => id.GetHashCode();
}

/// <summary>An in-level power-up of the catalogue; its id is its type's value and its button's index.</summary>
public class PowerUp
{
    public int id;
    public string name = "";
    public string description = "";
    public PowerUpType type;
    public int level;
    /// <summary>Coins for one purchase of the bank's bundle of power-ups.</summary>
    public int price;
    public string thumbnail = "";
}

/// <summary>A bundle: coins, boosters, minutes of infinite boosters, power-ups and minutes of infinite lives.
/// Its identifier is the remote-configuration text under its key.</summary>
public class Deal
{
    public int coins;
    public bool isBankDeal;
    public bool isPack;
    /// <summary>Translation terms of the pack's title and of the thanks pop-up's description.</summary>
    public string packName = "";
    public string packInfo = "";
    public string packID = "";
    public string uniquePackID = "";
    public int nBombs, minutesInfiniteBombs;
    public int nMulticolors, minutesInfiniteMulticolors;
    public int nBees, minutesInfiniteBees;
    public int nStraws, nHands, nHammers;
    public int minutesInfiniteLifes;
    public bool isMostPopular, isBestValue;
    /// <summary>The drawn picture's name.</summary>
    public string thumbnail = "";
    /// <summary>The price as the store shows it; no money is handled here.</summary>
    public string price = "";
    public OfferType offerType;
    public bool specialEventOffer;
    public bool isRoadmapDeal;
    public bool isFree;
    public int roadmapLevel;
    public bool isFirstPurchaseReward;
    public bool isDecorationReward;
    public int hardCodedDiscount;
    public bool hideContent;
    public int coffeePassUpgrade;
    public List<string> possibleIDs = new();

    public string PackID => RemoteConfigManager.GetStringValue(packID);

    /// <summary>The same deal: both there with the same non-empty identity, or the same record.</summary>
    public static bool Same(Deal? a, Deal? b) =>
        a != null && b != null && (ReferenceEquals(a, b) || a.uniquePackID.Length > 0 && a.uniquePackID == b.uniquePackID);

    public bool MoreThanCoins =>
        nBombs > 0 || nMulticolors > 0 || nBees > 0 || nStraws > 0 || nHands > 0 || nHammers > 0 || minutesInfiniteLifes > 0
        || minutesInfiniteBombs > 0 || minutesInfiniteMulticolors > 0 || minutesInfiniteBees > 0;

    public string PlayerPrefFeedbackPendingKey => packID + "Feedback";

    /// <summary>A thanks pop-up is still owed for this deal.</summary>
    public bool IsThankYouFeedbackPending() => Prefs.GetInt(PlayerPrefFeedbackPendingKey, 0) == 1;

    public void SetThankYouFeedbackPending(bool pending)
    {
        Prefs.SetInt(PlayerPrefFeedbackPendingKey, pending ? 1 : 0);
        Prefs.Save();
    }
}

public enum OfferType { Offer = 0, Roadmap1 = 1, Roadmap2 = 2, Roadmap3 = 3, Roadmap4 = 4, Reward = 5, CoffeePass = 6, CoffeePassUpgrade = 7 }

public enum NonBankDealType { Tips = 0, MiddleTips = 1 }

/// <summary>A tip-jar deal with its kind.</summary>
public class NonBankDealTypeSO
{
    public NonBankDealType iapDealType;
    public Deal deal = new();
}

/// <summary>A deal of a live event's list with its role there.</summary>
public class OfferTypeDeal
{
    public OfferType offerType;
    public Deal deal = new();
}

/// <summary>A continue of a level out of moves. Equal by id.</summary>
public class MoveDeal : IEquatable<MoveDeal>
{
    public int id;
    public int moves;
    public int coins;
    public string movesThumbnail = "";
    public BoosterType boosterType = BoosterType.NONE;
    public int numBoosters;

    public bool Equals(MoveDeal? other) => other is not null && other.id == id;
    public override bool Equals(object? obj) => obj is MoveDeal m && Equals(m);
    public override int GetHashCode() => id.GetHashCode();
}
