using System.Collections;
using Merrowby.Platform.Host;

/// <summary>The dialog presenter of the cafe.</summary>
public class UIDialogManager : Component
{
    public bool dialogsReady;
    /// <summary>The dialog layer while a character speaks.</summary>
    public SceneObject? dialog;

    public void InitDialogs() => dialogsReady = true;
    public bool IsDialogShown() => SceneObject.Alive(dialog) && dialog!.activeInHierarchy;

    /// <summary>The back key's way out of a dialog.</summary>
    public void CloseTextDialogFromMenu()
    {
        if (SceneObject.Alive(dialog)) dialog!.SetActive(false);
    }
}
