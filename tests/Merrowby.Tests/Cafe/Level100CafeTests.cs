/*
 * Boots a whole StartupWorld from a copied save and checks which characters stand in the cafe
 * afterwards. Each test works on its own copy of the fixture. Boot swaps the welcome-offer record
 * while the live events load, taps through the title screen, waits for the cafe's sequence to end
 * and returns the MetagameAnimationManager whose characters are then checked. The purchase test
 * does without Boot and drives OfferLiveOp directly, with the prefs.json in its folder as the
 * evidence.
 */
using Merrowby.Platform.Host;
using Merrowby.Tests.Startup;
using Newtonsoft.Json;

namespace Merrowby.Tests.Cafe;

/// <summary>The level-100 save: Zorir and the pet in the shop, the dummy at the desk, and the bought pet from the welcome offer.</summary>
public class Level100CafeTests
{
    static string Fixture => Path.Combine(AppContext.BaseDirectory, "Cafe", "Fixtures", "Level100");

    static string CopyFixture()
    {
        // The new Guid gives each call a folder of its own, so what a run writes to prefs.json
        // reaches neither the fixture nor another test.
        var dir = Path.Combine(Path.GetTempPath(), "merrowby-level100-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        foreach (var f in new[] { "ProgressInfo.pso", "prefs.json" }) File.Copy(Path.Combine(Fixture, f), Path.Combine(dir, f));
        return dir;
    }

    /// <summary>Boots into the cafe with the welcome-offer record (of the kind given) among the live events.</summary>
    static MetagameAnimationManager Boot(StartupWorld w, LiveOpType? offerKind)
    {
        // The record joins the live events as they are built, before the cafe behind the title casts its people.
        void Add(string script, bool ok)
        {
            // The event passes the name of the script just loaded, and the lists are edited only
            // when that name is LiveOpsLocator.
            if (script != "LiveOpsLocator") return;
            // The fixture's record stands in for the shipped one of the same name.
            LiveOpsLocator.liveOpInfos.RemoveAll(i => i.liveOpName == ConstantStrings.NiceToMeetYouOfferLiveOpName);
            // Infos and built events are both purged, so a null kind leaves no trace of the offer.
            LiveOpsLocator.liveOps.RemoveAll(o => o.GetLiveOpName() == ConstantStrings.NiceToMeetYouOfferLiveOpName);
            if (offerKind is not { } kind) return;
            var info = JsonConvert.DeserializeObject<LiveOpInfo>(File.ReadAllText(Path.Combine(Fixture, "NiceToMeetYouOffer.json")))!;
            // The type in the file is overwritten, which lets one record serve both cases: with
            // Sales it keeps the offer's name but becomes a SalesLiveOp.
            info.liveOpType = kind;
            LiveOpsLocator.liveOpInfos.Add(info);
            LiveOpsLocator.liveOps.Add(kind == LiveOpType.Offer ? new OfferLiveOp(info) : new SalesLiveOp(info));
        }
        // The handler has to be attached before w.Boot() loads the scripts. The event is static,
        // so without the removal in the finally block later boots would have their live events
        // edited too.
        EventsManager.OnScriptLoadDone += Add;
        try
        {
            w.Boot();
            Assert.True(w.StepUntil(() => w.Cafe?.canPlay == true), "the title screen never became playable");
        }
        finally { EventsManager.OnScriptLoadDone -= Add; }
        w.Tap(w.FindButton("PlayButton"));
        Assert.True(w.StepUntil(() => w.Cafe!.sequenceEnded), "the cafe's sequence never ended");
        w.Step(5);
        return SceneObject.FindObjectOfType<MetagameAnimationManager>()!;
    }

    /// <summary>
    /// Null, no longer alive, or under an inactive parent all count as not shown.
    /// </summary>
    static bool Shown(Component? c) => c != null && c.IsAlive && c.gameObject.activeInHierarchy;

    /// <summary>
    /// Puts positions and visibility into one string so two boots compare with a single equality.
    /// Zorir's node is printed only while he is shown.
    /// </summary>
    static string Cast(MetagameAnimationManager d) =>
        $"ziza {d.mainCharacter?.charPosInfo?.currentNode} zorir {(Shown(d.zorirCharacter) ? d.zorirCharacter!.charPosInfo?.currentNode : null)} " +
        $"pet {Shown(d.guineaPigCharacter)} bought {Shown(d.purchasedGuineaPigCharacter)} dummy {d.player?.charPosInfo?.currentNode}";

    [Fact]
    public void The_level_100_save_shows_zorir_both_pets_and_the_dummy_and_a_restart_shows_them_again()
    {
        var dir = CopyFixture();
        try
        {
            string first;
            // The first world is disposed before the second opens the same folder, so the second
            // starts from what the first left there; the finally block then deletes the folder.
            using (var w = new StartupWorld(dataDir: dir, keepDataDir: true))
            {
                var d = Boot(w, LiveOpType.Offer);
                Assert.True(Shown(d.zorirCharacter), "Zorir is not in the shop");
                Assert.True(Shown(d.guineaPigCharacter), "the pet is not in the shop");
                Assert.True(Shown(d.purchasedGuineaPigCharacter), "the bought pet is missing");
                Assert.True(d.purchasedGuineaPigCharacter!.purchased);
                Assert.Equal(2, d.purchasedGuineaPigCharacter.timeToMove);
                Assert.Equal("(1,0,1,1)", Compact(d.player!.charPosInfo!.currentNode!));
                first = Cast(d);
            }
            using (var w = new StartupWorld(dataDir: dir, keepDataDir: true))
                Assert.Equal(first, Cast(Boot(w, LiveOpType.Offer)));
        }
        finally { Directory.Delete(dir, true); }
    }

    static string Compact(Node n) => $"({n.idZone},{n.idFloor},{n.row},{n.col})";

    /// <summary>
    /// With null there is no record and no error line may name the offer. With Sales the name is
    /// found under the wrong type, and an error line is required. The ordinary pet must show in
    /// both.
    /// </summary>
    [Theory]
    [InlineData("no record", null, false)]
    [InlineData("a record that is no offer", LiveOpType.Sales, true)]
    public void A_missing_or_mistyped_welcome_offer_only_costs_the_bought_pet(string row, LiveOpType? kind, bool logsError)
    {
        var dir = CopyFixture();
        using var w = new StartupWorld(dataDir: dir);
        var d = Boot(w, kind);
        Assert.True(Shown(d.guineaPigCharacter), row);
        Assert.Null(d.purchasedGuineaPigCharacter);
        Assert.Equal(logsError, w.LogLines.Any(l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains("NiceToMeetYouOffer")));
    }

    [Fact]
    public void Buying_the_welcome_offer_is_kept_and_marks_the_event_inactive()
    {
        var dir = CopyFixture();
        using var w = new StartupWorld(dataDir: dir);
        var info = new LiveOpInfo { liveOpName = "NiceToMeetYouOffer", liveOpType = LiveOpType.Offer, playerPrefPurchased = "Offer_Purchased" };
        var offer = new OfferLiveOp(info);
        Assert.False(offer.IsPurchased());
        offer.SetPurchased(true);
        Assert.True(offer.IsPurchased());
        // The file is read straight after SetPurchased, so the purchase must reach the disk
        // without a separate save call.
        Assert.Contains("\"Offer_Purchased\": 1", File.ReadAllText(Path.Combine(dir, "prefs.json")));
        offer.SetPurchased(false);
        Assert.False(offer.IsPurchased());
        // Without a key the purchase cannot be kept: said, not pretended.
        var keyless = new OfferLiveOp(new LiveOpInfo { liveOpName = "Keyless", liveOpType = LiveOpType.Offer });
        keyless.SetPurchased(true);
        Assert.False(keyless.IsPurchased());
        Assert.Contains(w.LogLines, l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains("Keyless"));
    }
}
