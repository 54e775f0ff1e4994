using Merrowby.Platform.Host;

/// <summary>Grants rewards announced by notifications; kept off while the cafe's sequence runs.</summary>
public class PushRewardNotificationObserver : Component
{
}
