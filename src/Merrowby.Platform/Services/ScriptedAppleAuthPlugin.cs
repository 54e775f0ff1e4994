namespace Merrowby.Platform.Services;

/// <summary>
/// The Apple plug-in for tests: scripted credential states and login outcomes, delivered from <see cref="Update"/>
/// as the real plug-in delivers its callbacks.
/// </summary>
public sealed class ScriptedAppleAuthPlugin : IAppleAuthPlugin
{
    /// <summary>The answer to the credential-state query; none makes the query fail.</summary>
    public AppleCredentialState? CredentialState { get; set; } = AppleCredentialState.NotFound;
    /// <summary>What a quick login gives: a credential (any object), or none for a failure.</summary>
    public object? QuickLoginResult { get; set; }
    /// <summary>What a full Apple ID login gives: a credential (any object), or none for a failure.</summary>
    public object? FullLoginResult { get; set; }

    public readonly List<string> StateQueries = new();
    public readonly List<string> QuickLoginNonces = new();
    public readonly List<(int options, string hashedNonce)> FullLogins = new();
    readonly Queue<Action> pending = new();

    public void Update()
    {
        // Only what was pending when the frame began; an answer's own request waits for the next frame.
        for (int n = pending.Count; n > 0; n--) pending.Dequeue()();
    }

    public void GetCredentialState(string userId, Action<AppleCredentialState> done, Action<string> failed)
    {
        StateQueries.Add(userId);
        var state = CredentialState;
        pending.Enqueue(() => { if (state is { } s) done(s); else failed("scripted state failure"); });
    }

    public void QuickLogin(string hashedNonce, Action<object> done, Action<string> failed)
    {
        QuickLoginNonces.Add(hashedNonce);
        var result = QuickLoginResult;
        pending.Enqueue(() => { if (result != null) done(result); else failed("scripted quick login failure"); });
    }

    public void LoginWithAppleId(int options, string hashedNonce, Action<object> done, Action<string> failed)
    {
        FullLogins.Add((options, hashedNonce));
        var result = FullLoginResult;
        pending.Enqueue(() => { if (result != null) done(result); else failed("scripted login failure"); });
    }
}
