using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Merrowby.Platform.Crypto;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

namespace Merrowby.Platform.Services;

// The accounts file of the store folder and the data folder's remembered session.
public sealed partial class LocalBackendAuth
{
    public const string AccountsFile = "accounts.json";
    public const string SessionFile = "social/session.json";
    const string IdAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    public const int IdLength = 28;

    sealed class LinkEntry
    {
        [JsonProperty("provider")] public string Provider = "";
        [JsonProperty("uid")] public string Uid = "";
    }

    sealed class AccountEntry
    {
        [JsonProperty("id")] public string Id = "";
        [JsonProperty("providers")] public List<LinkEntry> Providers = new();
    }

    sealed class UsedNonce
    {
        [JsonProperty("hash")] public string Hash = "";
        /// <summary>Once its token has expired the nonce cannot be offered again, so it need not be kept.</summary>
        [JsonProperty("until")] public long UntilUnix;
    }

    sealed class Accounts
    {
        [JsonProperty("accounts")] public List<AccountEntry> List = new();
        [JsonProperty("usedNonces")] public List<UsedNonce> UsedNonces = new();

        public AccountEntry? ById(string? id)
        {
            if (id == null) return null;
            foreach (var a in List) if (a.Id == id) return a;
            return null;
        }

        public AccountEntry? Owner(string provider, string uid)
        {
            foreach (var a in List)
                foreach (var p in a.Providers)
                    if (p.Provider == provider && p.Uid == uid) return a;
            return null;
        }
    }

    static readonly JsonSerializerSettings json = new() { DateParseHandling = DateParseHandling.None, MissingMemberHandling = MissingMemberHandling.Ignore };

    Accounts accounts = new();
    (long, long) accountsStamp = (0, -1);

    static bool IsAccountsText(string text)
    {
        try { return JToken.Parse(text) is JObject && Parse(text) != null; }
        catch (JsonException) { return false; }
    }

    static bool IsObjectText(string text)
    {
        try { return JToken.Parse(text) is JObject; }
        catch (JsonException) { return false; }
    }

    static Accounts Parse(string? text)
    {
        if (text == null) return new Accounts();
        var a = JsonConvert.DeserializeObject<Accounts>(text, json) ?? new Accounts();
        // Entries a hand edit left without an id or provider are skipped rather than matched.
        a.List.RemoveAll(e => e == null || string.IsNullOrEmpty(e.Id));
        foreach (var e in a.List) e.Providers.RemoveAll(p => p == null || string.IsNullOrEmpty(p.Provider) || string.IsNullOrEmpty(p.Uid));
        a.UsedNonces.RemoveAll(n => n == null);
        return a;
    }

    /// <summary>Reads the file again when another process wrote it since.</summary>
    void RefreshAccounts()
    {
        var stamp = store.Stamp(AccountsFile);
        if (stamp == accountsStamp) return;
        var r = store.ReadText(AccountsFile, out string text, IsAccountsText);
        if (r.Ok) accounts = Parse(text);
        else if (r.Error == FileError.NotFound) accounts = new Accounts();
        else Log.Error("Backend: the accounts could not be read; the last ones known are used");
        accountsStamp = stamp;
    }

    /// <summary>Changes the accounts under the store's lock, on the file as it is now. <paramref name="change"/> returns
    /// false to write nothing. False (logged) when the file could not be written.</summary>
    bool ChangeAccounts(Func<Accounts, bool> change)
    {
        bool changed = false;
        var r = store.Update(AccountsFile, text =>
        {
            accounts = Parse(text);
            changed = change(accounts);
            if (!changed) return null;
            long now = new DateTimeOffset(Clock.UtcNow).ToUnixTimeSeconds();
            accounts.UsedNonces.RemoveAll(n => n.UntilUnix < now);
            return JsonConvert.SerializeObject(accounts, Formatting.Indented);
        }, out var stamp, IsAccountsText);
        accountsStamp = stamp;
        if (!r.Ok) Log.Error($"Backend: the accounts could not be saved ({r.Error})");
        return r.Ok;
    }

    string NewAccountId()
    {
        for (; ; )
        {
            string id = System.Security.Cryptography.RandomNumberGenerator.GetString(IdAlphabet, IdLength);
            // "Requests" shares the tree's root with the account nodes.
            if (id != "Requests" && accounts.ById(id) == null) return id;
        }
    }

    /// <summary>
    /// The account as the game sees it. Like a hosted backend, it takes its display name from a linked
    /// provider's profile (Facebook first): the life requests carry it as the sender's name.
    /// </summary>
    BackendAccount ToAccount(AccountEntry e)
    {
        var records = new List<BackendProviderRecord>(e.Providers.Count + 1) { new(BackendProviderIds.Backend, e.Id) };
        string name = "";
        LocalProfiles? profiles = null;
        foreach (var p in e.Providers)
        {
            if (p.Provider == BackendProviderIds.Backend) continue;
            string own = "";
            if (p.Provider is BackendProviderIds.Facebook or BackendProviderIds.Google)
                own = (profiles ??= new LocalProfiles(store)).Find(p.Provider, p.Uid)?.Name ?? "";
            records.Add(new BackendProviderRecord(p.Provider, p.Uid, own));
            if (own.Length > 0 && (name.Length == 0 || p.Provider == BackendProviderIds.Facebook)) name = own;
        }
        return new BackendAccount(e.Id, records, name);
    }

    static string? ReadSession()
    {
        if (!DataFiles.Exists(SessionFile)) return null;
        if (!SafeFile.Read(SessionFile, out string text, IsObjectText).Ok) return null;
        try { return (string?)JObject.Parse(text)["account"]; }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidCastException) { return null; }
    }

    static void WriteSession(string? accountId)
    {
        var r = SafeFile.Write(SessionFile, new JObject { ["account"] = accountId }.ToString(Formatting.None));
        if (!r.Ok) Log.Error($"Backend: the session could not be saved ({r.Error})");
    }

    /// <summary>Account ids reach the log only as this.</summary>
    public static string Short(string? id) => id == null ? "none" : CryptoHelpers.Sha256Hex(id)[..8];
}
