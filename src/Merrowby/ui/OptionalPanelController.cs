using System.Collections;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Ui;

/// <summary>The optional pop-up flags of live events, one stored preference per event.</summary>
public static class OptionalPanelController
{
    public static bool IsPanelOpenedLastTime(string name) => Prefs.GetInt(ConstantStrings.OptionalPanelKey(name), 0) == 1;

    public static void OptionalPanelOpened(string name)
    {
        if (Refused(name)) return;
        Prefs.SetInt(ConstantStrings.OptionalPanelKey(name), 1);
        Prefs.Save();
    }

    public static void ResetPanelOpenedLastTime(string name)
    {
        if (Refused(name)) return;
        Prefs.SetInt(ConstantStrings.OptionalPanelKey(name), 0);
        Prefs.Save();
    }

    static bool Refused(string name)
    {
        if (!LiveOpNames.CollidesWithCoreKey(name)) return false;
        Merrowby.Platform.Log.Once("liveop-name:" + name, Merrowby.Platform.LogLevel.Error, $"Error: live event \"{name}\" would overwrite a core setting; its pop-up flag is not stored");
        return true;
    }
}
