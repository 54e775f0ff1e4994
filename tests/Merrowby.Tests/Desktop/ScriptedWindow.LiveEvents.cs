namespace Merrowby.Tests.Desktop;

// Apart from the window scripts, so the headless worlds of other test projects can share it.
static partial class ScriptedWindow
{
    /// <summary>Every live event is on by default and its panel opens on arrival in the cafe, over what a script
    /// clicks; a test that wants events asks with --live-event or writes its own remote file.</summary>
    public static void LiveEventsOff(string data)
    {
        var file = Path.Combine(data, LocalFileRemoteConfigSource.DataFile);
        if (File.Exists(file)) return;
        var off = new Newtonsoft.Json.Linq.JObject();
        foreach (var info in AssetLoader.LoadLiveOpInfos())
            if (info.activationKey.Length > 0) off[info.activationKey] = false;
        Directory.CreateDirectory(data);
        File.WriteAllText(file, off.ToString());
    }
}
