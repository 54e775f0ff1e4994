using Merrowby.Platform.Content;
using Merrowby.Platform.Host;

// The story scenes' panels: the phone and the choose-piggy panel, built on demand under the cafe's panels.
public partial class CanvasMemoryManager
{
    public ContentHandle<SceneObject> LoadSmartphone(Action<ContentHandle<SceneObject>> callback)
    {
        SmartphoneAccessor.Register();
        return InstantiateAsync(SmartphoneAccessor.Address, callback, ParentTransform.None);
    }

    public ContentHandle<SceneObject> LoadChoosePiggyPanel(Action<ContentHandle<SceneObject>> callback)
    {
        ChoosePiggyPanelAccessor.Register();
        return InstantiateAsync(ChoosePiggyPanelAccessor.Address, callback, ParentTransform.None);
    }
}
