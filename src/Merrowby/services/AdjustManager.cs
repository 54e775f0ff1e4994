using Merrowby.Platform.Host;

/// <summary>The attribution wrapper. No attribution SDK (and no app secret) exists on the desktop.</summary>
public static class AdjustManager
{
    public const string ReportName = "Attribution";
    public static bool Initialized;

    public static void Init()
    {
        Initialized = true;
        EventsManager.FireScriptInitDone(ReportName, true);
    }
}
