/*
 * Opens the starter cafe in a window, brings up one rate-us panel or the reminders tray, and fails
 * if it was not seen. Run builds the scene and hands the host an AfterFrame callback, which works
 * as a small timed script: wait for the zones, open the first panel, press on to the wanted one,
 * then quit. The callback shares startedAt and shown with Run, which checks shown once the window
 * has closed.
 */
using System.Diagnostics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.RaylibBackend;
using Merrowby.Platform.Services;

namespace Merrowby.Bench;

/// <summary>
/// A picture over the starter cafe in the window of one rate-us panel (like, gift, love, stars, mail, review) or
/// of the reminders tray (reminders), to check that the drawn panels read well and their texts fit.
/// </summary>
public static class RateUsShot
{
    public static int Run(string png, string what)
    {
        var (engine, world) = CafeBench.ShotCafe();
        var cafeCanvas = new SceneObject("CafeCanvas");
        Ui.Canvas(cafeCanvas, 10);
        var canvas = cafeCanvas.AddComponent<CanvasMemoryManager>();
        var cafe = new SceneObject("RateUsCafe").AddComponent<InitGame>();
        // The component stays disabled; the callback below drives it through direct calls and
        // routines.
        cafe.enabled = false;
        cafe.canvasMemoryManager = canvas;
        GameServices.Review = new LocalStoreReview(ReviewCard.Presenter);
        GameServices.Urls = new ScriptedUrlOpener();
        ServiceSettings.Current.SupportRecipient = "support@merrowby.test";
        var stack = ReminderStack.Build();
        var clock = Stopwatch.StartNew();
        // Negative means not started. It takes the time of the first frame with all zones drawn,
        // so loading does not use up the script's time.
        double startedAt = -1;
        bool shown = false;
        var options = BenchContent.WindowOptions(png);
        options.AfterFrame = () =>
        {
            if (!world.tasks.allZonesDrawn) return;
            double now = clock.Elapsed.TotalSeconds;
            if (startedAt < 0)
            {
                startedAt = now;
                if (what == "reminders")
                {
                    // The three ages, 12 minutes, 3 hours and a day, are counted back from the
                    // current clock, so the tray shows different spans.
                    var at = Clock.Now;
                    stack.ShowReminders(new List<DueReminder>
                    {
                        new("LivesFull", T("Common/FullLifes1"), T("Common/TimeToPlay1"), "icon_heart", at.AddMinutes(-12)),
                        new("DailyReward", T("Common/DailyRewardTitle"), T("Common/DailyRewardText"), "icon_star", at.AddHours(-3)),
                        new("HelpZiza", T("Common/InfiniteLifes"), T("Common/TimeToPlayInfiniteGift"), "icon_heart", at.AddDays(-1)),
                    });
                }
                else
                {
                    cafe.StartRoutine(cafe.PreparePlayReviewInfo());
                    cafe.StartRoutine(cafe.ShowRateApp());
                }
                return;
            }
            if (what != "reminders" && cafe.rateUsLikeMerrowby != null && now - startedAt < 0.6)
            {
                // Runs on each frame of the first 0.6 seconds, so the activeSelf checks keep a
                // press from happening before its panel is up. Any other word, "like" included,
                // presses nothing and stays on the first panel.
                switch (what)
                {
                    case "gift": if (cafe.rateUsLikeMerrowby.gameObject.activeSelf) cafe.PlayerLikesMerrowby(); break;
                    case "love":
                    case "stars":
                    case "review":
                        // Marks the gift as already received before the like is pressed, as these
                        // three go on to the spread-love panel and not to the gift.
                        Merrowby.Platform.Storage.Prefs.SetInt(ConstantStrings.PlayerPrefs_ReceivedGiftForLikingMerrowby, 1);
                        if (cafe.rateUsLikeMerrowby.gameObject.activeSelf) cafe.PlayerLikesMerrowby();
                        else if (what == "stars" && cafe.rateUsSpreadLove?.gameObject.activeSelf == true) { cafe.RateDontSpreadLove(); cafe.MarkNStars(2); }
                        else if (what == "review" && cafe.rateUsSpreadLove?.gameObject.activeSelf == true) cafe.RateSpreadLove();
                        break;
                    case "mail": if (cafe.rateUsLikeMerrowby.gameObject.activeSelf) cafe.PlayerDoesntLikeMerrowby(); break;
                }
            }
            // Latches: one frame with the panel active is enough, even if it is gone by the last
            // one.
            shown |= what switch
            {
                "reminders" => stack.Shown > 0,
                "gift" => Active(cafe.rateUsAcceptGift),
                "love" => Active(cafe.rateUsSpreadLove),
                "stars" => Active(cafe.rateUsInternally),
                "mail" => Active(cafe.sendEmailPopUp),
                "review" => ReviewCard.Current?.root is { } r && r.gameObject.activeInHierarchy,
                _ => Active(cafe.rateUsLikeMerrowby),
            };
            // With the zones drawn at 3.0 seconds, presses stop at 3.6 and the window closes just
            // after 4.4.
            if (now - startedAt > 1.4) Application.Quit();
        };
        int code = RaylibHost.Run(engine, options);
        // A host failure is returned as it is, before the check that would blame the panel.
        if (code != 0) return code;
        if (!shown) throw new InvalidOperationException($"Rate-us shot: {what} never showed.");
        Console.WriteLine($"rate-us shot: {what} saved to {png}");
        return 0;
    }

    /// <summary>
    /// Null counts as not shown, since a panel may not exist yet; inactive parents count against it
    /// too.
    /// </summary>
    static bool Active(Merrowby.Platform.Ui.RectTransform? p) => p != null && p.gameObject.activeInHierarchy;

    /// <summary>
    /// Falls back to the term itself, so a missing translation shows up in the picture as its key.
    /// </summary>
    static string T(string term) => Merrowby.Platform.Localisation.Localization.Translate(term) ?? term;
}
