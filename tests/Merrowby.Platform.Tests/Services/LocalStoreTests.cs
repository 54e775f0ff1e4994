/*
 * Checks that two purchases made through separate LocalStore objects over one data folder get
 * different receipt ids even when the clock stands still, and that finishing one of them lasts.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Platform.Tests.Storage;
using Microsoft.Extensions.Time.Testing;

namespace Merrowby.Platform.Tests.Services;

[Collection("DataFolder")]
public sealed class LocalStoreTests : IDisposable
{
    private readonly TempDataFolder folder = new();
    public void Dispose() => folder.Dispose();

    [Fact]
    public void Two_runs_buying_at_one_standing_clock_get_two_receipts_and_a_finished_one_stays_finished()
    {
        // A clock held at the latest time seen reads the same in both runs.
        _ = new Engine(new FakeTimeProvider(new DateTimeOffset(2024, 5, 1, 12, 0, 0, TimeSpan.Zero)));
        var product = new StoreProduct("merrowby.coins.1", "$0.99", "iap_coins_1");
        var ids = new List<string>();
        var first = new LocalStore();
        first.Purchase(product, (_, r) => ids.Add(r!.Id));
        // Only the first receipt is finished, so the last assertion can tell the two apart: a
        // third store must list ids[1] alone.
        first.FinishReceipt(ids[0]);
        new LocalStore().Purchase(product, (_, r) => ids.Add(r!.Id));

        Assert.Equal(2, ids.Distinct().Count());
        Assert.Equal(ids[1], Assert.Single(new LocalStore().UnfinishedReceipts()).Id);
    }
}
