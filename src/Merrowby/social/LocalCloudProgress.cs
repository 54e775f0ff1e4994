using Merrowby.Platform.Host;

/// <summary>The conflict and reload panels; taking the cloud copy restarts the game.</summary>
public class LocalCloudProgress : Component
{
    public void RestartGame() => ScenesTransitionManager.ReloadGame();
}
