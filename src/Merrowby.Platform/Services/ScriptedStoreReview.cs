using Merrowby.Platform.Host;

namespace Merrowby.Platform.Services;

/// <summary>The tests' store review: answers as told, late or never; every answer comes on the next frame.</summary>
public sealed class ScriptedStoreReview : IStoreReview
{
    public enum Answer { Completed, NotCompleted, Error, Never }

    public Answer RequestAnswer = Answer.Completed;
    public Answer LaunchAnswer = Answer.Completed;
    public int Requests, Launches;
    /// <summary>A launch told to answer never, kept so a test can complete it late.</summary>
    public Action<bool, string?>? PendingLaunch;

    public void RequestReviewInfo(Action<object?, string?> done)
    {
        Requests++;
        switch (RequestAnswer)
        {
            case Answer.Never: return;
            case Answer.Error: Post(() => done(null, "review information unavailable")); return;
            default: Post(() => done(new object(), null)); return;
        }
    }

    public void LaunchReview(object reviewInfo, Action<bool, string?> done)
    {
        Launches++;
        switch (LaunchAnswer)
        {
            case Answer.Never: PendingLaunch = done; return;
            case Answer.Error: Post(() => done(false, "review flow failed")); return;
            case Answer.NotCompleted: Post(() => done(false, null)); return;
            default: Post(() => done(true, null)); return;
        }
    }

    static void Post(Action work)
    {
        if (Engine.Current != null) Engine.Current.Post(work);
        else work();
    }
}
