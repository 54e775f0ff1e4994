using System.Globalization;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Ui;
using Newtonsoft.Json.Linq;

/// <summary>The conflict and reload panels; taking the cloud copy restarts the game.</summary>
public class LocalCloudProgress : Component
{
    public const string DateFormatTerm = "Social/DateFormat";
    const string FallbackDateFormat = "yyyy-MM-dd HH:mm";
    public const string Unknown = "?";
    // The tree refuses larger account nodes; a bigger text is not a copy worth reading here.
    const int MaxDocumentChars = 1024 * 1024;

    public RectTransform? reloadPanel;
    public SceneObject? facebookReloadPanel, appleReloadPanel, googleReloadPanel;
    public RectTransform? conflictPanel;
    public TextLabel? localLevel, cloudLevel, localCoins, cloudCoins, localDate, cloudDate;
    public SceneObject? differentAccountsLine;

    public void ShowReloadPanel(SocialSignInService? service)
    {
        FillReloadPanel(service);
        // Its only way out is the restart: the back key does nothing.
        SocialLoginPanelsController.OpenPanel(reloadPanel, Nothing);
    }

    public void FillReloadPanel(SocialSignInService? service) =>
        SocialLoginPanelsController.SetLogos(service, facebookReloadPanel, appleReloadPanel, googleReloadPanel);

    public void ShowConflictPanel()
    {
        FillConflictPanel();
        // The player must choose: the back key neither keeps nor takes a copy.
        SocialLoginPanelsController.OpenPanel(conflictPanel, Nothing);
    }

    public void CloseConflictPanel()
    {
        if (SocialLoginPanelsController.IsUp(conflictPanel)) SocialLoginPanelsController.ClosePanel(conflictPanel!);
    }

    static void Nothing() { }

    public void FillConflictPanel()
    {
        var cloud = FirebaseManager.instance;
        // From the records already in memory: a 300 KB copy parsed again on the panel's frame would miss it.
        var pm = ProgressManager.manager;
        Write(pm != null ? Summary.Of(pm.progressData) : default, localLevel, localCoins, localDate);
        var cloudRecord = cloud?.CloudRecord;
        Write(cloudRecord != null ? Summary.Of(cloudRecord) : Summary.Read(cloud?.ProgressInCloudJSON, "the cloud's"), cloudLevel, cloudCoins, cloudDate);
        if (SceneObject.Alive(differentAccountsLine)) differentAccountsLine!.SetActive(cloud?.ConflictAccountsDiffer == true);
    }

    static void Write(Summary s, TextLabel? level, TextLabel? coins, TextLabel? date)
    {
        if (level != null) level.text = s.ok ? s.level.ToString(CultureInfo.InvariantCulture) : Unknown;
        if (coins != null) coins.text = s.ok ? s.coins.ToString(CultureInfo.InvariantCulture) : Unknown;
        if (date != null) date.text = s.ok ? ShownDate(s.date) : Unknown;
    }

    /// <summary>A saved moment in the player's language's date and time form.</summary>
    public static string ShownDate(DateTime moment)
    {
        var format = Localization.Translate(DateFormatTerm);
        if (!string.IsNullOrWhiteSpace(format))
        {
            try { return moment.ToString(format, DatesManager.cultureInfo); }
            catch (FormatException) { Log.Once("social-date-format", LogLevel.Error, $"Texts: \"{DateFormatTerm}\" is no date form; the plain form is used"); }
        }
        return moment.ToString(FallbackDateFormat, DatesManager.cultureInfo);
    }

    /// <summary>The three values a copy shows, read only from a document that passes the checks; none of it otherwise.</summary>
    readonly struct Summary
    {
        public readonly bool ok;
        public readonly int level, coins;
        public readonly DateTime date;

        Summary(int level, int coins, DateTime date) { ok = true; this.level = level; this.coins = coins; this.date = date; }

        public static Summary Of(SaveProgressData d) =>
            d.currentLevel >= 1 && d.coins >= 0 && DatesManager.TryReadStoredDate(d.dateOfExit, out var date)
                ? new Summary(d.currentLevel, d.coins, date) : default;

        public static Summary Read(string? json, string which)
        {
            if (string.IsNullOrEmpty(json) || json.Length > MaxDocumentChars) return default;
            try
            {
                if (JToken.Parse(json) is not JObject o) return default;
                if (o["currentLevel"] is not JValue { Type: JTokenType.Integer } l || o["coins"] is not JValue { Type: JTokenType.Integer } c)
                    return default;
                long level = l.Value<long>(), coins = c.Value<long>();
                if (level < 1 || level > int.MaxValue || coins < 0 || coins > int.MaxValue) return default;
                if (!DatesManager.TryReadStoredDate(o["dateOfExit"]?.Type == JTokenType.String ? (string?)o["dateOfExit"] : null, out var date))
                    return default;
                return new Summary((int)level, (int)coins, date);
            }
            catch (Exception e) when (e is Newtonsoft.Json.JsonException or InvalidCastException or OverflowException)
            {
                Log.Warning($"Cloud: {which} copy could not be read for the conflict panel ({e.GetType().Name}); shown as unknown");
                return default;
            }
        }
    }

    /// <summary>The reload panel's button and the conflict panel's take-the-cloud's.</summary>
    public void DownloadProgressFromCloud()
    {
        Prefs.SetInt(ConstantStrings.PlayerPrefs_DownloadFromCloud, 1);
        Prefs.Save();
        // The copy already read is kept, so the new run needs no second read to honour the choice.
        var cloud = FirebaseManager.instance;
        if (cloud != null && !cloud.SaveCloudChoice())
            Log.Warning("Cloud: the copy to take could not be kept; the next start reads it again");
        RestartGame();
    }

    public void RestartGame()
    {
        UIPanelManager.TapAcknowledgement(closing: true);
        Hide(reloadPanel);
        Hide(conflictPanel);
        // Heard before the teardown, so only the old run's listeners can answer it.
        SocialEventsManager.FireRestartAfterConflictOrReload();
        ScenesTransitionManager.ReloadGame();
    }

    static void Hide(RectTransform? panel)
    {
        if (!SceneObject.Alive(panel)) return;
        UIPanelManager.manager?.ForgetClose(panel!);
        panel!.gameObject.SetActive(false);
    }

    public void DestroySingletonObjects() => ScenesTransitionManager.DestroyPersistentObjects();

    public void ResetStaticVariables() => ScenesTransitionManager.ResetStaticInstances();
}
