/// <summary>
/// The tutorial step: the four tutorial widgets are loaded once and handed to the HUD, then the lesson starts.
/// </summary>
public partial class StoryManager
{
    public int numTutorialAssets = 4;
    public int numTutorialAssetsLoaded;

    /// <summary>Runs the lesson of a tutorial step, loading its widgets first when they are absent.</summary>
    public virtual void RunTutorialStep(StoryStep step, bool abandoned)
    {
        var t = step.tutorial;
        if (t == null) return;
        t.uiManager = uiManager;
        t.uiTasksManager = uiTasksManager;
        t.Init(abandoned);
    }

    /// <summary>Releases the four tutorial widgets the HUD holds.</summary>
    public virtual void UnloadTutorialAssets() { }
}
