/*
 * Connects the core's static ports to the game's managers through small forwarding adapters. Fill
 * assigns them all; the bank, ads and cloud ports are functions that look up the current manager
 * at each call and wrap it, while the live events use one shared adapter without state over
 * LiveOpsLocator. Fill has to run before anything reads the ports.
 */
using Merrowby.Platform.Host;

/// <summary>
/// Fills the shared core's ports with the game's bank, ads, live events, cloud, life requests and panels, so saving,
/// loading and the remote defaults work with them while the core names none of them. The scene flow does this when
/// it registers the scenes.
/// </summary>
public static class CoreServices
{
    /// <summary>
    /// Only assigns, so running it again replaces the ports and adds no second subscription.
    /// </summary>
    public static void Fill()
    {
        // Gives null while no manager exists, so users of the port must allow for that. The
        // wrapper keeps the manager it was made with; ask the port again rather than holding on to
        // one.
        ProgressHooks.Bank = static () => BankManager.manager is { } b ? new Bank(b) : null;
        ProgressHooks.Ads = static () => AdsManager.instance is { } a ? new Ads(a) : null;
        ProgressHooks.Cloud = static () => FirebaseManager.instance is { } f ? new Cloud(f) : null;
        ProgressHooks.LiveOps = LiveOps.Instance;
        RemoteConfigManager.LiveOpInfos = static () => LiveOpsLocator.liveOpInfos;
        Ui.AcknowledgeTap = static (button, closing) => UIPanelManager.AcknowledgeTap(button, closing);
        // One handler goes on both events, so a single watcher hears asks and gifts alike.
        // Unwatching needs the same delegate, or nothing is removed.
        ProgressHooks.WatchLifeRequests = static a =>
        {
            SocialEventsManager.OnAskLifeReceived += a;
            SocialEventsManager.OnSendLifeReceived += a;
        };
        ProgressHooks.UnwatchLifeRequests = static a =>
        {
            SocialEventsManager.OnAskLifeReceived -= a;
            SocialEventsManager.OnSendLifeReceived -= a;
        };
    }

    sealed class Bank(BankManager bank) : IProgressBank
    {
        public int TipCoinsToBuy => bank.tipCoinsToBuy;
        public IEnumerable<Booster> Boosters => bank.boosters;
        public IEnumerable<PowerUp> PowerUps => bank.powerUps;
        public int PackDealCount => bank.packDeals.Count;
        public Booster? GetBoosterByID(int boosterID) => bank.GetBoosterByID(boosterID);
        public PowerUp? GetPowerUpByID(int powerUpID) => bank.GetPowerUpByID(powerUpID);
    }

    /// <summary>
    /// Passes on what the manager returns and makes no copy of the tables itself.
    /// </summary>
    sealed class Ads(AdsManager ads) : IProgressAds
    {
        public void FillTables() => ads.FillTables();
        public Dictionary<AdType, DateTime> LastTimeAdSeen => ads.lastTimeAdSeen;
        public Dictionary<AdType, int> AdsSeenToday => ads.nAdsSeenToday;
    }

    sealed class Cloud(FirebaseManager cloud) : IProgressCloud
    {
        public string? ProgressToLoadJSON => cloud.ProgressToLoadJSON;
        public void UploadProgress(string progressJson, SaveProgressData record) => cloud.UploadProgress(progressJson, record);
        public void ProgressSaved() => cloud.ProgressSaved();
    }

    /// <summary>Reads the locator's slots at each call, so it serves whichever world is current.</summary>
    sealed class LiveOps : IProgressLiveOps
    {
        public static readonly LiveOps Instance = new();
        public IReadOnlyList<LiveOpInfo> Infos => LiveOpsLocator.liveOpInfos;
        public IReadOnlyDictionary<DecoratedObjectType, List<string>> DecorationsAcquired => LiveOpsLocator.decorationsAcquired;
        public IReadOnlyDictionary<DecoratedObjectType, string> DecorationsEnabled => LiveOpsLocator.decorationsEnabled;
        public IReadOnlyDictionary<string, int> DecorationTokens => LiveOpsLocator.decorationTokens;
        public int AvailableDecorationTokens => LiveOpsLocator.GetAvailableDecorationTokens();
        public bool IsDecorationLiveOpAvailable => LiveOpsLocator.IsDecorationLiveOpAvailable();
        public void SetDecorationAcquired(DecoratedObjectType slot, string liveOpName) => LiveOpsLocator.SetDecorationAcquired(slot, liveOpName);
        public void SetDecorationEnabled(DecoratedObjectType slot, string liveOpName) => LiveOpsLocator.SetDecorationEnabled(slot, liveOpName);
        public void SetAvailableDecorationTokens(int tokens) => LiveOpsLocator.SetAvailableDecorationTokens(tokens);
        public void SetDecorationTokens(string liveOpName, int tokens) => LiveOpsLocator.SetDecorationTokens(liveOpName, tokens);

        /// <summary>
        /// Null when there is no last active pass, and also when its season is not resolved yet, so
        /// a half-prepared pass is not captured.
        /// </summary>
        public CoffeePassState? RunningCoffeePassState() =>
            LiveOpsLocator.lastActiveCoffeePassLiveOp is { seasonResolved: true } pass ? pass.Capture() : null;

        /// <summary>
        /// The order matters: the remembered pass and all the resolved flags are cleared first,
        /// then the pass available now resolves its season. Clearing the flags last would undo
        /// that.
        /// </summary>
        public void ResetCoffeePasses()
        {
            LiveOpsLocator.lastActiveCoffeePassLiveOp = null;
            foreach (var op in LiveOpsLocator.liveOps)
                if (op is CoffeePassLiveOp p) p.seasonResolved = false;
            LiveOpsLocator.GetAvailableCoffeePassLiveOp()?.EnsureSeasonResolved();
        }

        public void AllowOldChristmasDecoration()
        {
            // Does nothing when no live event has this name or when it is not an OfferLiveOp.
            if (LiveOpsLocator.GetLiveOpByName(ConstantStrings.OldChristmasOfferLiveOpName) is OfferLiveOp offer) offer.SetDecoCanBePlaced(true);
        }
    }
}
