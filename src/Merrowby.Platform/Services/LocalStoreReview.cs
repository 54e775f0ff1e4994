using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

namespace Merrowby.Platform.Services;

/// <summary>
/// The desktop's in-app review: the information is ready on the next frame, and the launch shows the game's review
/// card. The stars chosen go to a file in the data folder; as with a store, the game is never told them.
/// </summary>
public sealed class LocalStoreReview : IStoreReview
{
    public const string ReviewsFile = "feedback/reviews.jsonl";

    /// <summary>Draws the review card; calls back once with the stars given, 0 for "Not now".</summary>
    public interface ICard
    {
        void Show(Action<int> answered);
    }

    sealed class Info { }

    readonly Func<ICard?> card;

    public LocalStoreReview(Func<ICard?> card) { this.card = card; }

    public void RequestReviewInfo(Action<object?, string?> done) => NextFrame(() => done(new Info(), null));

    public void LaunchReview(object reviewInfo, Action<bool, string?> done)
    {
        var c = card();
        if (c == null)
        {
            Log.Warning("Review: no review card can be drawn here; the review counts as done");
            NextFrame(() => done(true, null));
            return;
        }
        c.Show(stars =>
        {
            if (stars >= 1 && stars <= 5) Keep(stars);
            done(true, null);
        });
    }

    static void Keep(int stars)
    {
        string line = JsonConvert.SerializeObject(new { ts = Clock.UtcNow.ToString("o", CultureInfo.InvariantCulture), stars }) + "\n";
        try
        {
            string full = DataFiles.FullPath(ReviewsFile);
            if (full.Length == 0) return;
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.AppendAllText(full, line, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Review: the stars could not be written to {ReviewsFile} ({e.Message})");
        }
    }

    static void NextFrame(Action work)
    {
        var engine = Engine.Current;
        if (engine != null) engine.Post(work);
        else work();
    }
}
