using Merrowby.Platform.Host;

namespace Merrowby.Platform.Services;

/// <summary>How a scripted twin hands an answer back: on the next frame, late by frames or seconds, or never.</summary>
public sealed class ScriptedDelivery
{
    public static readonly ScriptedDelivery NextFrame = new();

    /// <summary>Frames waited beyond the next one.</summary>
    public int LateFrames { get; init; }
    /// <summary>Seconds of the engine's clock waited before the answer.</summary>
    public double LateSeconds { get; init; }
    /// <summary>The answer never comes.</summary>
    public bool Never { get; init; }

    public static ScriptedDelivery Frames(int n) => new() { LateFrames = n };
    public static ScriptedDelivery Seconds(double s) => new() { LateSeconds = s };
    public static readonly ScriptedDelivery Silent = new() { Never = true };

    /// <summary>Runs <paramref name="answer"/> on the main thread as scripted; never synchronously.</summary>
    public void Deliver(Action answer)
    {
        if (Never) return;
        if (LateFrames <= 0 && LateSeconds <= 0) { MainThreadQueue.Post(answer); return; }
        var engine = MainThreadQueue.Engine ?? Engine.Current;
        if (engine == null) { MainThreadQueue.Post(answer); return; }
        Waiting.Of(engine).Add(engine.TimeState.frameCount + LateFrames, Now() + LateSeconds, answer);
    }

    static double Now()
    {
        var p = Clock.Provider;
        return p.GetTimestamp() / (double)p.TimestampFrequency;
    }

    // The late answers of one engine, looked at once per frame; work posted during a frame runs in that same frame.
    sealed class Waiting
    {
        static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, Waiting> all = new();
        readonly List<(int frame, double seconds, Action answer)> due = new();
        readonly Engine engine;

        Waiting(Engine engine)
        {
            this.engine = engine;
            engine.AddFrameStartHook(Tick);
        }

        public static Waiting Of(Engine engine)
        {
            lock (all) return all.GetValue(engine, e => new Waiting(e));
        }

        public void Add(int frame, double seconds, Action answer) => due.Add((frame, seconds, answer));

        void Tick()
        {
            for (int i = 0; i < due.Count; i++)
            {
                var (frame, seconds, answer) = due[i];
                if (engine.TimeState.frameCount < frame || Now() < seconds) continue;
                due.RemoveAt(i--);
                MainThreadQueue.Post(answer);
            }
        }
    }
}
