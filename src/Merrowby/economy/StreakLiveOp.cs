using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

/// <summary>
/// The win streak: every won level moves it a state up, as far as the player's tier allows, and each state reached
/// puts its gift on the board at the next level's start. A loss on a streak ends it and switches the event off for
/// some hours; coins switch it on again at once. Its state lives in the preferences under the record's keys.
/// </summary>
public partial class StreakLiveOp : LiveOp
{
    /// <summary>What a season-pass owner pays of the re-activation price, from the pass's own record.</summary>
    static readonly EngineSlot<Func<CoffeePassLiveOp, float>> PassActivationDiscountFractionSlot = new(() => static p => p.GetStreakActivationDiscountFraction());
    public static Func<CoffeePassLiveOp, float> PassActivationDiscountFraction { get => PassActivationDiscountFractionSlot.Value; set => PassActivationDiscountFractionSlot.Value = value; }

    string lastBadLossText = "";

    public StreakLiveOp(LiveOpInfo info) : base(info) { }

    int StoredState() => liveOpInfo.playerPrefStreakState.Length == 0 ? -1 : Prefs.GetInt(liveOpInfo.playerPrefStreakState, -1);

    void StoreState(int state)
    {
        if (liveOpInfo.playerPrefStreakState.Length > 0) Prefs.SetInt(liveOpInfo.playerPrefStreakState, state);
    }

    string StoredLossText() => liveOpInfo.playerPrefLostLevelDate.Length == 0 ? "" : Prefs.GetString(liveOpInfo.playerPrefLostLevelDate, "");

    void StoreLossText(string text)
    {
        if (liveOpInfo.playerPrefLostLevelDate.Length > 0) Prefs.SetString(liveOpInfo.playerPrefLostLevelDate, text);
    }

    void StoreBought(bool bought)
    {
        if (liveOpInfo.playerPrefBoughtStreak.Length > 0) Prefs.SetInt(liveOpInfo.playerPrefBoughtStreak, bought ? 1 : 0);
    }

    /// <summary>The stored loss; false when none is stored or it cannot be read, which ends the wait rather than
    /// locking the player out until they pay.</summary>
    bool TryLossDate(out DateTime loss)
    {
        loss = default;
        var text = StoredLossText();
        if (text.Length == 0) return false;
        if (DatesManager.TryReadStoredDate(text, out loss)) return true;
        if (text != lastBadLossText)
        {
            lastBadLossText = text;
            Log.Error($"Live events: {liveOpInfo.liveOpName}: unreadable loss date \"{text}\"; the wait after it counts as over");
        }
        return false;
    }

    /// <summary>Whether a loss is stored, readable or not.</summary>
    bool LossStored() => StoredLossText().Length > 0;

    TimeSpan Wait => TimeSpan.FromHours(double.IsFinite(liveOpInfo.nHoursToWait) ? Math.Max(0, liveOpInfo.nHoursToWait) : 0);

    public virtual bool IsActive()
    {
        FinishPaidActivation();
        if (!TryLossDate(out var loss)) return true;
        return DatesManager.TimeUntil(loss + Wait) <= TimeSpan.Zero;
    }

    /// <summary>The end of the wait after the last loss; now when there is none to wait for.</summary>
    public DateTime GetActivationDateTime() => TryLossDate(out var loss) ? loss + Wait : Clock.Now;

    public void Activate()
    {
        StoreLossText("");
        StoreState(0);
        Prefs.Save();
        RenderInactiveLabel();
        if (IsPanelOpen()) PreparePanelBeforeOpening();
    }

    /// <summary>The highest tier the player's level has opened, 0 when none.</summary>
    public int GetTier()
    {
        var tiers = liveOpInfo.levelTiers;
        int level = ProgressManager.manager?.currentLevel ?? 0;
        for (int t = tiers.Count; t >= 1; t--)
            if (level >= tiers[t - 1]) return t;
        return 0;
    }

    /// <summary>The highest state the streak may reach now: the tier, and never past the last state there is.</summary>
    int StateCap() => Math.Min(GetTier(), Math.Max(0, liveOpInfo.nStates - 1));

    public virtual int GetState()
    {
        if (!IsActive()) return 0;
        int s = StoredState();
        int cap = StateCap();
        if (s > cap)
        {
            // The tiers changed under a stored streak: it keeps what the level allows now.
            StoreState(cap);
            Prefs.Save();
            s = cap;
        }
        return s;
    }

    public virtual void IncreaseState()
    {
        if (!IsActive()) return;
        int s = StoredState();
        if (s >= StateCap()) return;
        StoreState(s + 1);
        Prefs.Save();
    }

    /// <summary>A lost, abandoned or killed level ends a running streak.</summary>
    public virtual void DecreaseState()
    {
        if (IsOnStreak()) ResetState();
    }

    public bool IsOnStreak() => StoredState() > 0;

    public bool GetBoughtStreak() => liveOpInfo.playerPrefBoughtStreak.Length > 0 && Prefs.GetInt(liveOpInfo.playerPrefBoughtStreak, 0) == 1;

    /// <summary>The streak goes back to 0 and the wait starts now.</summary>
    public override void ResetState()
    {
        base.ResetState();
        StoreBought(false);
        StoreState(0);
        StoreLossText(DatesManager.GetStringFromCurrentDateTime());
        Prefs.Save();
        RestartInactiveTimer();
        RenderInactiveLabel();
    }

    public override void SetPlayerPrefs(bool isAvailable)
    {
        base.SetPlayerPrefs(isAvailable);
        if (!isAvailable)
        {
            StoreState(-1);
            Prefs.Save();
            return;
        }
        if (LossStored() && IsActive()) Activate();
        if (StoredState() == -1)
        {
            StoreState(0);
            Prefs.Save();
        }
    }

    /// <summary>The re-activation price; a season-pass owner pays the pass's share of it.</summary>
    public int GetCoinsToActive()
    {
        int price = Math.Max(0, liveOpInfo.coinsToActive);
        var pass = OwnedPass();
        if (pass == null) return price;
        // A fraction a hair under its decimal value must not take a coin more.
        return (int)Math.Floor(price * (double)DiscountFraction(pass) + 1e-4);
    }

    static CoffeePassLiveOp? OwnedPass() => LiveOpsLocator.GetAvailableCoffeePassLiveOp() is { CoffeePassPurchased: true } p ? p : null;

    static float DiscountFraction(CoffeePassLiveOp pass)
    {
        float f = PassActivationDiscountFraction(pass);
        return float.IsFinite(f) ? Math.Clamp(f, 0f, 1f) : 1f;
    }

    /// <summary>The pass owner's saving in whole percent, 0 without an owned pass.</summary>
    public int GetPassDiscountPercent() => OwnedPass() is { } p ? (int)Math.Round((1 - DiscountFraction(p)) * 100) : 0;

    /// <summary>
    /// Pays the re-activation. The coins and the loss they paid for are saved together before the streak is switched
    /// on, so a crash in between finishes the activation at the next check instead of taking the coins for nothing,
    /// and a crash before the save takes nothing at all.
    /// </summary>
    public bool PayToActive()
    {
        var pm = ProgressManager.manager;
        if (pm == null || IsActive()) return false;
        int price = GetCoinsToActive();
        var ui = UIPanelManager.manager;
        if (pm.coins < price)
        {
            if (ui != null && SceneObject.Alive(panel)) ui.OpenBankPanelFromOtherPanel(panel!, false);
            return false;
        }
        if (!pm.Spend(Currency.Coins, price, nameof(ITEM_NAME_PREFIX.TIER_ON_FIRE), () => pm.streakActivationPaidFor = StoredLossText(), out bool saved))
            return false;
        if (!saved) Log.Warning($"Live events: {liveOpInfo.liveOpName}: the progress could not be saved before the re-activation");
        ui?.SetCountCoinsText();
        CompletePaidActivation(pm);
        if (IsPanelOpen()) PreparePanelBeforeOpening();
        SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Achievement_Complete);
        return true;
    }

    void CompletePaidActivation(ProgressManager pm)
    {
        StoreBought(true);
        Prefs.Save();
        Activate();
        pm.streakActivationPaidFor = "";
    }

    /// <summary>Coins saved as paid for the stored loss whose activation never landed: it lands now.</summary>
    void FinishPaidActivation()
    {
        var pm = ProgressManager.manager;
        if (pm == null || pm.streakActivationPaidFor.Length == 0) return;
        var loss = StoredLossText();
        if (loss.Length == 0 || loss != pm.streakActivationPaidFor) return;
        Log.Warning($"Live events: {liveOpInfo.liveOpName}: a paid re-activation was not finished; it is now");
        CompletePaidActivation(pm);
    }
}
