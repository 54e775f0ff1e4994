/*
 * Plays a friend request from one player to another through the real window, with two data folders
 * that share one store folder. SignedIn first prepares each folder in-process: it edits the save
 * and signs the profile in. The script then runs the game twice, first as the asker and then as
 * the friend, whose screenshot is kept. The test finally checks the stored request, the asker's
 * preferences and the pixels of the notebook's mark. The profiles must be in the store before
 * SignedIn runs, because it signs in by their ids.
 */
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Platform.Storage;
using Newtonsoft.Json.Linq;

namespace Merrowby.Tests.Desktop;

/// <summary>
/// Two data folders signed in as two local Facebook profiles on one store folder: the first asks the second for a
/// life with the mouse, from the lives card through the ask picker; the second's next start lights the notebook's mark.
/// </summary>
[Collection("Windows")]
public class FriendsWindowTests
{
    // The points are those of the 1280x720 window: the title's Play, the heart pill, the lives card's "Ask friends",
    // the picker's first row and its Send.
    const string Script = """
        DLL=$1; A=$2; PNG=$3; B=$4; S=$5
        click() { tap $1 $2; xdotool mousemove 5 400; }

        dotnet "$DLL" --data-dir "$A" --backend-dir "$S" --no-stories & G=$!
        until_title
        click 1120 578
        # With no lives the cafe may offer its lives card on arrival; else the heart pill opens it.
        until_log "start sequence ended"
        until_true 'logged "\"LifesPanel\" opened" || [ "$(pix 540 630)" = "#59B866" ]' "the lives card or the cafe's Play"
        if ! logged '"LifesPanel" opened'; then press 480 30; until_panel LifesPanel "the lives card from the heart pill"; fi
        until_still 500x150+370+440 "the lives card's buttons"
        press 783 488
        until_panel '[^"]*' "the ask picker"
        until_still 600x300+340+150 "the ask picker's rows"
        import -window root "$A/picker.png"
        row=$(area 600x40+340+189)
        click 640 209
        until_changed 600x40+340+189 "$row" "the picker's first row ticked"
        mark; click 806 580
        until_new "asks sent from the picker"
        kill -TERM $G; wait $G; echo "asker ended $?"

        use_log "$B"
        dotnet "$DLL" --data-dir "$B" --backend-dir "$S" --no-stories --screenshot "$PNG" & G=$!
        until_title
        click 1120 578
        until_cafe
        # The notebook button's mark: a red disc at its upper right.
        until_true 'set -- $(rgb 469 626); [ "$1" -gt 180 ] && [ "$2" -lt 110 ] && [ "$3" -lt 110 ]' "the notebook's mark lit"
        kill -TERM $G; wait $G
        """;

    /// <summary>
    /// Stands in for a person choosing a profile: it ignores the offered list and answers at once,
    /// inside Pick, with the id it was built with.
    /// </summary>
    sealed class Sheet(string id) : IProfilePicker
    {
        public void Pick(string title, IReadOnlyList<LocalProfile> profiles, Action<ProfilePick> done) => done(new ProfilePick(id, null));
    }

    /// <summary>A restored cafe signed in, as the sign-in leaves it, to the backend and to Facebook as <paramref name="profile"/>.</summary>
    static void SignedIn(string data, StoreFolder store, string profile, int lifes)
    {
        ScriptedWindow.CopyRestoredCafe(data);
        ScriptedWindow.LiveEventsOff(data);
        var file = Path.Combine(data, SaveProgress.filePath);
        // Edits the copied save as plain JSON, so fields that are not touched here keep their
        // values.
        var save = JObject.Parse(File.ReadAllText(file));
        save["lifes"] = lifes;
        // Stamps the exit time as now, in the save's own date format, instead of leaving the one
        // that came with the copied cafe.
        save["dateOfExit"] = DatesManager.GetStringFromDateTime(TimeProvider.System.GetLocalNow().DateTime);
        File.WriteAllText(file, save.ToString());

        var engine = new Engine();
        // The sign-in callbacks are awaited by running frames on this engine. It is detached in
        // the finally block, even after a failed assertion, so the call for the second player can
        // attach its own.
        MainThreadQueue.Attach(engine);
        try
        {
            DataFolder.Use(data);
            var tokens = new ProviderTokens(store);
            BackendResult? signedIn = null;
            // The credential carries a token issued a moment earlier from the same ProviderTokens,
            // valid for an hour.
            new LocalBackendAuth(store, tokens).SignInWithCredential(
                new BackendCredential(BackendProviderIds.Facebook, Secret.Empty, tokens.Issue(BackendProviderIds.Facebook, profile, TimeSpan.FromHours(1))),
                r => signedIn = r);
            var facebook = new LocalFacebookSdk(new LocalProfiles(store), tokens, new Sheet(profile), initFails: false);
            bool ready = false;
            facebook.Init(() => ready = true, _ => { });
            // Runs until both the backend sign-in and the Facebook start have answered, for at
            // most 20 frames, a third of a second of game time. Running out is not an error here;
            // the assertion below reports it.
            for (int i = 0; i < 20 && (signedIn == null || !ready); i++) engine.Frame(1f / 60f);
            Assert.True(signedIn?.Ok, signedIn?.Message);
            FacebookLoginResult? login = null;
            // Has to follow Init's callback; the picker passed in above supplies the profile
            // without any window.
            facebook.LogInWithReadPermissions(new[] { "user_friends" }, r => login = r);
            for (int i = 0; i < 20 && login == null; i++) engine.Frame(1f / 60f);
            Assert.Equal(new FacebookLoginResult(false, ""), login);
        }
        finally { MainThreadQueue.Detach(engine); }
    }

    /// <summary>
    /// Same thresholds as the script's test of the mark, so the shell's wait and the final check
    /// agree on what counts as red.
    /// </summary>
    static bool Red(byte r, byte g, byte b) => r > 180 && g < 110 && b < 110;

    [SkippableFact]
    public void An_ask_through_the_lives_card_reaches_the_friend_and_lights_the_notebook_mark()
    {
        var xvfb = ScriptedWindow.Tool("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed: friends window test skipped");
        // xdotool moves the mouse and import, from ImageMagick, grabs the screen; the script needs
        // both.
        Skip.If(ScriptedWindow.Tool("xdotool") == null || ScriptedWindow.Tool("import") == null, "xdotool or ImageMagick is missing: friends window test skipped");
        var dir = Path.Combine(Path.GetTempPath(), "merrowby-friends-window-" + Guid.NewGuid().ToString("N"));
        // The script receives a as its second argument, and b and s as its fourth and fifth.
        string a = Path.Combine(dir, "a"), b = Path.Combine(dir, "b"), s = Path.Combine(dir, "store");
        var store = new StoreFolder(s);
        var profiles = new LocalProfiles(store);
        string ann = profiles.Add(BackendProviderIds.Facebook, "Ann", out _)!.Id;
        string bob = profiles.Add(BackendProviderIds.Facebook, "Bob", out _)!.Id;
        // The asker has no lives and the friend has five; the ids come from the profiles just
        // added.
        SignedIn(a, store, ann, lifes: 0);
        SignedIn(b, store, bob, lifes: 5);
        // "Ask friends" shows on the lives card only with no lives left.
        var (output, _, _, rgba) = ScriptedWindow.Run(xvfb!, dir, a, Script, $"\"{b}\" \"{s}\"");
        // The script echoes the first game's exit status, so this proves the asker quit cleanly
        // after SIGTERM, before the friend's start.
        Assert.Contains("asker ended 0", output);

        // Requests are filed by recipient: an inbox named by the profile id, holding one property
        // per request.
        var inboxes = (JObject)JObject.Parse(File.ReadAllText(Path.Combine(s, LocalTree.TreeFile)))["Requests"]!;
        var inbox = (JObject)Assert.Single(inboxes.Properties(), p => p.Name == bob).Value;
        // Bob's inbox is the sole one, so nothing was filed under Ann or anyone else.
        Assert.Single(inboxes.Properties());
        var record = (JObject)Assert.Single(inbox.Properties()).Value;
        Assert.Equal((ann, "Ann", 0), ((string)record["SenderID"]!, (string?)record["SenderName"], (int)record["RequestType"]!));
        var prefs = File.ReadAllText(Path.Combine(a, "prefs.json"));
        // The asker's own folder must also remember the ask, under a key made from sender,
        // recipient and request type.
        Assert.Contains($"\"{FacebookRequestsManager.LimitKey(ann, bob, RequestType.Ask)}\"", prefs);

        // The notebook button's mark, a red disc at its upper right.
        int red = 0, all = 0;
        // Scans a 32x32 square centred near the point the script sampled, (469, 626) lying inside
        // it.
        for (int y = 610; y < 642; y++)
            for (int x = 462; x < 494; x++, all++)
            {
                // Four bytes per pixel, rows of 1280: the first pixel, (462, 610), starts at (610
                // * 1280 + 462) * 4 = 3125048.
                int i = (y * 1280 + x) * 4;
                if (Red(rgba[i], rgba[i + 1], rgba[i + 2])) red++;
            }
        // The square has 1024 pixels and 1024 / 5 is 204 in whole numbers, so at least 205 must be
        // red. A few stray red pixels do not pass.
        Assert.True(red > all / 5, $"the notebook's mark did not light ({red} of {all} red)\n{output}");
        foreach (var log in new[] { a, b })
            Assert.DoesNotContain("Permission denied", File.ReadAllText(Path.Combine(log, "Logs", "merrowby.log")));
        // Reached when the checks above have passed, so a failed run keeps its folders and logs; a
        // file still in use does not fail the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
