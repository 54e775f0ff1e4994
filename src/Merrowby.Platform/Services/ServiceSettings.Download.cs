namespace Merrowby.Platform.Services;

public sealed partial class ServiceSettings
{
    /// <summary>The other game's page the download reward sends the player to; the game opens it only on its own hosts.</summary>
    public string DownloadRewardAddress = "";
}
