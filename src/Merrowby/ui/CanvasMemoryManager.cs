using System.Collections;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Ui;

/// <summary>Loads the cafe canvas's own panels on demand.</summary>
public class CanvasMemoryManager : Component
{
    public const string FirstLoadingPanelAddress = "Panels/FirstLoadingPanel";

    public Transform? panelsParent;

    /// <summary>Instantiates the title panel and calls back with its load handle.</summary>
    public ContentHandle<SceneObject> LoadFirstLoadingPanel(Action<ContentHandle<SceneObject>> callback) =>
        Templates.InstantiateAsync(FirstLoadingPanelAddress, panelsParent, callback);
}
