/*
 * Checks when the local Play Games sign-in opens its sheet and what the resulting id token is good
 * for. Each LocalPlayGames made from the shared world acts as a new run of the game, while the
 * remembered profile lives on in the store between them. Picker answers are queued before the call
 * that uses them, and the status arrives on the following step.
 */
using Merrowby.Platform.Services;

namespace Merrowby.Platform.Tests.Services;

[Collection("DataFolder")]
public sealed class LocalPlayGamesTests : IDisposable
{
    readonly SignInWorld w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// Expects exactly one status per call, and none before the step, so callers may rely on the
    /// callback not running inside Authenticate.
    /// </summary>
    PlayGamesStatus Authenticate(LocalPlayGames g, SignInInteractivity how)
    {
        var statuses = new List<PlayGamesStatus>();
        g.Authenticate(how, statuses.Add);
        Assert.Empty(statuses);
        w.Step();
        return statuses.Single();
    }

    [Fact]
    public void Prompt_once_is_silent_with_a_remembered_profile_and_prompt_always_always_asks()
    {
        var g = w.PlayGames();
        g.Configure(requestEmail: true, requestIdToken: true);
        g.Activate();
        // Nobody remembered: the sheet, once a run.
        w.Picker.Answers.Enqueue(ProfilePick.Cancel);
        Assert.Equal(PlayGamesStatus.Canceled, Authenticate(g, SignInInteractivity.CanPromptOnce));
        Assert.Equal(LocalPlayGames.SheetTitle, w.Picker.Shown.Single().Title);
        // The one prompt of this run was spent on the cancel. No answer is queued either, so an
        // opened sheet would leave the call without a status.
        Assert.NotEqual(PlayGamesStatus.Success, Authenticate(g, SignInInteractivity.CanPromptOnce));
        Assert.Single(w.Picker.Shown);
        Assert.False(g.IsAuthenticated);

        w.Picker.Answers.Enqueue(new ProfilePick(null, "Gil"));
        // CanPromptAlways is not held back by the prompt already spent.
        Assert.Equal(PlayGamesStatus.Success, Authenticate(g, SignInInteractivity.CanPromptAlways));
        var gil = new LocalProfiles(w.Store).Of(BackendProviderIds.Google).Single();
        Assert.Equal(gil.Id, g.PlayerId);
        Assert.True(g.IsAuthenticated);

        // The next start: silent, no sheet.
        var next = w.PlayGames();
        Assert.Equal(PlayGamesStatus.Success, Authenticate(next, SignInInteractivity.CanPromptOnce));
        Assert.Equal(2, w.Picker.Shown.Count);
        Assert.Equal(gil.Id, next.PlayerId);
        // Prompt-always asks even then, listing the profiles kept.
        w.Picker.Answers.Enqueue(new ProfilePick(gil.Id, null));
        Assert.Equal(PlayGamesStatus.Success, Authenticate(next, SignInInteractivity.CanPromptAlways));
        Assert.Equal(new[] { gil }, w.Picker.Shown[^1].Profiles);

        // Signing out also forgets the remembered profile, which is why the next run has to ask
        // again.
        next.SignOut();
        Assert.False(next.IsAuthenticated);
        var afterSignOut = w.PlayGames();
        w.Picker.Answers.Enqueue(ProfilePick.Cancel);
        Assert.Equal(PlayGamesStatus.Canceled, Authenticate(afterSignOut, SignInInteractivity.CanPromptOnce));
        // Four sheets in all: the cancel, Gil's creation, the repeat pick and the prompt after
        // signing out. The silent sign-in added none.
        Assert.Equal(4, w.Picker.Shown.Count);
    }

    [Fact]
    public void The_id_token_is_signed_for_the_player_lasts_an_hour_and_is_issued_again_on_each_authentication()
    {
        var g = w.PlayGames();
        g.Configure(requestEmail: true, requestIdToken: true);
        w.Picker.Answers.Enqueue(new ProfilePick(null, "Gil"));
        Authenticate(g, SignInInteractivity.CanPromptAlways);
        var first = g.IdToken;
        Assert.True(w.Tokens.Verify(first, BackendProviderIds.Google, out string uid, out _));
        Assert.Equal(g.PlayerId, uid);
        // A Google token must not verify as a Facebook one, even though the same signer made it.
        Assert.False(w.Tokens.Verify(first, BackendProviderIds.Facebook, out _, out _));

        w.Clock.Advance(TimeSpan.FromMinutes(59));
        Assert.True(w.Tokens.Verify(g.IdToken, BackendProviderIds.Google, out _, out _));
        // This brings the age to exactly 60 minutes, and the token is already refused, so the
        // expiry instant itself is outside its life.
        w.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.False(w.Tokens.Verify(g.IdToken, BackendProviderIds.Google, out _, out _));
        // Being signed in does not depend on the token's age; reading IdToken again does not renew
        // it, only a new authentication does.
        Assert.True(g.IsAuthenticated);

        Assert.Equal(PlayGamesStatus.Success, Authenticate(w.PlayGames(), SignInInteractivity.CanPromptOnce));
        var again = w.PlayGames();
        Authenticate(again, SignInInteractivity.CanPromptOnce);
        Assert.True(w.Tokens.Verify(again.IdToken, BackendProviderIds.Google, out _, out _));

        // Nothing of the player but a hash of the id reaches the log or the data folder; no e-mail exists to leak.
        Assert.DoesNotContain(first.Reveal(), w.AllDataText());
        Assert.DoesNotContain(again.IdToken.Reveal(), w.AllDataText());
        Assert.DoesNotContain(w.Logs.Lines, l => l.Message.Contains("Gil") || l.Message.Contains(uid) || l.Message.Contains('@'));
    }

    [Fact]
    public void A_refused_name_or_an_unknown_profile_fails_the_sign_in()
    {
        var g = w.PlayGames();
        // The underscore is outside the allowed characters, so no profile is created and the
        // sign-in ends as Failed, not Canceled.
        w.Picker.Answers.Enqueue(new ProfilePick(null, "no_underscores"));
        Assert.Equal(PlayGamesStatus.Failed, Authenticate(g, SignInInteractivity.CanPromptAlways));
        // The id starts with g as Google ids here do, but no stored profile has it.
        w.Picker.Answers.Enqueue(new ProfilePick("g123", null));
        Assert.Equal(PlayGamesStatus.Failed, Authenticate(g, SignInInteractivity.CanPromptAlways));
        Assert.False(g.IsAuthenticated);
        Assert.Empty(new LocalProfiles(w.Store).Of(BackendProviderIds.Google));
    }
}
