using Merrowby.Platform.Host;
using Merrowby.Tests.Cafe;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.CafeUi;

public class ArrivalTests
{
    /// <summary>
    /// A returning player's arrival, played as a player would: each panel that comes is closed with the back key.
    /// Gives the frames until the first thing took input and the event offers that opened by themselves.
    /// </summary>
    static (int firstInput, List<string> offers, List<string> panels) Arrive(StartupWorld w)
    {
        w.Boot();
        Assert.True(w.StepUntil(() => w.Cafe?.canPlay == true), "the title never became playable");
        w.Tap(w.FindButton("PlayButton"));
        var cafe = w.Cafe!;
        int frames = 0, firstInput = -1;
        var offers = new List<string>();
        var panels = new List<string>();
        while (!cafe.sequenceEnded && frames < 60 * 60)
        {
            w.Step();
            frames++;
            var ui = UIPanelManager.manager;
            var top = ui?.LastOpenedPanel();
            var hud = SceneObject.FindObjectOfType<UIManager>();
            bool cafeAnswers = hud != null && hud.buttonsShown && ui != null && !ui.metagameUIBlocked;
            // The comeback gift is a card of its own, outside the panel stack.
            var claim = SceneObject.FindObjectsOfType<Merrowby.Platform.Ui.Button>().FirstOrDefault(b => b.name == "ClaimRewardButton" && b.gameObject.activeInHierarchy);
            if (firstInput < 0 && (top != null || cafeAnswers || claim != null)) firstInput = frames;
            if (top == null && claim != null)
            {
                panels.Add("comeback gift");
                w.Step(30);
                frames += 30;
                claim.onClick.Invoke();
                continue;
            }
            if (top == null) continue;
            if (panels.Count == 0 || panels[^1] != top.name) panels.Add(top.name);
            if (ui!.CountOpenedPanels() > 0 && LiveOpsLocator.liveOpOfCurrentFlow is { } op && ProgressManager.manager?.liveOpFlowInCourse == true
                && !offers.Contains(op.GetLiveOpName()))
                offers.Add(op.GetLiveOpName());
            // Read for a moment, then closed.
            w.Step(30);
            frames += 30;
            ui.ProcessBackButton();
        }
        Assert.True(cafe.sequenceEnded, "the arrival never ended: " + string.Join(", ", panels));
        return (firstInput, offers, panels);
    }

    [Theory]
    [InlineData("RestoredCafe")]
    [InlineData("KillInPostDialog")]
    public void An_arrival_answers_within_a_second_and_brings_at_most_one_offer_and_the_others_come_next_time(string fixture)
    {
        var dir = CafeSceneTests.CopyFixture(fixture);
        // Every live event on, as a player meets them.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "RemoteConfig", "remote_config.all_events.json"), Path.Combine(dir, LocalFileRemoteConfigSource.DataFile));
        var seen = new List<string>();
        for (int arrival = 0; arrival < 2; arrival++)
        {
            // A winter evening, when the festive offer runs beside the others.
            using var w = new StartupWorld(new DateTimeOffset(2026, 12, 27, 20, 0, 0, TimeSpan.Zero).AddHours(arrival * 5), dataDir: dir, keepDataDir: arrival == 0);
            var (firstInput, offers, panels) = Arrive(w);
            Assert.InRange(firstInput, 1, 60);
            Assert.True(offers.Count <= InitGame.MaxOfferPanelsPerArrival, $"arrival {arrival} brought {string.Join(" and ", offers)} ({string.Join(", ", panels)})");
            // The gift that thanks for a purchase never comes to a player who paid nothing.
            Assert.DoesNotContain(ConstantStrings.FirstPurchaseBoostRewardLiveOpName, offers);
            seen.AddRange(offers);
        }
        Assert.Equal(seen.Distinct().Count(), seen.Count);
    }
}
