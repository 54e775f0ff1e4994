using System.Globalization;
using Merrowby.Platform.Storage;
using Newtonsoft.Json;

namespace Merrowby.Platform.Services;

/// <summary>
/// Which local profile a stand-in is signed in with on this device, kept in the data folder (the session belongs to
/// the device, not to the shared store). Never the token: a restored session is given a fresh one in memory.
/// </summary>
internal sealed class LocalSignInSession
{
    sealed class Record
    {
        [JsonProperty("profile")] public string Profile = "";
        /// <summary>Round-trip UTC; empty when the session does not lapse.</summary>
        [JsonProperty("expires")] public string Expires = "";
    }

    readonly string file;
    readonly string what;

    public LocalSignInSession(string file, string what) { this.file = file; this.what = what; }

    public bool Load(out string profileId, out DateTime? expiresUtc)
    {
        profileId = ""; expiresUtc = null;
        var r = SafeFile.Read(file, out string text, IsRecord);
        if (r.Error == FileError.NotFound) return false;
        if (!r.Ok) { Log.Error($"{what}: the remembered sign-in could not be read ({r.Error}); signed out"); return false; }
        var rec = JsonConvert.DeserializeObject<Record>(text)!;
        profileId = rec.Profile;
        if (rec.Expires.Length > 0) expiresUtc = DateTime.Parse(rec.Expires, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind).ToUniversalTime();
        return true;
    }

    public void Save(string profileId, DateTime? expiresUtc)
    {
        var rec = new Record { Profile = profileId, Expires = expiresUtc?.ToString("o", CultureInfo.InvariantCulture) ?? "" };
        var w = SafeFile.Write(file, JsonConvert.SerializeObject(rec));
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

    static bool IsRecord(string text)
    {
        try
        {
            var rec = JsonConvert.DeserializeObject<Record>(text);
            if (rec == null || rec.Profile.Length == 0) return false;
            return rec.Expires.Length == 0 ||
                DateTime.TryParse(rec.Expires, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out _);
        }
        catch (JsonException) { return false; }
    }
}
