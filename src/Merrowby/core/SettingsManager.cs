using System.Text.RegularExpressions;
using Merrowby.Platform;
using Merrowby.Platform.Device;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Storage;

/// <summary>The player's settings, read from the stored preferences once per run (or defaulted on the very first launch).</summary>
public class SettingsManager : Component
{
    public const string DefaultLanguage = "English";

    static readonly EngineSlot<SettingsManager?> managerSlot = new();
    public static ref SettingsManager? manager => ref managerSlot.Ref;

    public string language = DefaultLanguage;
    /// <summary>Used when no name was ever stored.</summary>
    public string userName = "Ziza";
    public string petName = "Coco";
    public bool notifications;
    public bool fxEnabled = true;
    public bool musicEnabled = true;
    public bool rated;
    public List<string> languages = new() { DefaultLanguage };

    public override void Awake()
    {
        if (!PersistentSingleton.Claim(this, ref manager)) return;
    }

    public override void OnDestroy()
    {
        if (manager == this) manager = null;
    }

    public void Load() => EventsManager.FireScriptLoadDone(name, true);

    public void Init()
    {
        if (Prefs.GetInt(ConstantStrings.PlayerPrefs_Launched, 0) == 0)
        {
            SetDefaultSettings();
        }
        else
        {
            notifications = Prefs.GetInt(ConstantStrings.PlayerPrefs_Notifications, 0) == 1;
            // A key lost from a damaged preference file reads as on: silence by accident is the worse fault.
            fxEnabled = Prefs.GetInt(ConstantStrings.PlayerPrefs_Sound, 1) == 1;
            if (!fxEnabled) SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Settings_SoundFx_Off);
            musicEnabled = Prefs.GetInt(ConstantStrings.PlayerPrefs_Music, 1) == 1;
            if (!musicEnabled) SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Settings_Music_Off);
            rated = Prefs.GetInt(ConstantStrings.PlayerPrefs_Rated, 0) == 1;
            userName = StoredName(ConstantStrings.PlayerPrefs_UserName, userName);
            petName = StoredName(ConstantStrings.PlayerPrefs_PetName, petName);

            string stored = Prefs.GetString(ConstantStrings.PlayerPrefs_Language, DefaultLanguage);
            language = Localization.HasLanguage(stored) ? stored : DefaultLanguage;
            ApplyLanguage(language);
        }
        EventsManager.FireScriptInitDone(name, true);
    }

    public const int MaxNameLength = 20;

    // A word character first (letter, combining mark, digit or connector such as "_"), then word characters and any
    // Unicode white space, no-break spaces included.
    static readonly Regex NamePattern = new(@"^[\w][\s\w]*$", RegexOptions.CultureInvariant);

    /// <summary>The name pattern, at most 20 characters once trailing white space goes.</summary>
    public static bool IsValidName(string? name)
    {
        if (string.IsNullOrEmpty(name) || !NamePattern.IsMatch(name)) return false;
        int count = 0;
        foreach (var _ in name.AsSpan().TrimEnd().EnumerateRunes())
            if (++count > MaxNameLength) return false;
        return true;
    }

    /// <summary>Longest name kept; a longer stored one is cut when read, so it is never copied into every save.</summary>
    public const int MaxStoredNameLength = 64;

    public static string CapName(string name)
    {
        if (name.Length <= MaxStoredNameLength) return name;
        int n = MaxStoredNameLength;
        if (char.IsHighSurrogate(name[n - 1])) n--; // never keep half a character
        return name[..n];
    }

    /// <summary>
    /// An empty stored name counts as absent; an overlong one is cut in the store. A name that breaks the name rule
    /// reads as the default, and one stored with surrounding spaces reads trimmed.
    /// </summary>
    static string StoredName(string key, string fallback)
    {
        string stored = Prefs.GetString(key, "");
        if (stored.Length == 0) return fallback;
        string capped = CapName(stored);
        if (capped.Length != stored.Length) Prefs.SetString(key, capped);
        if (!IsValidName(capped))
        {
            Log.Warning($"Settings: the stored {key} breaks the name rule; the default name is used");
            return fallback;
        }
        return capped.Trim();
    }

    public void SetDefaultSettings()
    {
        Prefs.SetInt(ConstantStrings.PlayerPrefs_Music, 1);
        Prefs.SetInt(ConstantStrings.PlayerPrefs_Sound, 1);
        Prefs.SetInt(ConstantStrings.PlayerPrefs_Notifications, 1);
        notifications = true;
        string system = DeviceInfo.SystemLanguage;
        string? code = Localization.Service.Resolve(system);
        language = code != null ? Localization.LanguageName(code) : DefaultLanguage;
        Prefs.SetString(ConstantStrings.PlayerPrefs_Language, language);
        Prefs.Save();
        ApplyLanguage(language);
    }

    public bool IsReady()
    {
        bool r = SceneObject.Alive(manager);
        EventsManager.FireScriptReadyDone(SceneObject.Alive(this) ? name : nameof(SettingsManager), r);
        return r;
    }

    static void ApplyLanguage(string lang, bool chosen = false)
    {
        // A language asked for on the command line holds for this run only, until the player picks one.
        var forced = Merrowby.GameBoot.Options.Language;
        if (!chosen && forced != null && Localization.Service.Resolve(forced) is string code) lang = Localization.LanguageName(code);
        if (Localization.HasLanguage(lang)) Localization.CurrentLanguage = lang;
        Localization.LocalizeAll();
        EventsManager.FireLanguageActiveUpdated(lang);
    }

    // ---- changes made from the settings panel and the level's toggles ------------------------

    public void SetMusic(bool on)
    {
        musicEnabled = on;
        Prefs.SetInt(ConstantStrings.PlayerPrefs_Music, on ? 1 : 0);
        Prefs.Save();
        SoundManager.Instance?.PostEvent(on ? SOUND_EVENT.Ui_Settings_Music_On : SOUND_EVENT.Ui_Settings_Music_Off);
    }

    public void SetSoundEffects(bool on)
    {
        fxEnabled = on;
        Prefs.SetInt(ConstantStrings.PlayerPrefs_Sound, on ? 1 : 0);
        Prefs.Save();
        SoundManager.Instance?.PostEvent(on ? SOUND_EVENT.Ui_Settings_SoundFx_On : SOUND_EVENT.Ui_Settings_SoundFx_Off);
    }

    public void SetNotifications(bool on)
    {
        notifications = on;
        Prefs.SetInt(ConstantStrings.PlayerPrefs_Notifications, on ? 1 : 0);
        Prefs.Save();
    }

    /// <summary>Moves to the next offered language (after the last, the first) and applies it.</summary>
    public void NextLanguage()
    {
        if (languages.Count == 0) return;
        int i = languages.IndexOf(language);
        language = languages[(i + 1) % languages.Count];
        Prefs.SetString(ConstantStrings.PlayerPrefs_Language, language);
        Prefs.Save();
        ApplyLanguage(language, chosen: true);
    }

    /// <summary>A name from the name card, already checked: kept and stored without its surrounding spaces.</summary>
    public void SetUserName(string name)
    {
        userName = name.Trim();
        Prefs.SetString(ConstantStrings.PlayerPrefs_UserName, userName);
        Prefs.Save();
    }

    public void SetPetName(string name)
    {
        petName = name.Trim();
        Prefs.SetString(ConstantStrings.PlayerPrefs_PetName, petName);
        Prefs.Save();
    }
}
