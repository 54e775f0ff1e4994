using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

namespace Merrowby.Platform.Services;

/// <summary>
/// The local sign-in stand-ins sign every token they hand out with a key kept in the store folder; the local
/// backend checks the signature and the expiry and takes the provider's user id from the token, never from the
/// caller. The key never leaves the store folder and a token never reaches a log.
/// </summary>
public sealed class ProviderTokens
{
    public const string KeyFile = "keys/signing.key";

    sealed class Body
    {
        [JsonProperty("p")] public string Provider = "";
        [JsonProperty("u")] public string Uid = "";
        [JsonProperty("x")] public long ExpiresUnix;
        /// <summary>SHA-256 (hex) of the raw nonce the token was made for; Apple only.</summary>
        [JsonProperty("n")] public string NonceHash = "";
    }

    readonly StoreFolder store;
    byte[]? key;

    public ProviderTokens(StoreFolder store) { this.store = store; }

    public Secret Issue(string providerId, string uid, TimeSpan lifetime, string nonceHash = "")
    {
        var body = new Body
        {
            Provider = providerId, Uid = uid, NonceHash = nonceHash,
            ExpiresUnix = new DateTimeOffset(Clock.UtcNow).Add(lifetime).ToUnixTimeSeconds(),
        };
        byte[] payload = Encoding.UTF8.GetBytes(JsonConvert.SerializeObject(body));
        byte[] mac = HMACSHA256.HashData(Key(), payload);
        return new Secret(Base64Url(payload) + "." + Base64Url(mac));
    }

    /// <summary>The provider's user id and nonce hash when the token is ours, of that provider and not expired.</summary>
    public bool Verify(Secret token, string providerId, out string uid, out string nonceHash) =>
        Verify(token, providerId, out uid, out nonceHash, out _);

    /// <summary>As above, with the moment the token stops being accepted.</summary>
    public bool Verify(Secret token, string providerId, out string uid, out string nonceHash, out DateTime expiresUtc)
    {
        uid = ""; nonceHash = ""; expiresUtc = default;
        string t = token.Reveal();
        int dot = t.IndexOf('.');
        if (dot <= 0 || dot == t.Length - 1) return false;
        byte[] payload, mac;
        try { payload = FromBase64Url(t[..dot]); mac = FromBase64Url(t[(dot + 1)..]); }
        catch (FormatException) { return false; }
        if (!CryptographicOperations.FixedTimeEquals(HMACSHA256.HashData(Key(), payload), mac)) return false;
        Body? body;
        try { body = JsonConvert.DeserializeObject<Body>(Encoding.UTF8.GetString(payload)); }
        catch (JsonException) { return false; }
        if (body == null || body.Provider != providerId || string.IsNullOrEmpty(body.Uid)) return false;
        if (new DateTimeOffset(Clock.UtcNow).ToUnixTimeSeconds() >= body.ExpiresUnix) return false;
        uid = body.Uid;
        nonceHash = body.NonceHash ?? "";
        expiresUtc = DateTimeOffset.FromUnixTimeSeconds(body.ExpiresUnix).UtcDateTime;
        return true;
    }

    /// <summary>
    /// A proof that this store signed a remembered sign-in: of <paramref name="kind"/> ("backend" or a provider), for
    /// <paramref name="subject"/> (an account or profile id) on <paramref name="device"/>, until <paramref name="expiresUnix"/>
    /// (0: no lapse). Made with a key derived for sessions only, so it never passes as a provider's token.
    /// </summary>
    public Secret SessionToken(string kind, string subject, string device, long expiresUnix = 0) =>
        new(Base64Url(SessionMac(kind, subject, device, expiresUnix)));

    public bool VerifySessionToken(Secret token, string kind, string subject, string device, long expiresUnix = 0)
    {
        if (token.IsEmpty || subject.Length == 0 || device.Length == 0) return false;
        byte[] mac;
        try { mac = FromBase64Url(token.Reveal()); }
        catch (FormatException) { return false; }
        return CryptographicOperations.FixedTimeEquals(SessionMac(kind, subject, device, expiresUnix), mac);
    }

    byte[] SessionMac(string kind, string subject, string device, long expiresUnix)
    {
        byte[] sessionKey = HMACSHA256.HashData(Key(), Encoding.ASCII.GetBytes("merrowby remembered sign-in"));
        // A JSON array, so no field can borrow another's characters.
        byte[] body = Encoding.UTF8.GetBytes(JsonConvert.SerializeObject(new object[] { kind, subject, device, expiresUnix }));
        return HMACSHA256.HashData(sessionKey, body);
    }

    /// <summary>The key as stored: 32 random bytes in base64 are 44 characters, so anything much longer is damage.</summary>
    const long MaxKeyBytes = 1024;

    byte[] Key()
    {
        if (key != null) return key;
        using (store.Lock())
        {
            string path = store.PathOf(KeyFile);
            foreach (string name in new[] { KeyFile, KeyFile + ".bak" })
            {
                var r = store.ReadOne(name, out string text, MaxKeyBytes);
                if (r.Error == FileError.NotFound) continue;
                if (r.Ok && Decode(text) is { } k) return key = Restored(k, name, path);
                // A key that cannot be read right now (rights, a busy disk) is no damage: never replaced.
                if (!r.Ok && r.Message != StoreFolder.DamagedMark) throw new IOException($"The signing key could not be read ({r.Error})");
                Log.Error($"Store: the signing key \"{name}\" was unreadable ({r.Error})");
                if (name == KeyFile && !SetAside(path)) throw new IOException("The damaged signing key could not be kept aside");
            }
            Log.Info("Store: a new signing key is made (tokens and remembered sign-ins made before stop working)");
            var fresh = RandomNumberGenerator.GetBytes(32);
            // Written whole: a key cut short by a crash would silently void every token issued with it.
            if (!store.WriteUnlocked(path, KeyFile, Convert.ToBase64String(fresh)).Ok)
                throw new IOException("The signing key could not be written");
            return key = fresh;
        }
    }

    /// <summary>A key found only in its last good copy is put back in place.</summary>
    byte[] Restored(byte[] k, string name, string path)
    {
        if (name == KeyFile) return k;
        Log.Warning("Store: the signing key is taken from its last good copy");
        store.WriteUnlocked(path, KeyFile, Convert.ToBase64String(k));
        return k;
    }

    static byte[]? Decode(string text)
    {
        try
        {
            var k = Convert.FromBase64String(text.Trim());
            return k.Length >= 32 ? k : null;
        }
        catch (FormatException) { return null; }
    }

    bool SetAside(string path)
    {
        for (int n = 1; n < 1000; n++)
        {
            string aside = $"{KeyFile}.damaged-{n}";
            if (File.Exists(store.PathOf(aside)) || Directory.Exists(store.PathOf(aside))) continue;
            if (!store.MoveAside(KeyFile, aside)) return false;
            Log.Error($"Store: the damaged signing key was kept as \"{Path.GetFileName(aside)}\"");
            return true;
        }
        return false;
    }

    static string Base64Url(byte[] b) => Convert.ToBase64String(b).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    static byte[] FromBase64Url(string s)
    {
        string b = s.Replace('-', '+').Replace('_', '/');
        return Convert.FromBase64String(b + new string('=', (4 - b.Length % 4) % 4));
    }
}
