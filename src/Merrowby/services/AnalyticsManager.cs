using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;

/// <summary>
/// Turns the hub's game events into analytics records. Keeps a small store of named parameters describing the
/// player's state and puts the ten common ones first on every record. Records go to the analytics service in
/// <see cref="GameServices.Analytics"/>; with none the game logs once and plays on.
/// </summary>
public partial class AnalyticsManager : Component
{
    static readonly EngineSlot<AnalyticsManager?> instanceSlot = new();
    public static ref AnalyticsManager? instance => ref instanceSlot.Ref;

    public Dictionary<string, int> intDictionary = new();
    public Dictionary<string, string> stringDictionary = new();
    public readonly int totalFTUESteps = Enum.GetValues<FTUE_STEP_NAME>().Length;
    /// <summary>Set once the parameters are initialised (the name is the backend's "ready" flag of old).</summary>
    public bool firebaseInitialized;
    public bool analyticsParamUpdated;
    bool registered;

    const int CommonCount = 10;

    // Names by enum value, so sending a record never formats an enum.
    static readonly string[] IntNames = Enum.GetNames<INT_PARAMS>();
    static readonly string[] StringNames = Enum.GetNames<STRING_PARAMS>();
    static readonly string[] EventNames = Enum.GetNames<EVENTS>();
    static readonly string[] AdTypeNames = Enum.GetNames<AD_TYPE>();
    static readonly string[] SocialNames = Enum.GetNames<SOCIAL_ACTION>();

    public AnalyticsManager()
    {
        // Defaults from the start: a record raised before the parameters are initialised still has its values.
        InitializeCommonParameters();
        InitializeAdditionalParameters();
    }

    public override void Awake()
    {
        if (!PersistentSingleton.Claim(this, ref instance)) return;
    }

    public override void OnDestroy()
    {
        UnregisterEvents();
        if (instance == this) instance = null;
    }

    public void Load()
    {
        intDictionary = new Dictionary<string, int>();
        stringDictionary = new Dictionary<string, string>();
        InitializeCommonParameters();
        InitializeAdditionalParameters();
        EventsManager.FireScriptLoadDone(name, true);
    }

    public virtual void Init() => RegisterEvents();

    public void InitParameters()
    {
        InitializeCommonParameters();
        InitializeAdditionalParameters();
        // The install id, never a hardware id.
        Service()?.SetUserId(Merrowby.Platform.Device.DeviceInfo.UniqueId);
        firebaseInitialized = true;
    }

    public bool IsReady()
    {
        bool r = SceneObject.Alive(instance);
        EventsManager.FireScriptReadyDone(SceneObject.Alive(this) ? name : nameof(AnalyticsManager), r);
        return r;
    }

    // ---- the store ----------------------------------------------------------------------------

    public void SetInt(INT_PARAMS p, int v) => intDictionary[IntNames[(int)p]] = v;
    public int GetInt(INT_PARAMS p) => GetInt(IntNames[(int)p]);
    public void SetString(STRING_PARAMS p, string v) => stringDictionary[StringNames[(int)p]] = v;
    public string GetString(STRING_PARAMS p) => GetString(StringNames[(int)p]);
    public void SetInt(string key, int v) => intDictionary[key] = v;
    public void SetString(string key, string v) => stringDictionary[key] = v ?? "";

    public int GetInt(string key)
    {
        if (intDictionary.TryGetValue(key, out int v)) return v;
        Log.Once("analytics-int:" + key, LogLevel.Warning, $"Analytics: the parameter {key} was never set; 0 is sent");
        return 0;
    }

    public string GetString(string key)
    {
        if (stringDictionary.TryGetValue(key, out var v)) return v;
        Log.Once("analytics-string:" + key, LogLevel.Warning, $"Analytics: the parameter {key} was never set; \"\" is sent");
        return "";
    }

    // ---- sending ------------------------------------------------------------------------------

    static IAnalyticsService? Service()
    {
        var s = GameServices.Analytics;
        if (s == null) Log.Once("analytics-absent", LogLevel.Info, "Analytics: no analytics service; records are not kept");
        return s;
    }

    public static AnalyticsParameter CreateParameter(string name, int value) => AnalyticsParameter.Of(name, value);
    public static AnalyticsParameter CreateParameter(string name, string value) => AnalyticsParameter.Of(name, value ?? "");
    public static AnalyticsParameter CreateParameter(string name, double value) => AnalyticsParameter.Of(name, value);

    /// <summary>A record's parameter list: the common ones filled in, room for <paramref name="own"/> more after them.</summary>
    AnalyticsParameter[] Begin(int own)
    {
        var list = new AnalyticsParameter[CommonCount + own];
        AddCommonParameters(list);
        return list;
    }

    /// <summary>The ten common parameters, in their fixed order, into the first ten slots.</summary>
    public void AddCommonParameters(AnalyticsParameter[] list)
    {
        list[0] = P(STRING_PARAMS.progress_completed);
        list[1] = P(INT_PARAMS.resource_balance_energy);
        list[2] = P(INT_PARAMS.resource_balance_token);
        list[3] = P(INT_PARAMS.resource_balance_gold);
        list[4] = P(INT_PARAMS.resource_balance_tips);
        list[5] = P(STRING_PARAMS.resource_balance_booster);
        list[6] = P(STRING_PARAMS.resource_balance_pu);
        list[7] = P(STRING_PARAMS.language_active);
        list[8] = P(INT_PARAMS.wifi_connection);
        list[9] = P(STRING_PARAMS.resource_booster_inf);
    }

    AnalyticsParameter P(INT_PARAMS p) => AnalyticsParameter.Of(IntNames[(int)p], GetInt(p));
    AnalyticsParameter P(STRING_PARAMS p) => AnalyticsParameter.Of(StringNames[(int)p], GetString(p));
    static AnalyticsParameter P(INT_PARAMS p, int v) => AnalyticsParameter.Of(IntNames[(int)p], v);
    static AnalyticsParameter P(STRING_PARAMS p, string v) => AnalyticsParameter.Of(StringNames[(int)p], v ?? "");

    static void Send(string recordName, AnalyticsParameter[] list) => Service()?.LogEvent(recordName, list);
    static void Send(EVENTS e, AnalyticsParameter[] list) => Send(EventNames[(int)e], list);

    static void SetUserProperty(string property, string value) => Service()?.SetUserProperty(property, value);

    /// <summary>Sends a loading measurement; the loading screen reports its steps through the hub.</summary>
    public void InitialLoadingStep(int number, int loadingTime)
    {
        var l = Begin(2);
        l[10] = P(INT_PARAMS.number_loading, number);
        l[11] = P(INT_PARAMS.time_loading, loadingTime);
        Send(EVENTS.loading_landmark, l);
    }
}
