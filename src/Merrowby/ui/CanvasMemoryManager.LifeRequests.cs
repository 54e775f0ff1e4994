/*
 * Opens the four life-request panels, each loader differing only in the address it passes. The
 * private loader registers the templates and then goes through InstantiateAsync, so the caller
 * gets the load handle back and the callback is passed on unchanged.
 */
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;

// The friend pickers of the life requests and their notices, built on demand under the cafe's panels.
public partial class CanvasMemoryManager
{
    public ContentHandle<SceneObject> LoadAskForLivesPanel(Action<ContentHandle<SceneObject>> callback) =>
        LoadLifeRequestsPanel(LifeRequestPanelsTemplate.AskForLivesAddress, callback);

    public ContentHandle<SceneObject> LoadCannotAskForMoreLivesPanel(Action<ContentHandle<SceneObject>> callback) =>
        LoadLifeRequestsPanel(LifeRequestPanelsTemplate.CannotAskForMoreLivesAddress, callback);

    public ContentHandle<SceneObject> LoadSendLivesPanel(Action<ContentHandle<SceneObject>> callback) =>
        LoadLifeRequestsPanel(LifeRequestPanelsTemplate.SendLivesAddress, callback);

    public ContentHandle<SceneObject> LoadCannotSendMoreLivesPanel(Action<ContentHandle<SceneObject>> callback) =>
        LoadLifeRequestsPanel(LifeRequestPanelsTemplate.CannotSendMoreLivesAddress, callback);

    ContentHandle<SceneObject> LoadLifeRequestsPanel(string address, Action<ContentHandle<SceneObject>> callback)
    {
        // Registration comes first on every call, because the address must be known before it is
        // instantiated. ParentTransform.None matches no named arm of the parent switch, so it
        // takes the default.
        LifeRequestPanelsTemplate.Register();
        return InstantiateAsync(address, callback, ParentTransform.None);
    }
}
