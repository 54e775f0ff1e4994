using Merrowby.Platform;

public enum Currency { Coins, Tokens }

// Coins and tokens change only here: every purchase and grant checks, changes, saves and reports in one call, so
// no site can move a balance without its save or its report, nor take more than is held.
public partial class ProgressManager
{
    public int coins { get; private set; }
    public int tokens { get; private set; }

    public int Balance(Currency currency) => currency == Currency.Coins ? coins : tokens;

    /// <summary>
    /// Takes an amount of a currency as one change of the model. Refused (false; nothing changed, saved or reported)
    /// when the amount is negative or more than is held. Otherwise the balance drops, <paramref name="with"/> makes
    /// the rest of the same change (what the amount buys, its mark), the progress is saved once unless
    /// <paramref name="save"/> says the caller saves the wider change itself, and the spend is reported: coins as
    /// currency spent on <paramref name="item"/>, tokens as a token spent on it and the new balance. A null item
    /// reports no spend (the caller reports the whole change its own way).
    /// </summary>
    public bool Spend(Currency currency, int amount, string? item, Action? with = null, bool save = true) =>
        Change(currency, amount, spend: true, item, with, save, out _);

    /// <summary>The spend, telling whether its save was written.</summary>
    public bool Spend(Currency currency, int amount, string? item, Action? with, out bool saved) =>
        Change(currency, amount, spend: true, item, with, save: true, out saved);

    /// <summary>
    /// Gives an amount of a currency as one change of the model, like <see cref="Spend(Currency, int, string?, Action?, bool)"/>:
    /// refused when the amount is negative; coins are reported as earned from <paramref name="source"/> (none when it
    /// is null), tokens by their new balance.
    /// </summary>
    public bool Grant(Currency currency, int amount, string? source, Action? with = null, bool save = true) =>
        Change(currency, amount, spend: false, source, with, save, out _);

    /// <summary>The grant, telling whether its save was written.</summary>
    public bool Grant(Currency currency, int amount, string? source, Action? with, out bool saved) =>
        Change(currency, amount, spend: false, source, with, save: true, out saved);

    bool Change(Currency currency, int amount, bool spend, string? label, Action? with, bool save, out bool saved)
    {
        saved = false;
        string what = currency == Currency.Coins ? "coins" : "tokens";
        if (amount < 0)
        {
            Log.Error($"Progress: {(spend ? "a spend" : "a grant")} of {amount} {what} ({label}) was asked for; nothing changes");
            return false;
        }
        int held = Balance(currency);
        if (spend && amount > held)
        {
            Log.Warning($"Progress: {amount} {what} asked for ({label}) and {held} held; nothing is spent");
            return false;
        }
        long after = spend ? (long)held - amount : (long)held + amount;
        if (after > int.MaxValue)
        {
            Log.Warning($"Progress: {what} stop at {int.MaxValue}; {after - int.MaxValue} of a grant ({label}) are not added");
            after = int.MaxValue;
        }
        if (currency == Currency.Coins) coins = (int)after;
        else tokens = (int)after;
        with?.Invoke();
        if (save) saved = SavePlayerProgressAndWait();
        Report(currency, amount, spend, label);
        return true;
    }

    void Report(Currency currency, int amount, bool spend, string? label)
    {
        if (currency == Currency.Coins)
        {
            if (label == null) return;
            if (spend) EventsManager.FireVirtualCurrencySpent(coins, amount, label);
            else EventsManager.FireVirtualCurrencyEarned(coins, amount, label);
            return;
        }
        if (spend && label != null) EventsManager.FireTokenSpent(tokens, label);
        EventsManager.FireTokensUpdated(tokens);
    }

    /// <summary>Sets a balance without a save or a report: for test fixtures only (the game's code may not call it).</summary>
    internal void SetCoinsForTests(int value) => coins = value;

    /// <summary>Sets a balance without a save or a report: for test fixtures only (the game's code may not call it).</summary>
    internal void SetTokensForTests(int value) => tokens = value;
}
