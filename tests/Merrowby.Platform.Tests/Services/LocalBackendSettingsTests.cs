/*
 * Checks how service settings are merged from the settings file and the environment, and what
 * happens to values that don't parse. Each test writes the file into a temporary data folder,
 * loads with a dictionary in place of the real environment, and counts the log lines for refused
 * values.
 */
using Merrowby.Platform.Services;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Tests.Storage;

namespace Merrowby.Platform.Tests.Services;

/// <summary>
/// Tests of one xUnit collection don't run in parallel, which the shared data folder setting
/// requires.
/// </summary>
[Collection("DataFolder")]
public sealed class LocalBackendSettingsTests : IDisposable
{
    readonly TempDataFolder folder = new();
    public void Dispose() => folder.Dispose();

    [Fact]
    public void The_store_folder_and_the_facebook_switch_come_from_the_file_or_the_environment()
    {
        Assert.True(SafeFile.Write(ServiceSettings.SettingsFile, "{\"backendDir\":\"shared\",\"facebookInitFails\":true}").Ok);
        var fromFile = ServiceSettings.Load(new Dictionary<string, string>());
        Assert.True(fromFile.FacebookInitFails);
        // A relative folder is placed under the data folder; an empty setting gives the default
        // name there.
        Assert.Equal(Path.Combine(folder.Dir, "shared"), StoreFolder.FromSetting(fromFile.BackendDir).Root);
        Assert.Equal(Path.Combine(folder.Dir, StoreFolder.DefaultFolderName), StoreFolder.FromSetting("").Root);

        // Opened after the first load, so the counts below belong to the second load alone.
        using var log = new LogCapture();
        string elsewhere = Path.Combine(Path.GetTempPath(), "merrowby-store");
        var env = new Dictionary<string, string>
        {
            ["MERROWBY_BACKEND_DIR"] = elsewhere,
            ["MERROWBY_FACEBOOK_INIT_FAILS"] = "yes",
            ["MERROWBY_GOOGLE_CLIENT_ID"] = "client-1",
            ["MERROWBY_BACKEND_COLOUR"] = "x",
        };
        var s = ServiceSettings.Load(env);
        Assert.Equal(elsewhere, StoreFolder.FromSetting(s.BackendDir).Root);
        // The environment goes before the file even when its value is bad: "yes" is logged and
        // gives false, although the file still says true.
        Assert.False(s.FacebookInitFails);
        Assert.Equal("client-1", s.GoogleClientId.Reveal());
        Assert.True(s.FacebookAppId.IsEmpty && s.BackendApiKey.IsEmpty);
        Assert.Equal(1, log.Count("\"facebookInitFails\" is not true or false"));
        // An unknown name with the MERROWBY_ prefix is reported, so a misspelt setting is noticed.
        Assert.Equal(1, log.Count("\"MERROWBY_BACKEND_COLOUR\" is no known setting"));
    }

    [Fact]
    public void Online_pictures_are_off_until_switched_on_and_take_only_plain_host_names()
    {
        // Loaded before the file exists, to see the default.
        Assert.False(ServiceSettings.Load(new Dictionary<string, string>()).PicturesOnline);
        Assert.True(SafeFile.Write(ServiceSettings.SettingsFile, "{\"picturesOnline\":true,\"pictureHosts\":\"Pics.Example.org, cdn.example\"}").Ok);
        var s = ServiceSettings.Load(new Dictionary<string, string>());
        Assert.True(s.PicturesOnline);
        // Names come out trimmed and in lower case, in the order written.
        Assert.Equal(new[] { "pics.example.org", "cdn.example" }, s.PictureHosts);

        using var log = new LogCapture();
        var bad = ServiceSettings.Load(new Dictionary<string, string> { ["MERROWBY_PICTURE_HOSTS"] = "pics.example.org,evil.example/path" });
        // One entry with a path refuses the whole list: the good host beside it is dropped, and
        // the file's list doesn't step in.
        Assert.Empty(bad.PictureHosts);
        Assert.Equal(1, log.Count("\"pictureHosts\" is not a comma-separated list of host names"));
    }
}
