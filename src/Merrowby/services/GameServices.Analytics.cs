using Merrowby.Platform.Device;
using Merrowby.Platform.Services;

public static partial class GameServices
{
    static partial void UseLocalAnalytics()
    {
        (Analytics as IDisposable)?.Dispose();
        Analytics = LocalAnalyticsService.Start(DeviceInfo.UniqueId);
        Attribution = new LocalAttributionService();
    }
}
