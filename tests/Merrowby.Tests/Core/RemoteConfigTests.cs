/*
 * Checks RemoteConfigManager from the registration of defaults to typed reads of fetched values.
 * Init registers the defaults and asks the current source for values, and the getters then answer
 * with the fetched value or else the default. Live event infos, the source and the content root
 * must therefore be set before Init is called. Most tests use a source held in memory; one swaps
 * in the source that reads local files.
 */
using System.Globalization;

namespace Merrowby.Tests.Core;

public sealed class RemoteConfigTests : IDisposable
{
    /// <summary>
    /// Notes the minimum interval of each request and answers from next. While next is null the
    /// fetch reports failure with an empty dictionary, which is also the state at the start of each
    /// test.
    /// </summary>
    sealed class FakeSource : IRemoteConfigSource
    {
        public readonly List<TimeSpan> intervals = new();
        public Dictionary<string, string>? next;
        public bool TryFetch(TimeSpan minimumInterval, out Dictionary<string, string> values)
        {
            intervals.Add(minimumInterval);
            values = next ?? new();
            return next != null;
        }
    }

    readonly CoreWorld world = new();
    readonly FakeSource source = new();

    /// <summary>
    /// Field initialisers run before a constructor's body, so the world already exists when the
    /// source is put in place.
    /// </summary>
    public RemoteConfigTests() => RemoteConfigManager.source = source;
    public void Dispose() => world.Dispose();

    [Fact]
    public void With_nothing_fetched_every_key_answers_its_default()
    {
        RemoteConfigManager.Init(false);
        Assert.Equal(3, RemoteConfigManager.GetLongValue("compulsory_init_game_panel_threshold"));
        Assert.Equal(2, RemoteConfigManager.GetLongValue("optional_init_game_panel_threshold"));
        Assert.True(RemoteConfigManager.GetBooleanValue("show_interstitials"));
        Assert.True(RemoteConfigManager.GetBooleanValue("show_continue_ad"));
        Assert.False(RemoteConfigManager.GetBooleanValue("roadmapIAP"));
        Assert.Equal(200, RemoteConfigManager.GetLongValue("interstitials_required_level"));
        Assert.Equal(50d, RemoteConfigManager.GetDoubleValue("discount_special_event"));
        Assert.Equal("1500", RemoteConfigManager.GetStringValue("probability_ad_life"));
        // Booleans read as numbers are 1 and 0.
        Assert.Equal(1, RemoteConfigManager.GetLongValue("show_interstitials"));
        Assert.Equal(0, RemoteConfigManager.GetLongValue("roadmapIAP"));
        // Deal identifiers come from both authored tables.
        Assert.Equal("merrowby.pack.starter", RemoteConfigManager.GetStringValue("iap_starter_pack"));
        Assert.Equal("merrowby.coins.small", RemoteConfigManager.GetStringValue("iap_coins_small"));
        Assert.Equal("", RemoteConfigManager.GetStringValue("no_such_key"));
    }

    [Fact]
    public void Live_event_keys_keep_the_first_default_and_a_repeated_key_never_stops_registration()
    {
        // A and B share the keys "window_start" and "lvl", and the first one registered wins: the
        // level is 10 and not 99. C clashes only on its activation key, so its "c_days" must still
        // be registered. The infos are set before Init because that is where their defaults are
        // read.
        LiveOpsLocator.liveOpInfos = new()
        {
            new LiveOpInfo { liveOpName = "A", activationKey = "a_on", startDateKey = "window_start", startDateDefault = "1,1,2024,0,0,0", levelRequiredKey = "lvl", levelRequiredDefault = 10 },
            new LiveOpInfo { liveOpName = "B", activationKey = "", startDateKey = "window_start", startDateDefault = "9,9,2029,0,0,0", levelRequiredKey = "lvl", levelRequiredDefault = 99 },
            // Clashes with a fixed key: skipped with a warning, the fixed default stays.
            new LiveOpInfo { liveOpName = "C", activationKey = "show_interstitials", daysActiveKey = "c_days", daysActiveDefault = "7" },
        };
        RemoteConfigManager.Init(false);
        Assert.True(RemoteConfigManager.GetBooleanValue("a_on"));
        Assert.Equal("1,1,2024,0,0,0", RemoteConfigManager.GetStringValue("window_start"));
        Assert.Equal(10, RemoteConfigManager.GetLongValue("lvl"));
        Assert.Equal("7", RemoteConfigManager.GetStringValue("c_days"));
        Assert.Equal(3, RemoteConfigManager.GetLongValue("compulsory_init_game_panel_threshold"));
        Assert.Equal(1, world.LogCount("\"show_interstitials\" given twice"));
    }

    [Fact]
    public void Fetch_interval_and_a_failed_fetch_keeps_the_active_values()
    {
        // Init(true) asks with no minimum interval, while Init(false) below allows a fetch only
        // every 12 hours. The value 5 differs from the default 3, so it shows whether the fetched
        // values are still active after the failed fetch.
        source.next = new() { ["compulsory_init_game_panel_threshold"] = "5", ["ratio"] = "0.5" };
        RemoteConfigManager.Init(true);
        Assert.Equal(TimeSpan.Zero, source.intervals[^1]);
        Assert.Equal(5, RemoteConfigManager.GetLongValue("compulsory_init_game_panel_threshold"));

        source.next = null;
        RemoteConfigManager.Init(false);
        Assert.Equal(TimeSpan.FromHours(12), source.intervals[^1]);
        Assert.Equal(5, RemoteConfigManager.GetLongValue("compulsory_init_game_panel_threshold"));

        var saved = CultureInfo.CurrentCulture;
        // The invariant culture is read-only, so a clone is changed. With a comma as the decimal
        // separator, parsing "0.5" by the current culture would not give 0.5; the getter has to
        // parse independently of it.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        CultureInfo.CurrentCulture = comma;
        try { Assert.Equal(0.5f, RemoteConfigManager.GetFloatValue("ratio")); }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void The_local_file_serves_values_and_the_data_folder_file_overrides_them()
    {
        using var content = new TempContent()
            .Write("RemoteConfig/remote_config.json", "{\"show_interstitials\": false, \"interstitials_module\": 4}");
        Merrowby.Platform.Content.ContentRoot.Path = content.Root;
        // Both files give "interstitials_module", and the 6 from the data folder wins over the 4.
        // The content file's "show_interstitials" is still used, so the files are merged key by
        // key and not replaced whole.
        world.WriteFile("remote_config.json", "{\"interstitials_module\": 6}");
        // Replaces the source set in the constructor; it must happen before Init, which does the
        // reading.
        RemoteConfigManager.source = new LocalFileRemoteConfigSource();
        RemoteConfigManager.Init(false);
        Assert.False(RemoteConfigManager.GetBooleanValue("show_interstitials"));
        Assert.Equal(6, RemoteConfigManager.GetLongValue("interstitials_module"));
        // The tables are missing from this content: warned, the rest registered.
        Assert.Equal(200, RemoteConfigManager.GetLongValue("interstitials_required_level"));
        Assert.True(world.LogCount("IAP_Defaults_Common") > 0);
    }

    [Fact]
    public void Per_level_keys_append_the_number_without_a_separator()
    {
        // These strings are keys under which values are stored on players' devices. A changed
        // format would leave the existing values behind under the old key.
        Assert.Equal("NumRetriesLevel7", ConstantStrings.LevelKey(ConstantStrings.PlayerPrefs_NumRetries, 7));
        Assert.Equal("NumRetriesLevel120", ConstantStrings.LevelKey(ConstantStrings.PlayerPrefs_NumRetries, 120));
        Assert.Equal("PlayerPrefs_WeekendOffer", ConstantStrings.OptionalPanelKey(ConstantStrings.WeekendOfferLiveOpName));
    }
}
