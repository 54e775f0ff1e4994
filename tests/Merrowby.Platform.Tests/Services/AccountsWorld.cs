/*
 * Sets up what the account tests share: temporary data folders, one store, an engine on a test
 * clock and the issuer of provider tokens. Answers arrive through the main-thread queue, so a test
 * makes its call, steps a frame and then reads the result, which Answer does in one go.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Platform.Storage;
using Microsoft.Extensions.Time.Testing;

namespace Merrowby.Platform.Tests.Services;

/// <summary>Two data folders ("devices") on one store folder, an engine whose frames deliver the answers, and a
/// test clock for token expiry and the tree's write pace.</summary>
public sealed class AccountsWorld : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "merrowby-accounts-" + Guid.NewGuid().ToString("N"));
    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2024, 5, 1, 12, 0, 0, TimeSpan.Zero));
    public Engine Engine { get; }
    public StoreFolder Store { get; }
    public ProviderTokens Tokens { get; }
    public string DeviceA => Path.Combine(root, "a");
    public string DeviceB => Path.Combine(root, "b");

    public AccountsWorld()
    {
        Engine = new Engine(Clock);
        // Attached before any service is used, since answers are delivered by this engine's
        // frames.
        MainThreadQueue.Attach(Engine);
        Store = new StoreFolder(Path.Combine(root, "store"));
        Tokens = new ProviderTokens(Store);
        DataFolder.Use(DeviceA);
    }

    /// <summary>
    /// The data folder is one setting for the whole process, so switching device affects every
    /// service that reads it afterwards.
    /// </summary>
    public void On(string device) => DataFolder.Use(device);

    public void Step() => Engine.Frame(1f / 60f);

    /// <summary>The call's one answer, which must not come before the next frame.</summary>
    public T Answer<T>(Action<Action<T>> call)
    {
        // A list, not a single variable, so that a second answer is caught as well as a missing
        // one.
        var got = new List<T>();
        call(got.Add);
        Assert.Empty(got);
        Step();
        return Assert.Single(got);
    }

    /// <summary>
    /// The token carries only the hash of the nonce and the credential the raw text. Facebook's
    /// token travels as the access token, the others' as the id token.
    /// </summary>
    public BackendCredential Credential(string provider, string uid, TimeSpan? lifetime = null, string rawNonce = "")
    {
        string hash = rawNonce.Length > 0 ? Merrowby.Platform.Crypto.CryptoHelpers.Sha256Hex(rawNonce) : "";
        var token = Tokens.Issue(provider, uid, lifetime ?? TimeSpan.FromHours(1), hash);
        return provider == BackendProviderIds.Facebook
            ? new BackendCredential(provider, Secret.Empty, accessToken: token)
            : new BackendCredential(provider, token, rawNonce: new Secret(rawNonce));
    }

    public void Dispose()
    {
        MainThreadQueue.Detach(Engine);
        // A missing or locked folder must not fail a test that has already passed.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
