/*
 * Checks how ProgressManager changes coins and tokens through Spend and Grant. The constructor
 * subscribes to the four currency events and hooks the save writer, so each test sees the reports
 * and saved texts its calls cause, in order; Started then sets known balances and forgets the
 * saves made on the way. The last test works differently: it searches the method bodies of the
 * game's assembly for calls to the two balance setters and compares the callers with a fixed list.
 */
using System.Reflection;
using Merrowby.Tests.Core;

namespace Merrowby.Tests.Economy;

public sealed class WalletTests : IDisposable
{
    readonly CoreWorld world = new();
    readonly List<string> reports = new();
    readonly List<string> writes = new();

    public WalletTests()
    {
        EventsManager.OnVirtualCurrencySpent += Spent;
        EventsManager.OnVirtualCurrencyEarned += Earned;
        EventsManager.OnTokenSpent += TokenSpent;
        EventsManager.OnTokensUpdated += TokensUpdated;
        // Records the text and still writes the file, so saving behaves as it does in play.
        SaveProgress.writeOverride = (rel, text) => { writes.Add(text); return Merrowby.Platform.Storage.DataFiles.WriteAllText(rel, text); };
    }

    /// <summary>
    /// The hook and the events are static, so they are released here before the world goes;
    /// otherwise later tests would keep writing into these lists.
    /// </summary>
    public void Dispose()
    {
        SaveProgress.writeOverride = null;
        EventsManager.OnVirtualCurrencySpent -= Spent;
        EventsManager.OnVirtualCurrencyEarned -= Earned;
        EventsManager.OnTokenSpent -= TokenSpent;
        EventsManager.OnTokensUpdated -= TokensUpdated;
        world.Dispose();
    }

    void Spent(int total, int spent, string item) => reports.Add($"spent {spent} on {item}, {total} left");
    void Earned(int total, int gained, string source) => reports.Add($"earned {gained} from {source}, {total} held");
    void TokenSpent(int total, string item) => reports.Add($"token spent on {item}, {total} left");
    void TokensUpdated(int total) => reports.Add($"tokens {total}");

    /// <summary>
    /// The writes are cleared last, because starting and playing may save. The reports are not
    /// cleared, so setup must raise none of the four events, or the exact comparisons would fail.
    /// </summary>
    ProgressManager Started(int coins, int tokens)
    {
        var pm = world.Start();
        world.Play();
        pm.SetCoinsForTests(coins);
        pm.SetTokensForTests(tokens);
        writes.Clear();
        return pm;
    }

    /// <summary>
    /// Each row starts from 250 coins and 5 tokens. Spending the whole balance and spending 0 are
    /// allowed; one more than the balance, or any negative amount, is refused. A grant of
    /// int.MaxValue on top of 250 stops at int.MaxValue instead of wrapping to a negative number,
    /// and its report gives the amount asked for, not the 2147483397 that fitted.
    /// </summary>
    public static TheoryData<string, Currency, bool, int, int?, string[]> Changes => new()
    {
        // case, currency, spend, amount, balance after (null: refused), reports
        { "coins spent", Currency.Coins, true, 100, 150, new[] { "spent 100 on ITEM, 150 left" } },
        { "every coin spent", Currency.Coins, true, 250, 0, new[] { "spent 250 on ITEM, 0 left" } },
        { "a free purchase", Currency.Coins, true, 0, 250, new[] { "spent 0 on ITEM, 250 left" } },
        { "one coin too many", Currency.Coins, true, 251, null, new string[0] },
        { "a negative price", Currency.Coins, true, -5, null, new string[0] },
        { "coins granted", Currency.Coins, false, 40, 290, new[] { "earned 40 from ITEM, 290 held" } },
        { "a negative grant", Currency.Coins, false, -1, null, new string[0] },
        { "a grant past the largest count", Currency.Coins, false, int.MaxValue, int.MaxValue, new[] { $"earned {int.MaxValue} from ITEM, {int.MaxValue} held" } },
        { "tokens spent", Currency.Tokens, true, 3, 2, new[] { "token spent on ITEM, 2 left", "tokens 2" } },
        { "one token too many", Currency.Tokens, true, 6, null, new string[0] },
        { "tokens granted", Currency.Tokens, false, 1, 6, new[] { "tokens 6" } },
        { "negative tokens", Currency.Tokens, false, -2, null, new string[0] },
    };

    /// <summary>
    /// A change goes through whole or not at all: the balance, the change made with it and one save holding both, and
    /// its report once; a refusal changes, saves and reports nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_is_checked_made_saved_and_reported_in_one_call(string name, Currency currency, bool spend, int amount, int? after, string[] expected)
    {
        var pm = Started(coins: 250, tokens: 5);
        int before = pm.Balance(currency);
        bool withRan = false;
        // Changes an unrelated field, so the saved record can show that this ran before the save
        // was written.
        void With() { withRan = true; pm.piggyChosen = 7; }

        bool ok = spend ? pm.Spend(currency, amount, "ITEM", With) : pm.Grant(currency, amount, "ITEM", With);

        Assert.Equal(after != null, ok);
        // A refused change has no expected balance, so the one read beforehand must still stand.
        Assert.Equal(after ?? before, pm.Balance(currency));
        Assert.Equal(ok, withRan);
        Assert.Equal(expected, reports);
        if (!ok)
        {
            Assert.Empty(writes);
            Assert.Equal(0, pm.piggyChosen);
            return;
        }
        // Exactly one save: two would mean that the balance and the change made with it could
        // reach the disk separately.
        var saved = Assert.Single(writes);
        var record = SaveProgress.ParseText(saved, name)!;
        Assert.Equal(after, currency == Currency.Coins ? record.coins : record.tokens);
        Assert.Equal(7, record.piggyChosen);
    }

    /// <summary>
    /// With save: false the balance and the reports still change, but writing is left to the
    /// caller.
    /// </summary>
    [Fact]
    public void A_change_left_to_the_callers_save_is_reported_and_not_written()
    {
        var pm = Started(coins: 250, tokens: 5);
        Assert.True(pm.Spend(Currency.Coins, 50, "ITEM", save: false));
        Assert.True(pm.Grant(Currency.Tokens, 2, null, save: false));
        // No label: the caller reports coins its own way; a token balance is always reported.
        Assert.True(pm.Grant(Currency.Coins, 10, null, save: false));
        // 250 - 50 + 10 = 210 coins and 5 + 2 = 7 tokens; the 10 coins without a label are in the
        // balance but not in the reports.
        Assert.Equal((210, 7), (pm.coins, pm.tokens));
        Assert.Empty(writes);
        Assert.Equal(new[] { "spent 50 on ITEM, 200 left", "tokens 7" }, reports);
    }

    [Fact]
    public void A_change_tells_when_its_save_could_not_be_written()
    {
        var pm = Started(coins: 250, tokens: 5);
        SaveProgress.writeOverride = (_, _) => new Merrowby.Platform.Storage.FileResult(Merrowby.Platform.Storage.FileError.DiskFull, "full");
        // The return value tells whether the change was made, and saved whether it reached the
        // disk. A full disk doesn't undo the spending, so the balance is 200.
        Assert.True(pm.Spend(Currency.Coins, 50, "ITEM", null, out bool saved));
        Assert.False(saved);
        Assert.Equal(200, pm.coins);
        SaveProgress.writeOverride = null;
        Assert.True(pm.Grant(Currency.Coins, 5, "ITEM", null, out saved));
        Assert.True(saved);
    }

    /// <summary>Only the wallet, the progress table's load and a new player's start write a balance.</summary>
    [Fact]
    public void Nothing_else_in_the_game_writes_coins_or_tokens()
    {
        // The setters are known by their metadata tokens, which can be compared with those in
        // method bodies because both come from the same assembly.
        var setters = new[] { nameof(ProgressManager.coins), nameof(ProgressManager.tokens) }
            .Select(n => typeof(ProgressManager).GetProperty(n)!.GetSetMethod(nonPublic: true)!.MetadataToken).ToHashSet();
        var writers = new SortedSet<string>();
        // DeclaredOnly lists a method under the type that declares it and not again under each
        // derived type.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in typeof(ProgressManager).Assembly.GetTypes())
            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                if (Calls(method, setters)) writers.Add(Named(method));
        // The set is sorted and free of duplicates, so this list must stay in alphabetical order.
        // A new method that writes a balance directly fails here until it goes through the wallet
        // or is added.
        Assert.Equal(new[]
        {
            "ProgressManager.BalanceFields",
            "ProgressManager.Change",
            "ProgressManager.InitDefaultProgress",
            "ProgressManager.SetCoinsForTests",
            "ProgressManager.SetTokensForTests",
        }, writers);
    }

    // A lambda of the table is compiled into a method named after the one that holds it.
    static string Named(MethodBase m)
    {
        // Climbs out of generated types, whose names begin with '<', to the class that was written
        // by hand.
        var type = m.DeclaringType!;
        while (type.Name.StartsWith('<') && type.DeclaringType != null) type = type.DeclaringType;
        // Takes the text between the angle brackets, so a name such as <BalanceFields>b__0 becomes
        // BalanceFields.
        var name = m.Name.StartsWith('<') ? m.Name[1..m.Name.IndexOf('>')] : m.Name;
        return $"{type.Name}.{name}";
    }

    /// <summary>
    /// Looks for a call opcode followed by one of the tokens, read as the four bytes after it; the
    /// loop's bound keeps those four bytes inside the array. Methods without a body, such as
    /// abstract ones, count as making no calls.
    /// </summary>
    static bool Calls(MethodBase m, HashSet<int> tokens)
    {
        byte[]? il;
        try { il = m.GetMethodBody()?.GetILAsByteArray(); }
        catch (InvalidOperationException) { return false; }
        if (il == null) return false;
        // call and callvirt, each followed by its method's token.
        for (int i = 0; i + 4 < il.Length; i++)
            if ((il[i] == 0x28 || il[i] == 0x6F) && tokens.Contains(BitConverter.ToInt32(il, i + 1))) return true;
        return false;
    }
}
