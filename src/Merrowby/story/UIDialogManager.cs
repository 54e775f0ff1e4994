using System.Collections;
using Merrowby.Platform;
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

    /// <summary>
    /// Plays a dialog. Ziza's routines stop first, so nothing of hers runs under it. The lines are logged and the
    /// dialog ends at once until the dialog presenter has its caption box.
    /// </summary>
    public IEnumerator MakeDialog(AnimatedCharacter? speaker, string text, Dialog? dialogData, bool hideDialog, TaskID? task)
    {
        speaker?.StopAllRoutines();
        if (dialogData != null) foreach (var line in dialogData.lines) Log.Info($"Dialog: {line}");
        yield break;
    }
}
