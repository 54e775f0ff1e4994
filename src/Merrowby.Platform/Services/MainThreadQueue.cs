using Merrowby.Platform.Host;

namespace Merrowby.Platform.Services;

/// <summary>
/// The one way a service's background work or callback reaches the game: posted from any thread, run on the main
/// thread at the start of the attached engine's next frame.
/// </summary>
public static class MainThreadQueue
{
    static readonly EngineSlot<Engine?> engineSlot = new();
    static Engine? engine { get => engineSlot.Value; set => engineSlot.Value = value; }

    /// <summary>The engine whose frames run posted work; the latest one attached wins.</summary>
    public static Engine? Engine => engine;

    public static void Attach(Engine e) => engine = e;

    /// <summary>Forgets the engine when it is the one attached (a torn-down test world).</summary>
    public static void Detach(Engine e)
    {
        if (ReferenceEquals(engine, e)) engine = null;
    }

    /// <summary>Runs <paramref name="work"/> at the start of the next frame; false (logged) when no engine is there to run it.</summary>
    public static bool Post(Action work)
    {
        // On the main thread before any attach, the engine of this thread will do.
        var e = engine ?? Host.Engine.Current;
        if (e == null)
        {
            Log.Once("mainthread:none", LogLevel.Error, "Services: a callback arrived with no game running to take it; dropped");
            return false;
        }
        e.Post(work);
        return true;
    }
}
