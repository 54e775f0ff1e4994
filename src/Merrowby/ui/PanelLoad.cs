using System.Collections;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;

public enum PanelLoadStatus { Pending, Loaded, Failed, Released }

/// <summary>
/// A panel being loaded. It ends loaded (the panel exists), failed (it could not be built; the caller goes
/// on without that screen) or released (let go before it arrived).
/// </summary>
public sealed class PanelLoad
{
    /// <summary>A load with nothing to wait for.</summary>
    public static readonly PanelLoad Done = new(PanelLoadStatus.Loaded);

    readonly ContentHandle<SceneObject>? handle;
    PanelLoadStatus status;

    public PanelLoad() { }
    PanelLoad(PanelLoadStatus s) { status = s; }
    PanelLoad(ContentHandle<SceneObject> h) { handle = h; }

    public string Address { get; init; } = "";

    public PanelLoadStatus Status => handle == null ? status
        : !handle.IsDone ? PanelLoadStatus.Pending
        : handle.Result != null ? PanelLoadStatus.Loaded : PanelLoadStatus.Failed;

    public bool IsDone => Status != PanelLoadStatus.Pending;
    public bool Failed => Status is PanelLoadStatus.Failed or PanelLoadStatus.Released;

    /// <summary>The panel's instance once loaded; none otherwise or once it is gone.</summary>
    public SceneObject? Result => handle != null ? handle.Result : SceneObject.Alive(result) ? result : null;
    SceneObject? result;

    internal void Finish(PanelLoadStatus s, SceneObject? instance)
    {
        status = s;
        result = instance;
    }

    public static PanelLoad Of(ContentHandle<SceneObject> h) => new(h);

    /// <summary>Waits for the load, at most <paramref name="maxSeconds"/>; a load that does not come in time is logged.</summary>
    public IEnumerator WaitUntilDone(float maxSeconds)
    {
        double start = RealTime.Seconds;
        while (!IsDone)
        {
            if (RealTime.Seconds - start >= maxSeconds)
            {
                Log.Warning($"Panels: \"{Address}\" did not load within {maxSeconds} s; going on without it");
                yield break;
            }
            yield return null;
        }
    }
}
