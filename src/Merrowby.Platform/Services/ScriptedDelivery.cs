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
        double due = Now() + LateSeconds;
        int frames = LateFrames;
        void Tick()
        {
            if (frames > 0 || Now() < due)
            {
                frames--;
                MainThreadQueue.Post(Tick);
                return;
            }
            answer();
        }
        MainThreadQueue.Post(Tick);
    }

    static double Now()
    {
        var p = Clock.Provider;
        return p.GetTimestamp() / (double)p.TimestampFrequency;
    }
}
