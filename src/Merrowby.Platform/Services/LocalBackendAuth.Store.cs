using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Merrowby.Platform.Crypto;
using Merrowby.Platform.Device;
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
        /// <summary>Ids of accounts deleted here (the latest <see cref="KeptDeletions"/>), so a file emptied on purpose
        /// is told from one that lost its entries.</summary>
        [JsonProperty("deleted")] public List<string> Deleted = new();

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

    const int KeptDeletions = 200;
    /// <summary>Like the progress file's cap: thousands of accounts fit, and a larger file is damage.</summary>
    public const long MaxAccountsBytes = SafeFile.MaxReadBytes;

    static readonly JsonSerializerSettings json = new() { DateParseHandling = DateParseHandling.None, MissingMemberHandling = MissingMemberHandling.Ignore };

    Accounts accounts = new();
    // Never a real stamp: the first look reads the file even when a folder stands in its place.
    (long, long) accountsStamp = (long.MinValue, long.MinValue);

    /// <summary>A usable accounts file: it reads, and it has not lost the accounts its last good copy or the tree still name.</summary>
    bool IsAccountsText(string text)
    {
        var a = Read(text, out _);
        if (a == null) return false;
        if (a.List.Count > 0 || !NamedElsewhere(a)) return true;
        Log.Error($"Backend: \"{AccountsFile}\" names no accounts while its last good copy or the tree still does; it is taken as damaged");
        return false;
    }

    /// <summary>Whether the last good copy or the tree name an account <paramref name="a"/> neither holds nor deleted.</summary>
    bool NamedElsewhere(Accounts a)
    {
        bool Unknown(string id) => a.ById(id) == null && !a.Deleted.Contains(id);
        if (store.ReadOne(AccountsFile + ".bak", out string bak, MaxAccountsBytes).Ok && Read(bak, out _) is { } backup
            && backup.List.Exists(e => Unknown(e.Id)))
            return true;
        if (!store.ReadOne(LocalTree.TreeFile, out string tree, StoreFolder.MaxFileBytes).Ok) return false;
        try
        {
            // Only the top level's names matter: the values (the cloud copies) are skipped, not built.
            using var reader = new JsonTextReader(new StringReader(tree)) { DateParseHandling = DateParseHandling.None };
            if (!reader.Read() || reader.TokenType != JsonToken.StartObject) return false;
            while (reader.Read() && reader.TokenType == JsonToken.PropertyName)
            {
                string name = (string)reader.Value!;
                if (!reader.Read()) return false;
                bool node = reader.TokenType == JsonToken.StartObject;
                reader.Skip();
                if (node && name != LocalTree.RequestsNode && Unknown(name)) return true;
            }
        }
        catch (JsonException) { }
        return false;
    }

    /// <summary>A session record: an object whose account is an id or null, and whose token, when there, is text.</summary>
    static bool IsSessionText(string text)
    {
        try
        {
            if (JToken.Parse(text) is not JObject o) return false;
            var account = o["account"]?.Type ?? JTokenType.Null;
            var token = o["token"]?.Type ?? JTokenType.Null;
            return account is JTokenType.String or JTokenType.Null && token is JTokenType.String or JTokenType.Null;
        }
        catch (JsonException) { return false; }
    }

    /// <summary>The accounts file read member by member: null when it is no accounts file at all; an entry that is not
    /// whole (no id, an id twice, a link without its provider or user id) is left out and counted.</summary>
    static Accounts? Read(string text, out int dropped)
    {
        dropped = 0;
        if (StoreJson.WholeObject(text) is not { } root) return null;
        var a = new Accounts();
        if (!Items(root["accounts"], out var list) || !Items(root["usedNonces"], out var nonces) || !Items(root["deleted"], out var deleted))
            return null;
        foreach (var item in list)
        {
            if (item is not JObject e || Text(e["id"]) is not { Length: > 0 } id || a.ById(id) != null || !Items(e["providers"], out var links))
            { dropped++; continue; }
            var entry = new AccountEntry { Id = id };
            foreach (var l in links)
            {
                if (l is JObject o && Text(o["provider"]) is { Length: > 0 } provider && Text(o["uid"]) is { Length: > 0 } uid)
                    entry.Providers.Add(new LinkEntry { Provider = provider, Uid = uid });
                else dropped++;
            }
            a.List.Add(entry);
        }
        foreach (var item in nonces)
        {
            if (item is JObject n && Text(n["hash"]) is { Length: > 0 } hash && n["until"]?.Type == JTokenType.Integer)
                a.UsedNonces.Add(new UsedNonce { Hash = hash, UntilUnix = (long)n["until"]! });
            else dropped++;
        }
        foreach (var item in deleted)
            if (Text(item) is { Length: > 0 } id) a.Deleted.Add(id);
        return a;
    }

    /// <summary>A member that is a list, or absent (empty); false for anything else.</summary>
    static bool Items(JToken? token, out JArray items)
    {
        items = token as JArray ?? new JArray();
        return token == null || token.Type == JTokenType.Null || token is JArray;
    }

    static string? Text(JToken? t) => t?.Type == JTokenType.String ? (string?)t : null;

    static Accounts Parse(string? text)
    {
        if (text == null) return new Accounts();
        var a = Read(text, out int dropped) ?? new Accounts();
        // Entries a hand edit left without an id or provider are skipped rather than matched.
        if (dropped > 0) Log.Warning($"Backend: {dropped} entries of \"{AccountsFile}\" were not whole and are left out");
        return a;
    }

    /// <summary>Reads the file again when another process wrote it since. False when neither it nor its last good
    /// copy could be read: what is known is then no proof that an account is gone.</summary>
    bool RefreshAccounts()
    {
        var stamp = store.Stamp(AccountsFile);
        if (stamp == accountsStamp) return accountsReadable;
        var r = store.ReadText(AccountsFile, out string text, IsAccountsText, MaxAccountsBytes);
        if (r.Ok) accounts = Parse(text);
        else if (r.Error == FileError.NotFound) accounts = new Accounts();
        else Log.Error("Backend: the accounts could not be read; the last ones known are used");
        accountsStamp = stamp;
        accountsReadable = r.Ok || r.Error == FileError.NotFound;
        return accountsReadable;
    }

    bool accountsReadable = true;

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
            if (accounts.Deleted.Count > KeptDeletions) accounts.Deleted.RemoveRange(0, accounts.Deleted.Count - KeptDeletions);
            return JsonConvert.SerializeObject(accounts, Formatting.Indented);
        }, out var stamp, IsAccountsText, MaxAccountsBytes);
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

    const string SessionKind = "backend";

    /// <summary>
    /// The account this data folder was signed in to, when its record proves it: a token signed with the store's key
    /// for that account on this device. Anything else (an older record, an id written in by hand, another device's
    /// file) is dropped with one line, and the player starts signed out.
    /// </summary>
    string? ReadSession()
    {
        LocalSignInSession.SetAsideFolder(SessionFile, "Backend");
        if (!SafeFile.Read(SessionFile, out string text, IsSessionText).Ok) return null;
        JObject record;
        try { record = JObject.Parse(text); }
        catch (JsonException) { return null; }
        var id = Text(record["account"]);
        if (id == null) return null;
        try
        {
            if (tokens.VerifySessionToken(new Secret(Text(record["token"]) ?? ""), SessionKind, id, DeviceInfo.UniqueId)) return id;
        }
        catch (Exception e) when (IsStoreFault(e))
        {
            // The key cannot be read now: the record may be good, so it is kept for the next start.
            Log.Error($"Backend: the remembered session could not be checked ({e.GetType().Name}); signed out for now");
            return null;
        }
        Log.Warning($"Backend: the remembered session of account {Short(id)} is not proved by this store for this device; signed out");
        WriteSession(null);
        return null;
    }

    void WriteSession(string? accountId)
    {
        var record = new JObject { ["account"] = accountId };
        try
        {
            if (accountId != null) record["token"] = tokens.SessionToken(SessionKind, accountId, DeviceInfo.UniqueId).Reveal();
        }
        catch (Exception e) when (IsStoreFault(e))
        {
            // Without its proof the record would only sign out the next start; none is written.
            Log.Error($"Backend: the session could not be saved ({e.GetType().Name})");
            return;
        }
        var r = SafeFile.Write(SessionFile, record.ToString(Formatting.None));
        if (!r.Ok) Log.Error($"Backend: the session could not be saved ({r.Error})");
    }

    /// <summary>Account ids reach the log only as this.</summary>
    public static string Short(string? id) => id == null ? "none" : CryptoHelpers.Sha256Hex(id)[..8];
}
