/*
 * Selects test level 1 in the preferences, creates a headless host and calls
 * LevelSceneBuilder.Build directly; with no assertion, only an exception can fail the test.
 */
using Merrowby.Level;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
namespace Merrowby.Tests.Scratch;
[Collection("Statics")]
public class ScratchTests
{
    [Fact]
    public void Build()
    {
        GameStatics.Reset();
        var prefs = new PreferenceStore();
        prefs.SetInt(ConstantStrings.PlayerPrefs_TestLevel, 1);
        prefs.SetInt(ConstantStrings.PlayerPrefs_TestLevelNumber, 1);
        Prefs.Use(prefs);
        var host = HeadlessHost.Create(seed: 1);
        Scene scene = null!;
        LevelSceneBuilder.Build(scene);
    }
}
