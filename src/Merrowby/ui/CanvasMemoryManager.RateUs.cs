using Merrowby.Platform.Content;
using Merrowby.Platform.Host;

// The rate-us panels and the support-mail pop-up, built on demand under the cafe's panels.
public partial class CanvasMemoryManager
{
    public ContentHandle<SceneObject> LoadRateUsPanel(Action<ContentHandle<SceneObject>> callback)
    {
        RateUsPanelTemplate.Register();
        return InstantiateAsync(RateUsPanelTemplate.RateUsAddress, callback, ParentTransform.None);
    }

    public ContentHandle<SceneObject> LoadSendEmailPanel(Action<ContentHandle<SceneObject>> callback)
    {
        RateUsPanelTemplate.Register();
        return InstantiateAsync(RateUsPanelTemplate.SendEmailAddress, callback, ParentTransform.None);
    }
}
