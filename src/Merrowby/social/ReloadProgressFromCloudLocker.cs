using Merrowby.Platform.Host;

/// <summary>Locks the cafe behind a fade while a sign-in workflow runs.</summary>
public class ReloadProgressFromCloudLocker : Component
{
}
