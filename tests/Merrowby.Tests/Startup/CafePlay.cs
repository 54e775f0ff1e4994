/*
 * Takes a test from the cafe into a level by tapping both Play buttons, polling up to 600 frames
 * for the second one.
 */
namespace Merrowby.Tests.Startup;

internal static class CafePlay
{
    /// <summary>The cafe's Play opens the level panel; its Play starts the level.</summary>
    public static void TapPlayThroughLevelPanel(this StartupWorld w)
    {
        w.Tap(w.FindButton("CafePlayButton"));
        Assert.True(w.StepUntil(() => LevelPanelPlayShown(), 600), "the level panel never opened");
        w.Tap(w.FindButton("LevelPanelPlayButton"));
    }

    public static bool LevelPanelPlayShown()
    {
        // The name alone is not enough: a button that is inactive or disabled does not count as
        // shown.
        foreach (var b in Merrowby.Platform.Host.SceneObject.FindObjectsOfType<Merrowby.Platform.Ui.Button>())
            if (b.name == "LevelPanelPlayButton" && b.isActiveAndEnabled) return true;
        return false;
    }
}
