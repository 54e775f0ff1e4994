using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Merrowby.Platform.Host;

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

    byte[] Key()
    {
        if (key != null) return key;
        using (store.Lock())
        {
            string path = store.PathOf(KeyFile);
            if (File.Exists(path))
            {
                try
                {
                    var k = Convert.FromBase64String(File.ReadAllText(path).Trim());
                    if (k.Length >= 32) return key = k;
                }
                catch (FormatException) { }
                Log.Error("Store: the signing key was unreadable; a new one is made (earlier tokens stop working)");
            }
            var fresh = RandomNumberGenerator.GetBytes(32);
            // Written whole: a key cut short by a crash would silently void every token issued with it.
            if (!store.WriteUnlocked(path, KeyFile, Convert.ToBase64String(fresh)).Ok)
                throw new IOException("The signing key could not be written");
            return key = fresh;
        }
    }

    static string Base64Url(byte[] b) => Convert.ToBase64String(b).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    static byte[] FromBase64Url(string s)
    {
        string b = s.Replace('-', '+').Replace('_', '/');
        return Convert.FromBase64String(b + new string('=', (4 - b.Length % 4) % 4));
    }
}
