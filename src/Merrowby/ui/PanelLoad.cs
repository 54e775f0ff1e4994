using System.Collections;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Ui;

/// <summary>A panel being loaded: done when the panel exists (or could not be made).</summary>
public sealed class PanelLoad
{
    public static readonly PanelLoad Done = new(() => true);
    readonly Func<bool> isDone;
    public PanelLoad(Func<bool> isDone) { this.isDone = isDone; }
    public bool IsDone => isDone();
    public static PanelLoad Of(ContentHandle<SceneObject> h) => new(() => h.IsDone);
}
