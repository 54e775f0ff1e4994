namespace Merrowby.Platform.Services;

/// <summary>
/// The desktop's pictures: "avatar://local/&lt;id&gt;" is drawn here (a disc coloured by the id with the friend's
/// initials); an https picture is fetched only when online pictures are on and its host is allowed. Any other
/// address, and any failure, answers an error and the game keeps its placeholder. The work runs off the frame.
/// </summary>
public sealed partial class LocalPictureLoader : IPictureLoader
{
    readonly LocalProfiles? profiles;
    readonly bool online;
    readonly HashSet<string> hosts;

    /// <summary>Turns PNG or JPEG bytes (already checked) into pixels; null or absent means pictures cannot be decoded here.
    /// Called off the frame.</summary>
    public Func<byte[], PictureResult?>? Decoder { get; set; }

    /// <param name="profiles">Where the avatars' names are looked up; none gives every avatar a question mark.</param>
    /// <param name="web">The web's handler (tests); made only when a picture is fetched.</param>
    /// <param name="clock">The clock the 10 s limit runs on.</param>
    public LocalPictureLoader(LocalProfiles? profiles, bool online, IEnumerable<string>? allowedHosts,
        HttpMessageHandler? web = null, TimeProvider? clock = null)
    {
        this.profiles = profiles;
        this.online = online;
        hosts = new HashSet<string>(allowedHosts ?? Array.Empty<string>(), StringComparer.OrdinalIgnoreCase);
        this.web = web;
        this.clock = clock ?? TimeProvider.System;
    }

    public void Load(string address, Action<PictureResult> done)
    {
        address ??= "";
        if (AvatarId(address) is { } id)
        {
            // Looked up here: the profiles are read on the main thread only.
            string? name = profiles?.Find(BackendProviderIds.Facebook, id)?.Name;
            Off(() => Avatar(id, name), done);
            return;
        }
        if (WebAddress(address, out var uri, out string refused))
        {
            Off(() => Fetch(uri!), done);
            return;
        }
        Log.Warning($"Pictures: no picture ({refused})");
        MainThreadQueue.Post(() => done(PictureResult.Fail(refused)));
    }

    /// <summary>The id of a local avatar's address: digits and letters after "avatar://local/"; null for any other address.</summary>
    public static string? AvatarId(string address)
    {
        if (!address.StartsWith(LocalFacebookSdk.AvatarAddressPrefix, StringComparison.Ordinal)) return null;
        string id = address[LocalFacebookSdk.AvatarAddressPrefix.Length..];
        if (id.Length == 0 || id.Length > 64) return null;
        foreach (char c in id) if (!char.IsAsciiLetterOrDigit(c)) return null;
        return id;
    }

    bool WebAddress(string address, out Uri? uri, out string refused)
    {
        uri = null;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var u) || u.Scheme != Uri.UriSchemeHttps)
        {
            refused = "not an address pictures come from";
            return false;
        }
        if (!online) { refused = "online pictures are off"; return false; }
        if (u.UserInfo.Length > 0 || !u.IsDefaultPort || !hosts.Contains(u.IdnHost))
        {
            refused = "the host is not allowed";
            return false;
        }
        uri = u;
        refused = "";
        return true;
    }

    static void Off(Func<Task<PictureResult>> work, Action<PictureResult> done) =>
        Task.Run(async () =>
        {
            PictureResult result;
            Exception? failed = null;
            try { result = await work(); }
            catch (Exception e)
            {
                failed = e;
                result = PictureResult.Fail("the picture could not be made");
            }
            // Logged on the main thread, with the answer.
            MainThreadQueue.Post(() =>
            {
                if (failed != null) Log.Exception(failed, "Pictures: loading a picture");
                else if (!result.Ok) Log.Warning($"Pictures: no picture ({result.Error})");
                done(result);
            });
        });

    static void Off(Func<PictureResult> work, Action<PictureResult> done) => Off(() => Task.FromResult(work()), done);
}
