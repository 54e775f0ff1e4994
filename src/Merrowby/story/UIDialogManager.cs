using System.Collections;
using Merrowby.Platform.Host;

/// <summary>The dialog presenter of the cafe.</summary>
public class UIDialogManager : Component
{
    public bool dialogsReady;
    public void InitDialogs() => dialogsReady = true;
}
