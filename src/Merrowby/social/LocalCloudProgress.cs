using Merrowby.Platform.Host;

/// <summary>The cloud-progress panel: after the player takes the cloud copy, the game reloads itself.</summary>
public class LocalCloudProgress : Component
{
    public void RestartGame() => ScenesTransitionManager.ReloadGame();
}
