using System.Globalization;
using Merrowby.Platform.Device;
using Merrowby.Platform.Storage;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Merrowby.Platform.Services;

/// <summary>
/// Which local profile a stand-in is signed in with on this device, kept in the data folder (the session belongs to
/// the device, not to the shared store). Never the provider's token: a restored session is given a fresh one in
/// memory. The record carries a proof signed with the store's key for that profile on this device, so a profile id
/// written in by hand, or another device's record, signs nobody in.
/// </summary>
internal sealed class LocalSignInSession
{
    readonly string file;
    readonly string what;
    readonly string providerId;
    readonly ProviderTokens tokens;
    readonly LocalProfiles profiles;

    public LocalSignInSession(string file, string what, string providerId, ProviderTokens tokens, LocalProfiles profiles)
    {
        this.file = file;
        this.what = what;
        this.providerId = providerId;
        this.tokens = tokens;
        this.profiles = profiles;
    }

    public bool Load(out string profileId, out DateTime? expiresUtc)
    {
        profileId = ""; expiresUtc = null;
        SetAsideFolder(file, what);
        var r = SafeFile.Read(file, out string text, t => Parse(t, out _, out _, out _));
        if (r.Error == FileError.NotFound) return false;
        if (!r.Ok) { Log.Error($"{what}: the remembered sign-in could not be read ({r.Error}); signed out"); return false; }
        Parse(text, out string id, out DateTime? expires, out string token);
        try
        {
            if (!tokens.VerifySessionToken(new Secret(token), providerId, id, DeviceInfo.UniqueId, Unix(expires)))
                return Drop($"{what}: the remembered sign-in is not proved by this store for this device; signed out");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or TimeoutException)
        {
            // The key cannot be read now: the record may be good, so it is kept for the next start.
            Log.Error($"{what}: the remembered sign-in could not be checked ({e.GetType().Name}); signed out for now");
            return false;
        }
        if (profiles.Find(providerId, id) == null)
            return Drop($"{what}: the remembered profile is not on this machine any more; signed out");
        profileId = id;
        expiresUtc = expires;
        return true;
    }

    bool Drop(string logLine)
    {
        Log.Warning(logLine);
        Forget();
        return false;
    }

    public void Save(string profileId, DateTime? expiresUtc)
    {
        var record = new JObject
        {
            ["profile"] = profileId,
            ["expires"] = expiresUtc?.ToString("o", CultureInfo.InvariantCulture) ?? "",
        };
        FileResult w;
        try
        {
            // Proved for the moment as it reads back, so the check at the next start sees the same seconds.
            Parse(record.ToString(), out _, out DateTime? asRead, out _);
            record["token"] = tokens.SessionToken(providerId, profileId, DeviceInfo.UniqueId, Unix(asRead)).Reveal();
            w = SafeFile.Write(file, record.ToString(Formatting.None));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or TimeoutException)
        {
            w = new FileResult(FileError.Other, e.GetType().Name);
        }
        // The sign-in holds for this run either way; unsaved, the next start is signed out.
        if (!w.Ok) Log.Error($"{what}: the sign-in could not be remembered ({w.Error}); it holds until the game closes");
    }

    /// <summary>Forgets the session, its backup included, so a later start cannot restore it from there.</summary>
    public void Forget()
    {
        foreach (var rel in new[] { file, SafeFile.BackupName(file) })
        {
            var d = DataFiles.Delete(rel);
            if (!d.Ok && d.Error != FileError.NotFound) Log.Error($"{what}: the remembered sign-in could not be forgotten ({d.Error})");
        }
    }

    /// <summary>A folder where a record belongs is moved aside (the file reader takes it for no file, and every save
    /// would fail on it), so the record's last good copy is read and later saves succeed.</summary>
    internal static void SetAsideFolder(string rel, string what)
    {
        if (!DataFiles.Resolve(rel, out string full).Ok || !Directory.Exists(full)) return;
        try
        {
            for (int n = 1; n < 1000; n++)
            {
                string aside = $"{full}.damaged-{n}";
                if (File.Exists(aside) || Directory.Exists(aside)) continue;
                Directory.Move(full, aside);
                Log.Error($"{what}: a folder stood where \"{rel}\" belongs; kept it as \"{Path.GetFileName(aside)}\"");
                return;
            }
        }
        catch (Exception e) when (DataFiles.IsFileException(e)) { Log.Error($"{what}: the folder where \"{rel}\" belongs could not be moved aside ({e.GetType().Name})"); }
    }

    static long Unix(DateTime? utc) => utc == null ? 0 : new DateTimeOffset(utc.Value).ToUnixTimeSeconds();

    /// <summary>A record: a profile id, an expiry that reads (empty: none) and a token (empty in records kept before
    /// sign-ins were proved: those read, and then sign nobody in).</summary>
    static bool Parse(string text, out string profile, out DateTime? expires, out string token)
    {
        profile = token = ""; expires = null;
        if (StoreJson.WholeObject(text) is not { } o) return false;
        if (o["profile"]?.Type != JTokenType.String || (string?)o["profile"] is not { Length: > 0 } p) return false;
        profile = p;
        if (o["token"]?.Type == JTokenType.String) token = (string)o["token"]!;
        var e = o["expires"];
        if (e == null || e.Type == JTokenType.Null || (e.Type == JTokenType.String && ((string?)e)!.Length == 0)) return true;
        if (e.Type != JTokenType.String ||
            !DateTime.TryParse((string)e!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var at)) return false;
        expires = at.ToUniversalTime();
        return true;
    }
}
