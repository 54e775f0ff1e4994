using Merrowby.Platform.Host;

/// <summary>
/// How the start spreads its work over frames. By default the loader's steps and the zones' floors and strips go
/// on within a frame while it has time left, so the title comes up in a few frames; with
/// <see cref="OneStepPerFrame"/> the loader first waits 0.75 s of frame time and then takes exactly one step
/// (and a zone one floor or strip) per frame, the slow, even pacing some tests pin.
/// </summary>
public static class StartupPacing
{
    static readonly EngineSlot<bool> OneStepPerFrameSlot = new();
    public static ref bool OneStepPerFrame => ref OneStepPerFrameSlot.Ref;

    /// <summary>Real time a frame may spend on start-up work before it yields to drawing.</summary>
    static readonly EngineSlot<double> FrameBudgetSecondsSlot = new(() => 0.008);
    public static ref double FrameBudgetSeconds => ref FrameBudgetSecondsSlot.Ref;

    static readonly EngineSlot<int> frameSlot = new(() => -1);
    static ref int frame => ref frameSlot.Ref;
    static readonly EngineSlot<double> frameStartSlot = new();
    static ref double frameStart => ref frameStartSlot.Ref;

    /// <summary>Whether the work of this frame should stop here and go on next frame.</summary>
    public static bool Yield()
    {
        if (OneStepPerFrame) return true;
        double now = RealTime.Seconds;
        if (Time.frameCount != frame)
        {
            // The first ask of a frame starts its budget.
            frame = Time.frameCount;
            frameStart = now;
            return false;
        }
        return now - frameStart >= FrameBudgetSeconds;
    }

    /// <summary>Frame time to pass before the loader starts.</summary>
    public static float LoaderDelay => OneStepPerFrame ? 0.75f : 0f;
}
