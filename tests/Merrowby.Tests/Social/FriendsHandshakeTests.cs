/*
 * Checks the meeting of two things that can happen in either order: the Facebook friends list
 * arriving and the cafe scene loading. Once both have happened, FacebookDataInitializer hands out
 * a requests manager and the available friends through a static event, which the nested World
 * records in HandedOut. Connect plays the friends half and Load the scene half, each stepping
 * frames so the results are in before the test looks. The later tests cover how the friends list
 * is parsed and how names are cleaned.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Tests.Startup;
using static Merrowby.Tests.Social.RequestsWorld;

namespace Merrowby.Tests.Social;

public class FriendsHandshakeTests
{
    sealed class World : IDisposable
    {
        public readonly StartupWorld W = new();
        public readonly FakeGraph Graph = new();
        public readonly FakePictures Pictures = new();
        public readonly SceneObject Holder = new("FacebookDataInitializer");
        public readonly FacebookDataInitializer Init;
        public readonly List<(FacebookRequestsManager m, FacebookAvailableFriendsForRequests a)> HandedOut = new();
        public readonly List<int> FriendsLoaded = new();

        public World()
        {
            W.Engine.MakeCurrent();
            MainThreadQueue.Attach(W.Engine);
            // Empty scenes, since only the fact that a scene with that index was loaded matters
            // here.
            foreach (var i in new[] { 0, 1, 2 }) W.Engine.Scenes.Register(i, "scene" + i, _ => { });
            GameServices.Facebook = Graph;
            GameServices.Pictures = Pictures;
            Init = Holder.AddComponent<FacebookDataInitializer>();
            SocialEventsManager.OnFacebookDataInitialized += OnData;
            SocialEventsManager.OnFriendsLoaded += OnFriends;
            W.Step();
        }

        void OnData(FacebookRequestsManager m, FacebookAvailableFriendsForRequests a) => HandedOut.Add((m, a));
        void OnFriends(ISocialSignInInfo p, ISocialFriendsData<FriendData> d) => FriendsLoaded.Add(d.GetFriendsData().Count);

        public void Load(int scene) { W.Engine.Scenes.LoadScene(scene); W.Step(); }

        /// <summary>
        /// Each call makes a new accessor, as a fresh connection would. Three frames are enough for
        /// a scripted answer, but not for a request that is never answered.
        /// </summary>
        public FacebookFriendsDataAccessor Connect(string id = Me, SocialSignInService service = SocialSignInService.Facebook)
        {
            var a = new FacebookFriendsDataAccessor(new CloudProvider(service, id));
            a.PopulateFriendsDataForUser(id);
            W.Step(3);
            return a;
        }

        public void Dispose()
        {
            SocialEventsManager.OnFacebookDataInitialized -= OnData;
            SocialEventsManager.OnFriendsLoaded -= OnFriends;
            if (Holder.IsAlive) SceneObject.DestroyImmediate(Holder);
            MainThreadQueue.Detach(W.Engine);
            W.Dispose();
        }
    }

    [Fact]
    public void Friends_then_cafe_and_every_later_cafe_load_hand_out_the_same_objects()
    {
        using var w = new World();
        w.Connect();
        Assert.Empty(w.HandedOut);
        w.Load(1);
        w.Load(2);
        w.Load(1);
        // Loads of scenes 1, 2 and 1 give two hand-outs, so scene 1 counts as the cafe and scene 2
        // does not.
        Assert.Equal(2, w.HandedOut.Count);
        Assert.Same(w.HandedOut[0].m, w.HandedOut[1].m);
        Assert.Same(w.HandedOut[0].a, w.HandedOut[1].a);
        Assert.Equal(Me, w.HandedOut[0].m.senderUserID);
    }

    [Fact]
    public void Cafe_then_friends_hands_out_once_and_each_connection_brings_a_new_manager()
    {
        using var w = new World();
        w.Load(1);
        // The cafe is already loaded, so only the provider holds the hand-out back: friends from a
        // Google connection do not complete the pair.
        w.Connect(service: SocialSignInService.Google);
        Assert.Empty(w.HandedOut);
        w.Connect();
        Assert.Single(w.HandedOut);
        w.Connect();
        Assert.Equal(2, w.HandedOut.Count);
        Assert.NotSame(w.HandedOut[0].m, w.HandedOut[1].m);
    }

    [Theory]
    [InlineData("error")]
    [InlineData("no data")]
    [InlineData("never")]
    public void A_friends_list_that_fails_still_hands_out_a_manager_with_no_friends(string how)
    {
        using var w = new World();
        w.Load(1);
        if (how == "error") w.Graph.Answers[$"/{Me}/friends"] = GraphResult.Fail("graph down");
        if (how == "no data") w.Graph.Answers[$"/{Me}/friends"] = GraphResult.Answer("{\"error\":{}}");
        if (how == "never") w.Graph.Never = true;
        w.Connect();
        // An unanswered request looks the same as a slow one at first, so nothing may be handed
        // out yet. After 660 more frames it has to count as failed.
        if (how == "never") { Assert.Empty(w.HandedOut); w.W.Step(60 * 11); }
        // One notice with a count of 0: the failure is passed on as an empty list, which lets the
        // hand-out go ahead.
        Assert.Equal(new[] { 0 }, w.FriendsLoaded);
        Assert.Single(w.HandedOut);
        Assert.Empty(w.HandedOut[0].a.GetAvailableFriendsForRequest(RequestType.Ask));
    }

    [Fact]
    public void The_restart_leaves_no_initialiser_listening()
    {
        using var w = new World();
        w.Load(1);
        // Destroying the holder must also end its static subscriptions. Both halves then happen
        // again, and a listener left behind would fill HandedOut.
        SceneObject.DestroyImmediate(w.Holder);
        w.Connect();
        w.Load(1);
        Assert.Empty(w.HandedOut);
        Assert.Null(FacebookDataInitializer.instance);
    }

    [Fact]
    public void The_friends_list_skips_bad_entries_keeps_the_last_of_a_twice_seen_id_and_loads_pictures_of_its_own_friends()
    {
        using var w = new World();
        var sprites = new List<string>();
        // Records which friend's picture got as far as becoming a sprite; returning null spares
        // the test a real image.
        FriendData.PictureToSprite = (p, id) => { sprites.Add(id); return null; };
        string tags = "<i>Zed</i>\u0001" + new string('z', 100);
        // Bad entries lack an id or a name, have an id that is not made of digits or not a string,
        // or are not objects at all. Friend appears twice under different names.
        w.Graph.Answers[$"/{Me}/friends"] = GraphResult.Answer("{\"data\":[" +
            $"{{\"id\":\"{Friend}\",\"name\":\"First\"}}," +
            "{\"name\":\"no id\"},{\"id\":\"100000000000005\"},{\"id\":\"../x\",\"name\":\"Path\"},{\"id\":5,\"name\":\"Number\"},\"text\"," +
            $"{{\"id\":\"{Other}\",\"name\":\"{tags}\"}}," +
            $"{{\"id\":\"{Friend}\",\"name\":\"Second\"}}],\"paging\":{{}}}}");
        w.Graph.Answers[$"/{Friend}?fields=picture"] = GraphResult.Answer($"{{\"id\":\"{Friend}\",\"picture\":{{\"data\":{{\"url\":\"avatar://local/{Friend}\"}}}}}}");
        // An answer about someone else is ignored.
        w.Graph.Answers[$"/{Other}?fields=picture"] = GraphResult.Answer("{\"id\":\"100000000000099\",\"picture\":{\"data\":{\"url\":\"avatar://local/x\"}}}");
        var a = w.Connect();
        // Pictures are asked for one friend at a time after the list has arrived, so their answers
        // need further frames.
        w.W.Step(3);

        // Friend keeps the place of its first entry but takes the name of its last.
        Assert.Equal(new[] { (Friend, "Second"), (Other, FriendNames.Clean(tags)) }, a.GetFriendsData().Select(f => (f.ID, f.Name)));
        // Cleaning drops the control character and keeps the tags as text: the 10 characters of
        // the tagged name plus 22 of the 100 z's make 32.
        Assert.Equal(32, a.friends[Other].Name.Length);
        Assert.Equal(new[] { $"avatar://local/{Friend}" }, w.Pictures.Loads);
        Assert.Equal(new[] { Friend }, sprites);
        Assert.Equal($"avatar://local/{Friend}", a.friends[Friend].ProfilePictureURL);
        Assert.Equal("", a.friends[Other].ProfilePictureURL);
    }

    /// <summary>
    /// Control characters are removed, not replaced by spaces. The 36-character name is cut to 32.
    /// In the last row 31 letters and digits are followed by an emoji of two UTF-16 units; a cut at
    /// 32 would split it, so it goes entirely and 31 remain.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("  Ann  ", "Ann")]
    [InlineData("A\u0000n\tn\u007f", "Ann")]
    [InlineData("<b>Bold</b>", "<b>Bold</b>")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456789", "abcdefghijklmnopqrstuvwxyz012345")]
    [InlineData("abcdefghijklmnopqrstuvwxyz01234\U0001F600", "abcdefghijklmnopqrstuvwxyz01234")]
    public void Names_are_plain_text_of_at_most_32_characters(string? raw, string clean) => Assert.Equal(clean, FriendNames.Clean(raw));
}
