using Merrowby.Platform;
using Merrowby.Platform.Tweens;

/// <summary>
/// A wait on an outside service that gives up after <see cref="Seconds"/> with a log line, so the game plays on;
/// whichever comes first (the answer or the timeout) is handed over, and only once.
/// </summary>
internal static class BoundedWait
{
    public const float Seconds = 10f;

    public static Action<T> Start<T>(string what, T timedOut, Action<T> done)
    {
        bool over = false;
        var timer = TweenManagerGame.ExecuteAfterUI(() =>
        {
            if (over) return;
            over = true;
            Log.Error($"Friends: the {what} got no answer in {Seconds:0} s; counted as failed");
            done(timedOut);
        }, Seconds);
        return answer =>
        {
            if (over)
            {
                Log.Warning($"Friends: the {what} answered after it had timed out; ignored");
                return;
            }
            over = true;
            timer.Kill();
            done(answer);
        };
    }
}
