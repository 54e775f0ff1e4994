using System.Collections;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Ui;

/// <summary>Rules for authored live-event names.</summary>
public static class LiveOpNames
{
    static readonly EngineSlot<HashSet<string>?> coreKeysSlot = new();
    static HashSet<string>? coreKeys { get => coreKeysSlot.Value; set => coreKeysSlot.Value = value; }

    /// <summary>
    /// An event's optional pop-up flag is stored under the prefix plus its name, the same prefix some core keys
    /// use; a name that lands on a core key (say "DownloadFromCloud") would switch that behaviour instead.
    /// </summary>
    public static bool CollidesWithCoreKey(string liveOpName)
    {
        if (coreKeys == null)
        {
            var keys = new HashSet<string>(StringComparer.Ordinal);
            foreach (var f in typeof(ConstantStrings).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
                if (f.FieldType == typeof(string) && f.GetValue(null) is string v && v != ConstantStrings.PlayerPrefs_OptionalPanelOpenedPrefix) keys.Add(v);
            coreKeys = keys;
        }
        return coreKeys.Contains(ConstantStrings.OptionalPanelKey(liveOpName));
    }
}
