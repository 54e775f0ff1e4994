/*
 * Covers PreferenceStore, which keeps int, float and string values by key, and the static Prefs
 * facade over it. A store made with its constructor lives in memory, while one from Load is tied
 * to a file in the data folder and reaches the disk on Save. Tests check persistence by loading a
 * second store from the same folder. TempDataFolder points the static data folder at a new place
 * for each test, so the class belongs to the collection that does not run in parallel.
 */
using Merrowby.Platform.Storage;

namespace Merrowby.Platform.Tests.Storage;

[Collection("DataFolder")]
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempDataFolder folder = new();
    public void Dispose() => folder.Dispose();

    [Fact]
    public void Values_keep_their_type_per_key()
    {
        var s = new PreferenceStore();
        s.SetInt("Music", 1);
        s.SetFloat("Volume", 0.35f);
        s.SetString("UserName", "Ana");

        Assert.Equal(1, s.GetInt("Music"));
        Assert.Equal(0.35f, s.GetFloat("Volume"));
        Assert.Equal("Ana", s.GetString("UserName"));
        // Another type under the same key gives the caller's default.
        Assert.Equal(7, s.GetInt("UserName", 7));
        Assert.Equal("none", s.GetString("Music", "none"));
        Assert.Equal(-1f, s.GetFloat("Music", -1f));
        Assert.Equal(0, s.GetInt("Absent"));

        // A key holds one value of one type: storing a string drops the int, so GetInt falls back
        // to its default of 0.
        s.SetString("Music", "on");
        Assert.Equal(0, s.GetInt("Music"));
        Assert.Equal("on", s.GetString("Music"));

        s.DeleteKey("Music");
        Assert.False(s.HasKey("Music"));
        Assert.True(s.HasKey("Volume"));
        s.DeleteAll();
        Assert.False(s.HasKey("Volume"));
        Assert.True(s.Save().Ok); // in memory: nothing to write
    }

    [Fact]
    public void Saved_values_load_back_exactly()
    {
        var s = PreferenceStore.Load();
        s.SetInt("Launched1", 1);
        // These are values that careless text conversion would lose: the lowest int, a fraction
        // with no exact binary form, NaN, which plain JSON numbers cannot express, and quotes
        // inside a string.
        s.SetInt("Big", int.MinValue);
        s.SetFloat("F", 0.1f);
        s.SetFloat("Odd", float.NaN);
        s.SetString("Progress", "{\"coins\":5,\"name\":\"Zoë \\\"Z\\\"\"}");
        s.SetString("Empty", "");
        Assert.True(s.Save().Ok);

        var t = PreferenceStore.Load();
        Assert.Equal(1, t.GetInt("Launched1"));
        Assert.Equal(int.MinValue, t.GetInt("Big"));
        Assert.Equal(0.1f, t.GetFloat("F"));
        Assert.True(float.IsNaN(t.GetFloat("Odd")));
        Assert.Equal("{\"coins\":5,\"name\":\"Zoë \\\"Z\\\"\"}", t.GetString("Progress"));
        // An empty string is a stored value, not an absent one, so the default "x" must not
        // appear.
        Assert.True(t.HasKey("Empty"));
        Assert.Equal("", t.GetString("Empty", "x"));
    }

    [Fact]
    public void Unsaved_changes_are_not_on_disk()
    {
        var s = PreferenceStore.Load();
        s.SetInt("A", 1);
        s.Save();
        s.SetInt("A", 2);
        // A second Load reads the file, which still holds the 1 from the last Save.
        Assert.Equal(1, PreferenceStore.Load().GetInt("A"));
    }

    [Theory]
    [InlineData("{\"int\":{\"A\":")]
    [InlineData("[1,2,3]")]
    [InlineData("not json at all")]
    public void A_damaged_file_is_set_aside_and_the_backup_or_nothing_is_used(string damaged)
    {
        File.WriteAllText(folder.PathOf("prefs.json"), damaged);
        using (var log = new LogCapture())
        {
            var empty = PreferenceStore.Load();
            // No backup exists yet, so the damaged file leaves an empty store instead of an
            // exception.
            Assert.False(empty.HasKey("A"));
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error);
        }
        Assert.Equal(damaged, File.ReadAllText(folder.PathOf("prefs.json.damaged-1")));

        var s = PreferenceStore.Load();
        s.SetInt("A", 1);
        s.Save();
        s.SetInt("A", 2);
        // The second Save moves the text with A = 1 into the backup, so the damage below costs
        // only the newer value 2.
        s.Save();
        File.WriteAllText(folder.PathOf("prefs.json"), damaged);
        Assert.Equal(1, PreferenceStore.Load().GetInt("A"));
    }

    [Fact]
    public void Values_of_the_wrong_shape_are_skipped_not_fatal()
    {
        File.WriteAllText(folder.PathOf("prefs.json"),
            "{\"int\":{\"A\":3,\"B\":\"x\",\"C\":99999999999},\"float\":{\"F\":2},\"string\":{\"S\":\"s\",\"T\":{}}}");
        var s = PreferenceStore.Load();
        Assert.Equal(3, s.GetInt("A"));
        Assert.False(s.HasKey("B"));
        // 99999999999 does not fit an int, so the entry is left out and not cut down to some other
        // number.
        Assert.False(s.HasKey("C"));
        Assert.Equal(2f, s.GetFloat("F"));
        Assert.Equal("s", s.GetString("S"));
        Assert.False(s.HasKey("T"));
    }

    [Fact]
    public void The_facade_uses_the_given_store()
    {
        var s = PreferenceStore.Load("other.json");
        Prefs.Use(s);
        Prefs.SetInt("Launched1", 1);
        Assert.Equal(1, Prefs.GetInt("Launched1", 0));
        Assert.True(Prefs.Save().Ok);
        Assert.True(File.Exists(folder.PathOf("other.json")));
        // Prefs is static, so it is given an in-memory store again before this test's folder goes
        // away.
        Prefs.Use(new PreferenceStore());
    }
}
