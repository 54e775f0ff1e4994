using Merrowby.Platform.Host;

namespace Merrowby.Platform.Services;

/// <summary>
/// Answers of the scripted twins held back by whole frames. The frame queue runs work posted while it drains in
/// the same frame, so a delay counts frame starts instead of re-posting.
/// </summary>
public sealed class ScriptedDelays
{
    readonly List<(int due, Action work)> waiting = new();
    Engine? hooked;
    int ticks;

    /// <summary>Runs the work on the next frame, or <paramref name="frames"/> frames after it.</summary>
    public void Later(int frames, Action work)
    {
        var e = MainThreadQueue.Engine ?? Engine.Current;
        if (frames <= 0 || e == null)
        {
            MainThreadQueue.Post(work);
            return;
        }
        if (!ReferenceEquals(hooked, e))
        {
            hooked = e;
            e.AddFrameStartHook(Tick);
        }
        waiting.Add((ticks + frames, work));
    }

    void Tick()
    {
        ticks++;
        for (int i = 0; i < waiting.Count; i++)
        {
            if (waiting[i].due > ticks) continue;
            var work = waiting[i].work;
            waiting.RemoveAt(i--);
            work();
        }
    }
}
