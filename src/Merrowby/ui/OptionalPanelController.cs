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

    /// <summary>
    /// Arrivals an event's panel has waited for a turn it was due but another offer had: 0 for none. Stored under the
    /// same key as the alternation mark (1): 2 and up count the arrivals waited, plus one.
    /// </summary>
    public static int ArrivalsWaited(string name)
    {
        int v = Prefs.GetInt(ConstantStrings.OptionalPanelKey(name), 0);
        return v >= 2 ? v - 1 : 0;
    }

    /// <summary>The panel was due but this arrival's offer was already shown: it goes first at the next arrivals.</summary>
    public static void PanelWaits(string name)
    {
        if (Refused(name)) return;
        int waited = ArrivalsWaited(name);
        Prefs.SetInt(ConstantStrings.OptionalPanelKey(name), Math.Min(waited + 2, 1000));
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
