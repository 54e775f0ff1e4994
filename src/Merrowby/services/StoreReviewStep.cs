using System.Collections;
using Merrowby.Platform;
using Merrowby.Platform.Services;
using Merrowby.Platform.Storage;

/// <summary>
/// Asking for a store review, shared by the rate-us flow and the settings panel: the store page once rated,
/// otherwise the in-app review flow. Every wait is bounded, so the caller always goes on.
/// </summary>
public static class StoreReviewStep
{
    public const float ReviewInfoWaitSeconds = 5f;
    public const float ReviewFlowWaitSeconds = 120f;

    /// <summary>The review information as it is being asked for.</summary>
    public sealed class Request
    {
        public object? info;
        public bool failed;
    }

    /// <summary>Asks the store for review information; the answer lands in the request on the main thread.</summary>
    public static Request Prepare()
    {
        var r = new Request();
        var review = GameServices.Review;
        if (review == null)
        {
            Log.Info("Review: no store review service");
            r.failed = true;
            return r;
        }
        try
        {
            review.RequestReviewInfo((info, error) =>
            {
                if (error != null || info == null)
                {
                    Log.Warning($"Review: the review information was refused ({error ?? "none given"})");
                    r.failed = true;
                }
                else r.info = info;
            });
        }
        catch (Exception e)
        {
            Log.Error($"Review: asking for the review information failed ({e.Message})");
            r.failed = true;
        }
        return r;
    }

    public static bool Rated => Prefs.GetInt(ConstantStrings.PlayerPrefs_Rated, 0) != 0;

    /// <summary>The application's page in the store, when its address is configured.</summary>
    public static void OpenStorePage()
    {
        string page = ServiceSettings.Current.StorePageAddress;
        if (string.IsNullOrEmpty(page)) { Log.Info("Review: no store page address is configured; nothing is opened"); return; }
        var urls = GameServices.Urls;
        if (urls == null) { Log.Info("Review: no address opener; the store page is not opened"); return; }
        if (!urls.Open(page + NotificationManager.ApplicationIdentifier)) Log.Warning("Review: the store page could not be opened");
    }

    /// <summary>The store step: the page once rated, else the review flow with the request's information.</summary>
    public static IEnumerator Run(Request request)
    {
        if (Rated)
        {
            OpenStorePage();
            yield break;
        }
        double start = RealTime.Seconds;
        while (request.info == null)
        {
            if (request.failed || RealTime.Seconds - start >= ReviewInfoWaitSeconds)
            {
                if (!request.failed) Log.Warning($"Review: no review information within {ReviewInfoWaitSeconds} s; not rated this time");
                yield break;
            }
            yield return null;
        }
        var info = request.info;
        request.info = null;
        var review = GameServices.Review;
        if (review == null) yield break;
        var outcome = new Outcome();
        try { review.LaunchReview(info, outcome.Done); }
        catch (Exception e)
        {
            Log.Error($"Review: the review flow could not be launched ({e.Message})");
            yield break;
        }
        start = RealTime.Seconds;
        while (!outcome.answered)
        {
            if (RealTime.Seconds - start >= ReviewFlowWaitSeconds)
            {
                outcome.abandoned = true;
                Log.Warning($"Review: the review flow did not finish within {ReviewFlowWaitSeconds} s; not rated this time");
                yield break;
            }
            yield return null;
        }
        if (outcome.error != null) { Log.Warning($"Review: the review flow reported an error ({outcome.error})"); yield break; }
        if (!outcome.completed) yield break;
        Prefs.SetInt(ConstantStrings.PlayerPrefs_Rated, 1);
        Prefs.Save();
        if (SettingsManager.manager != null) SettingsManager.manager.rated = true;
    }

    sealed class Outcome
    {
        public bool answered, completed, abandoned;
        public string? error;

        public void Done(bool c, string? e)
        {
            if (answered || abandoned)
            {
                if (abandoned) Log.Info("Review: a review flow answered after its wait ended; ignored");
                return;
            }
            answered = true;
            completed = c;
            error = e;
        }
    }
}
