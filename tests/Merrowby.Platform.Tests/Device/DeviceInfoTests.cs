/*
 * Checks the install id, the language choice and the descriptive strings of DeviceInfo. The id
 * test works on real files: creating a TempDataFolder makes it the current data folder, which is
 * process-wide state, so the class joins the "DataFolder" collection, whose tests xunit runs one
 * after another.
 */
using Merrowby.Platform.Device;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Tests.Storage;

namespace Merrowby.Platform.Tests.Device;

[Collection("DataFolder")]
public sealed class DeviceInfoTests : IDisposable
{
    private readonly TempDataFolder folder = new();
    public void Dispose() => folder.Dispose();

    [Fact]
    public void The_install_id_is_random_kept_and_remade_when_damaged()
    {
        string id = DeviceInfo.UniqueId;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, DeviceInfo.UniqueId);
        Assert.Equal(id, File.ReadAllText(folder.PathOf(DeviceInfo.IdFile)));

        // Another folder is another install.
        using (new TempDataFolder())
            Assert.NotEqual(id, DeviceInfo.UniqueId);
        // The first folder is selected again by hand, so this read has to find the id in that
        // folder's file and not reuse the one made for the other folder.
        DataFolder.Use(folder.Dir);
        Assert.Equal(id, DeviceInfo.UniqueId);

        using var other = new TempDataFolder();
        // Nothing has read an id in this folder yet, so the first read meets the damaged text and
        // must write a new id over it.
        File.WriteAllText(other.PathOf(DeviceInfo.IdFile), "not an id");
        string fresh = DeviceInfo.UniqueId;
        Assert.Matches("^[0-9a-f]{32}$", fresh);
        Assert.Equal(fresh, File.ReadAllText(other.PathOf(DeviceInfo.IdFile)));
    }

    /// <summary>
    /// LC_ALL beats LC_MESSAGES, which beats LANG. The language list overrides them, except under a
    /// "C" locale, which gives English and also keeps the culture from being asked.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "es_ES.UTF-8", null, "es")]
    [InlineData(null, "fr_FR.UTF-8", null, "es_ES.UTF-8", null, "fr")]
    [InlineData(null, null, "de_DE", "es_ES", null, "de")]
    [InlineData("pt_BR:en", null, null, "es_ES", null, "pt")]
    [InlineData("pt_BR:en", null, null, "C", null, "en")]
    [InlineData(null, null, null, "C.UTF-8", "es-ES", "en")]
    [InlineData(null, null, null, null, "it-IT", "it")]
    [InlineData(null, null, null, null, "", "en")]
    [InlineData(null, null, null, "garbage!", null, "en")]
    public void The_system_language_follows_the_usual_order(string? language, string? lcAll, string? lcMessages, string? lang, string? culture, string expected) =>
        Assert.Equal(expected, DeviceInfo.LanguageFrom(language, lcAll, lcMessages, lang, culture));

    [Fact]
    public void Descriptions_are_filled()
    {
        Assert.False(string.IsNullOrEmpty(DeviceInfo.OperatingSystem));
        Assert.False(string.IsNullOrEmpty(DeviceInfo.OperatingSystemVersion));
        Assert.Equal("Desktop", DeviceInfo.DeviceType);
        Assert.Equal("Desktop", DeviceInfo.DeviceModel);
        Assert.InRange(DeviceInfo.SystemLanguage.Length, 2, 3);
        Assert.Equal("0.1.0", DeviceInfo.ApplicationVersion);
    }
}
