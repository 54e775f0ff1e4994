/*
 * Turns a panel address and a ParentTransform value into an instantiated panel. Loaders go through
 * InstantiateAsync, which picks the parent with GetParentTransfromFromEnum and leaves the loading
 * to Templates. An unset pivot never stops a load, since the panel then goes under the default
 * parent.
 */
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;

/// <summary>Loads the cafe canvas's own panels on demand; the caller's callback takes the instance and owns it.</summary>
public partial class CanvasMemoryManager : Component
{
    public const string FirstLoadingPanelAddress = "Panels/FirstLoadingPanel";

    public Transform? panelsParent;
    public Transform? endDayRewardPivot, darkLayerPivot, transparentLayerPivot, tutorialBoxPivot, skipTutorialPivot;

    public Transform GetParentTransfromFromEnum(ParentTransform parent)
    {
        // The fallback for each arm: panelsParent, or this object's own transform when that is
        // null.
        var own = panelsParent ?? transform;
        var ui = UIPanelManager.manager?.uiManager;
        // Button columns belong to another object, so it must be alive before they are read. None
        // and unlisted values give own.
        return parent switch
        {
            ParentTransform.LeftButtons => ui != null && ui.IsAlive && ui.leftButtons != null ? ui.leftButtons : own,
            ParentTransform.RightButtons => ui != null && ui.IsAlive && ui.rightButtons != null ? ui.rightButtons : own,
            ParentTransform.EndDayRewardPivot => endDayRewardPivot ?? own,
            ParentTransform.TutorialDarkLayer => darkLayerPivot ?? own,
            ParentTransform.TutorialTransparentLayer => transparentLayerPivot ?? own,
            ParentTransform.TutorialBox => tutorialBoxPivot ?? own,
            ParentTransform.SkipTutorial => skipTutorialPivot ?? own,
            _ => own,
        };
    }

    /// <summary>
    /// The parent is resolved during this call, so changing a pivot later does not redirect a load
    /// already begun.
    /// </summary>
    public ContentHandle<SceneObject> InstantiateAsync(string address, Action<ContentHandle<SceneObject>>? callback, ParentTransform parent) =>
        Templates.InstantiateAsync(address, GetParentTransfromFromEnum(parent), callback);

    /// <summary>Instantiates the title panel and calls back with its load handle.</summary>
    public ContentHandle<SceneObject> LoadFirstLoadingPanel(Action<ContentHandle<SceneObject>> callback) =>
        InstantiateAsync(FirstLoadingPanelAddress, callback, ParentTransform.None);
}
