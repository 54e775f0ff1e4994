using Merrowby.Platform.Device;
using Merrowby.Platform.Services;

public static partial class GameServices
{
    static partial void UseLocalAnalytics()
    {
        (Analytics as IDisposable)?.Dispose();
        var local = LocalAnalyticsService.Start(DeviceInfo.UniqueId);
        Analytics = local;
        // A quit before the cafe exists (no focus handler yet) still writes what is queued.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => local.Dispose();
        Attribution = new LocalAttributionService();
    }
}
