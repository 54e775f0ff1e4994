using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

// The weekend offer's rotation: each new weekend offers the next pack of its list, wrapping to the first.
public partial class OfferLiveOp
{
    /// <summary>Days since the last weekend offering below which today is still that weekend.</summary>
    public const int SameWeekendDays = 3;

    /// <summary>
    /// The position, among the record's deals of type Offer, of the pack offered now; -1 when there is none. On a
    /// new weekend the stored position moves on and is stored; on a weekend day today's date is stored.
    /// </summary>
    public int GetCurrentWeekendOfferPackOffered()
    {
        var info = liveOpInfo;
        int count = CountDealsWithOfferType(OfferType.Offer);
        if (count == 0)
        {
            Log.Error($"Live events: the weekend offer {info.liveOpName} has no pack of type Offer; it offers nothing");
            return -1;
        }
        var now = Clock.Now;
        var last = now;
        string text = info.playerPrefDateTimeOfLastPackOffer.Length > 0 ? Prefs.GetString(info.playerPrefDateTimeOfLastPackOffer, "") : "";
        if (text.Length > 0 && !DatesManager.TryReadStoredDate(text, out last))
        {
            Log.Warning($"Live events: {info.liveOpName}'s last offering date \"{text}\" does not read; taken as now");
            last = now;
        }
        int stored = info.playerPrefLastPackOffered.Length > 0 ? Prefs.GetInt(info.playerPrefLastPackOffered, 0) : 0;
        // A list shortened since the index was stored still gives one of its packs.
        int index = ((stored % count) + count) % count;
        bool weekend = now.DayOfWeek is DayOfWeek.Saturday or DayOfWeek.Sunday;
        if (weekend && (now - last).TotalDays >= SameWeekendDays)
        {
            index = (index + 1) % count;
            SetLastSpecialOfferPackOffered(index);
        }
        if (weekend) SetDateTimeOfLastPackOffered(DatesManager.GetStringFromDateTime(now));
        return index;
    }

    public void SetLastSpecialOfferPackOffered(int n)
    {
        if (liveOpInfo.playerPrefLastPackOffered.Length == 0) { MissingKey("the weekend pack"); return; }
        Prefs.SetInt(liveOpInfo.playerPrefLastPackOffered, n);
        Prefs.Save();
    }

    public void SetDateTimeOfLastPackOffered(string text)
    {
        if (liveOpInfo.playerPrefDateTimeOfLastPackOffer.Length == 0) { MissingKey("the weekend date"); return; }
        Prefs.SetString(liveOpInfo.playerPrefDateTimeOfLastPackOffer, text);
        Prefs.Save();
    }

    void MissingKey(string what) =>
        Log.Once("offer-key:" + liveOpInfo.liveOpName + what, LogLevel.Error, $"Live events: {liveOpInfo.liveOpName} has no key for {what}; it is not kept");
}
