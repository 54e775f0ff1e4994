/*
 * Tests the Google, Facebook and Apple sign-ins, the nonce that the Apple login uses and the hub
 * that starts the providers. Scripted services are placed in GameServices before a provider is
 * initialised; their answers arrive frames later, so the tests step a HubWorld and then compare
 * the events it has seen, in order. The providers share the static event manager and the stored
 * preferences, through which one session tells the next whether Google was signed in. Each login
 * attempt has to end in one event, tried or error.
 */
using System.Security.Cryptography;
using System.Text;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Platform.Storage;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.Social;

public class ProvidersTests
{
    // ---- the nonce -----------------------------------------------------------------------------

    [Theory]
    [InlineData(1)]
    [InlineData(32)]
    [InlineData(100)]
    public void A_nonce_has_its_length_only_alphabet_characters_and_a_lower_case_hex_hash(int length)
    {
        // The nonce is random, so a single pass proves little; twenty rounds make a stray
        // character likely to show.
        for (int round = 0; round < 20; round++)
        {
            var raw = new RandomNonceGenerator(length).RawNonce;
            Assert.Equal(length, raw.Length);
            Assert.All(raw, c => Assert.Contains(c, RandomNonceGenerator.Alphabet));
            Assert.DoesNotContain('W', raw);
            var hash = RandomNonceGenerator.GenerateSHA256NonceFromRawNonce(raw);
            Assert.Matches("^[0-9a-f]{64}$", hash);
            // Hashes the same UTF-8 bytes independently, which fixes the encoding as well as the
            // lower-case form.
            Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(raw))), hash);
        }
        // Sixty-four distinct characters let a byte from 0 to 63 serve directly as an index, with
        // no character favoured over another.
        Assert.Equal(64, RandomNonceGenerator.Alphabet.Distinct().Count());
        Assert.DoesNotContain('W', RandomNonceGenerator.Alphabet);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_nonce_of_no_length_is_refused(int length)
    {
        // ThrowsAny accepts subclasses of ArgumentException, and just the start of the message is
        // compared because .NET may append the parameter name.
        var e = Assert.ThrowsAny<ArgumentException>(() => new RandomNonceGenerator(length));
        Assert.StartsWith("Expected nonce to have positive length", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The expected value is the well-known SHA-256 test result for "abc", so this check does not
    /// lean on the same library call as the one above.
    /// </summary>
    [Fact]
    public void The_hashed_nonce_is_the_sha256_of_the_text() =>
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", RandomNonceGenerator.GenerateSHA256NonceFromRawNonce("abc"));

    /// <summary>
    /// Bytes below 64 index the alphabet: 0 gives '0', 63 gives '_', while 64 and 255 are skipped.
    /// 10 is 'A' and 35 is 'a'; because W is missing, 'Z' sits at 34 and not 35. Bytes come sixteen
    /// at a time, so even two characters cost 16. In the last row the first sixteen are all 200,
    /// and a second draw starting with 5 brings the total to 32.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0, 63, 64, 255 }, 2, "0_", 16)]
    [InlineData(new byte[] { 64, 255, 10, 35 }, 2, "Aa", 16)]
    [InlineData(new byte[] { 34, 36 }, 2, "Zb", 16)]
    // Sixteen bytes per draw: a draw with nothing usable is followed by another.
    [InlineData(new byte[] { 200, 200, 200, 200, 200, 200, 200, 200, 200, 200, 200, 200, 200, 200, 200, 200, 5 }, 1, "5", 32)]
    public void A_seeded_byte_source_takes_bytes_below_64_and_skips_the_rest(byte[] bytes, int length, string expected, int drawn)
    {
        int i = 0;
        // The source wraps round when its bytes run out, and i counts how many were taken, which
        // gives the number of draws.
        var raw = new RandomNonceGenerator(length, () => bytes[i++ % bytes.Length]).RawNonce;
        Assert.Equal(expected, raw);
        Assert.Equal(drawn, i);
    }

    // ---- Google --------------------------------------------------------------------------------

    [Theory]
    [InlineData(0, false, PlayGamesStatus.Success, true, "", true, "")]
    [InlineData(1, true, PlayGamesStatus.Success, true, "", true, "")]
    [InlineData(1, false, PlayGamesStatus.Success, false, "CanPromptOnce", true, "start,tried:Google")]
    [InlineData(1, false, PlayGamesStatus.Failed, false, "CanPromptOnce", true, "start,error:Google")]
    [InlineData(1, false, PlayGamesStatus.Canceled, false, "CanPromptOnce", true, "start,error:Google")]
    public void Google_at_start_signs_in_silently_only_after_a_signed_in_session_and_is_ready_whatever_the_answer(
        int preference, bool authenticated, PlayGamesStatus answer, bool readyAtOnce, string asked, bool readyLater, string events)
    {
        // A preference of 0 or an already authenticated player means that nothing is asked and the
        // provider is ready at once. Otherwise it asks once and becomes ready when the answer
        // comes, even a failed or cancelled one, so a refusal cannot hold up loading.
        using var w = new HubWorld();
        w.ListenToSignInsTried();
        var play = new ScriptedPlayGames { Answer = answer, IsAuthenticated = authenticated };
        GameServices.PlayGames = play;
        Prefs.SetInt(ConstantStrings.PlayerPrefs_LastSessionSignedInGoogle, preference);
        var google = new SceneObject("Google").AddComponent<GoogleSignIn>();

        google.Initialize();
        // Checked before any frame runs, to separate ready at once from ready after the answer.
        Assert.Equal(readyAtOnce, google.IsInitialized());
        w.Step(2);

        Assert.Equal(readyLater, google.IsInitialized());
        Assert.Equal(asked, string.Join(",", play.Authentications));
        Assert.Equal(events, w.Seen);
        // Neither the e-mail nor anything else personal is asked for.
        Assert.Equal(new[] { (false, true) }, play.Configurations);
        // Only the row that asked and succeeded has a player id to check; the rows with nothing
        // asked also carry Success as their scripted answer.
        if (answer == PlayGamesStatus.Success && asked != "")
        {
            Assert.Equal("g-player-1", google.GetUserID());
            Assert.Equal(BackendProviderIds.Google, google.GetCredential()!.ProviderId);
        }
    }

    [Fact]
    public void Google_login_and_logout_keep_the_next_start_informed_and_a_login_while_signed_in_does_nothing()
    {
        using var w = new HubWorld();
        w.ListenToSignInsTried();
        var play = new ScriptedPlayGames();
        GameServices.PlayGames = play;
        var google = new SceneObject("Google").AddComponent<GoogleSignIn>();
        // No preference is set here, so the start asks for nothing and the authentication counted
        // below belongs to the login.
        google.Initialize();

        google.Login();
        w.Step(2);
        Assert.Equal("start,tried:Google", w.Seen);
        // The 1 written here is what lets the next start sign in silently; the logout further down
        // sets it back to 0.
        Assert.Equal(1, Prefs.GetInt(ConstantStrings.PlayerPrefs_LastSessionSignedInGoogle));

        // Already signed in, so neither a new start event nor a second authentication may follow.
        google.Login();
        w.Step(2);
        Assert.Equal("start,tried:Google", w.Seen);
        Assert.Single(play.Authentications);

        google.Logout();
        Assert.Equal("start,tried:Google,signOutTried:Google", w.Seen);
        Assert.Equal(0, Prefs.GetInt(ConstantStrings.PlayerPrefs_LastSessionSignedInGoogle));
        Assert.False(google.IsLoggedIn());
        Assert.Null(google.GetCredential());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_silent_Google_sign_in_at_start_reaches_the_backend_manager_once_whenever_it_subscribes(bool listensFromStart)
    {
        using var w = new HubWorld();
        GameServices.PlayGames = new ScriptedPlayGames();
        // The re-announce waits for a backend that is up.
        GameServices.Backend = new ScriptedBackendAuth();
        GameServices.Tree = new ScriptedTree();
        // Makes the start sign in silently, possibly before anything listens for the result.
        Prefs.SetInt(ConstantStrings.PlayerPrefs_LastSessionSignedInGoogle, 1);
        if (listensFromStart) w.ListenToSignInsTried();
        bool subscribed = listensFromStart;
        // Otherwise the listener comes with the backend manager's start, in the second loading step.
        w.World.AfterStep = () =>
        {
            // Subscribes once, on the first step where loading has reached its second stage. By
            // then the sign-in may already have been announced, so a late listener relies on the
            // re-announcement.
            if (!subscribed && StartMenu.instance?.currentStep >= 2) { subscribed = true; w.ListenToSignInsTried(); }
        };
        w.World.Boot();
        Assert.True(w.World.StepUntil(() => StartMenu.instance?.currentStep >= 2, 600));
        // Runs on for 120 frames, so that a repeated announcement would have time to arrive and
        // fail the check for a single one.
        w.Step(120);
        Assert.Single(w.Events, "tried:Google");
        Assert.DoesNotContain("sign-in", StartMenu.instance!.absent);
    }

    // ---- Facebook ------------------------------------------------------------------------------

    [Theory]
    [InlineData(ScriptedFacebookSdk.LoginOutcome.Success, true, "start,tried:Facebook")]
    [InlineData(ScriptedFacebookSdk.LoginOutcome.Cancelled, true, "start,error:Facebook")]
    [InlineData(ScriptedFacebookSdk.LoginOutcome.Failed, true, "start,error:Facebook")]
    // A provider that never gives the game back: the answer itself lifts the pause.
    [InlineData(ScriptedFacebookSdk.LoginOutcome.Success, false, "start,tried:Facebook")]
    [InlineData(ScriptedFacebookSdk.LoginOutcome.Cancelled, false, "start,error:Facebook")]
    public void A_Facebook_login_pauses_the_game_while_its_screen_is_up_and_ends_in_one_event(
        ScriptedFacebookSdk.LoginOutcome outcome, bool showsGame, string expected)
    {
        using var w = new HubWorld();
        w.ListenToSignInsTried();
        // The answer takes ten frames: three steps after the login the screen is still up and time
        // is stopped, and twelve more take it past the answer.
        var sdk = new ScriptedFacebookSdk { LoginAnswer = outcome, ShowsGameOnAnswer = showsGame, LoginDelivery = ScriptedDelivery.Frames(10) };
        GameServices.Facebook = sdk;
        var facebook = new SceneObject("Facebook").AddComponent<FacebookSignIn>();
        facebook.Initialize();
        w.Step();
        Assert.True(facebook.IsInitialized());
        Assert.Null(facebook.GetUserID());

        facebook.Login();
        w.Step(3);
        Assert.Equal(0f, Time.timeScale);
        w.Step(12);

        // In the rows with showsGame false the SDK never reports that the game is back, so the
        // time scale can return to 1 only through the answer.
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(expected, w.Seen);
        // Single also proves that the login was requested once, with these two permissions and no
        // others.
        Assert.Equal(new[] { "public_profile", "user_friends" }, sdk.LoginRequests.Single());
        if (outcome == ScriptedFacebookSdk.LoginOutcome.Success)
        {
            Assert.Equal("100000000000001", facebook.GetUserID());
            Assert.Equal(BackendProviderIds.Facebook, facebook.GetCredential()!.ProviderId);
        }
        else Assert.Contains(w.World.LogLines, l => l.Contains("User cancelled login", StringComparison.Ordinal));
        // The access token must stay out of the log, whatever the outcome was.
        Assert.DoesNotContain(w.World.LogLines, l => l.Contains(sdk.LoginToken, StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_comes_back_to_speed_when_the_window_regains_focus_with_the_Facebook_screen_unanswered()
    {
        using var w = new HubWorld();
        // This SDK never answers, so the focus change is the only thing left that can lift the
        // pause.
        var sdk = new ScriptedFacebookSdk { LoginDelivery = ScriptedDelivery.Silent };
        GameServices.Facebook = sdk;
        var facebook = new SceneObject("Facebook").AddComponent<FacebookSignIn>();
        facebook.Initialize();
        w.Step();
        facebook.Login();
        w.Step();
        Assert.Equal(0f, Time.timeScale);
        // Focus is lost and then regained, as when the player leaves the login window and returns
        // to the game.
        w.World.Engine.SendFocus(false);
        w.World.Engine.SendFocus(true);
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData("fail")]
    [InlineData("absent")]
    public void A_Facebook_that_cannot_start_does_not_hold_up_the_start_and_its_login_ends_in_one_error(string how)
    {
        using var w = new HubWorld();
        // In the absent case no scripted SDK is put in place, so the provider has to manage
        // without one.
        if (how == "fail") GameServices.Facebook = new ScriptedFacebookSdk { InitAnswer = ScriptedFacebookSdk.InitOutcome.Fail };
        var o = new SceneObject("SocialSignIn");
        var facebook = o.AddComponent<FacebookSignIn>();
        o.AddComponent<GoogleSignIn>();
        var hub = o.AddComponent<SocialSignIn>();
        hub.Initialize();
        w.Step(2);
        Assert.False(facebook.IsInitialized());
        // The hub counts as ready although Facebook is not, so a provider that fails to start
        // cannot block loading.
        Assert.True(hub.IsInitialized());

        // A login on a provider that never started still closes with an error event, so whoever
        // opened the login is not left waiting.
        facebook.Login();
        w.Step(2);
        Assert.Equal("start,error:Facebook", w.Seen);
    }

    // ---- Apple ---------------------------------------------------------------------------------

    static AppleIdCredential Credential(string user = "apple-user") =>
        new(user, Encoding.UTF8.GetBytes("identity-token"), Encoding.UTF8.GetBytes("auth-code"));

    /// <summary>
    /// A failed quick login leads to one full login. An answer that arrives but is not an Apple
    /// credential is an error straight away, with no fallback.
    /// </summary>
    [Theory]
    [InlineData("quick ok", "start,tried:Apple", 0)]
    [InlineData("quick fails, full ok", "start,tried:Apple", 1)]
    [InlineData("quick fails, full fails", "start,error:Apple", 1)]
    [InlineData("not a credential", "start,error:Apple", 0)]
    public void An_Apple_login_falls_back_once_to_the_full_login_and_its_credential_pairs_with_its_own_nonce(string script, string expected, int fullLogins)
    {
        using var w = new HubWorld();
        w.ListenToSignInsTried();
        // Null makes the scripted login fail; the plain string is a successful answer of the wrong
        // type.
        var plugin = new ScriptedAppleAuthPlugin
        {
            QuickLoginResult = script switch { "quick ok" => Credential(), "not a credential" => "something else", _ => null },
            FullLoginResult = script == "quick fails, full ok" ? Credential() : null,
        };
        GameServices.Apple = plugin;
        var apple = new SceneObject("Apple").AddComponent<AppleSignIn>();
        apple.Initialize();

        apple.Login();
        // A second tap while the first runs starts nothing.
        apple.Login();
        w.Step(6);

        Assert.Equal(expected, w.Seen);
        // One state query and one quick login for two taps: the second call was ignored while the
        // first was running.
        Assert.Single(plugin.StateQueries);
        Assert.Single(plugin.QuickLoginNonces);
        Assert.Equal(fullLogins, plugin.FullLogins.Count);
        if (fullLogins == 1)
        {
            Assert.Equal(AppleSignIn.LoginOptions, plugin.FullLogins[0].options);
            Assert.Equal(0, AppleSignIn.LoginOptions);
            // The full login makes a nonce of its own, so the hash sent with the failed quick
            // login is not used again.
            Assert.NotEqual(plugin.QuickLoginNonces[0], plugin.FullLogins[0].hashedNonce);
        }
        if (expected.Contains("tried", StringComparison.Ordinal))
        {
            var c = apple.GetCredential()!;
            // Takes the hash from whichever login succeeded and compares it with the hash of the
            // raw nonce in the credential. If the quick login's nonce were kept after a fallback,
            // the two would not match.
            var sent = fullLogins == 1 ? plugin.FullLogins[0].hashedNonce : plugin.QuickLoginNonces[0];
            Assert.Equal(sent, RandomNonceGenerator.GenerateSHA256NonceFromRawNonce(c.RawNonce.Reveal()));
            Assert.Equal("identity-token", c.IdToken.Reveal());
            // The user id is stored as well, so that it is there after the session ends.
            Assert.Equal("apple-user", Prefs.GetString(ConstantStrings.PlayerPrefs_AppleUserID));
            Assert.True(apple.IsLoggedIn());
        }
    }

    [Fact]
    public void The_hub_never_starts_Apple_on_this_device_but_answers_a_request_for_it()
    {
        using var w = new HubWorld();
        // The hub's providers are replaced by ones that write their calls into the event list, so
        // the text below is the full order of what the hub did.
        var (hub, _, _, _) = RecordingHub.Make(w.Events);
        hub.Initialize();
        SocialEventsManager.FireSocialSignInRequested(SocialSignInService.Google);
        SocialEventsManager.FireSocialSignInRequested(SocialSignInService.Apple);
        // There is no init:Apple in the list, yet the request for Apple still reaches its login,
        // where it can be answered.
        Assert.Equal("init:Facebook,init:Google,login:Apple", w.Seen);
    }
}
