/*
 * Plays a sign-in from settable properties. Authenticate logs the request and passes the state
 * change and callback together to Delivery, so the player's state changes only when the answer
 * arrives. Configure and Activate are just recorded; Authenticate does not depend on them.
 */
namespace Merrowby.Platform.Services;

/// <summary>Google Play Games for tests: each status, late or never.</summary>
public sealed class ScriptedPlayGames : IPlayGamesPlatform
{
    public PlayGamesStatus Answer { get; set; } = PlayGamesStatus.Success;
    public ScriptedDelivery Delivery { get; set; } = ScriptedDelivery.NextFrame;
    /// <summary>What a successful authentication leaves behind.</summary>
    public string SuccessPlayerId { get; set; } = "g-player-1";
    public string SuccessIdToken { get; set; } = "scripted-google-token";

    public bool IsAuthenticated { get; set; }
    public Secret IdToken { get; set; } = Secret.Empty;
    public string PlayerId { get; set; } = "";

    public readonly List<(bool requestEmail, bool requestIdToken)> Configurations = new();
    public readonly List<SignInInteractivity> Authentications = new();
    public int ActivateCalls, SignOutCalls;

    public void Configure(bool requestEmail, bool requestIdToken) => Configurations.Add((requestEmail, requestIdToken));
    public void Activate() => ActivateCalls++;

    public void Authenticate(SignInInteractivity interactivity, Action<PlayGamesStatus> done)
    {
        Authentications.Add(interactivity);
        // Fixed at the call, so changing Answer later affects only later requests; the success id
        // and token are read on delivery.
        var status = Answer;
        Delivery.Deliver(() =>
        {
            // Set before the callback, which can then read the new state; other statuses leave an
            // earlier sign-in in place.
            if (status == PlayGamesStatus.Success)
            {
                IsAuthenticated = true;
                PlayerId = SuccessPlayerId;
                IdToken = new Secret(SuccessIdToken);
            }
            done(status);
        });
    }

    /// <summary>
    /// Leaves pending answers alone: a late success arriving afterwards signs the player in again.
    /// </summary>
    public void SignOut()
    {
        SignOutCalls++;
        IsAuthenticated = false;
        PlayerId = "";
        IdToken = Secret.Empty;
    }
}
