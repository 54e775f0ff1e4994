/*
 * Exercises the local Facebook graph queries and the friend rules behind them. The first two tests
 * seed the profiles file, sign a profile in through a scripted picker, send a query and read the
 * answer after stepping the shared world. Answers come through a callback, so a step has to sit
 * between asking and reading. The last test leaves the SDK out and puts the friend questions to
 * LocalProfiles directly.
 */
using Merrowby.Platform.Services;
using Newtonsoft.Json.Linq;

namespace Merrowby.Platform.Tests.Services;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, and it builds a new
/// instance, hence a new world, for each test.
/// </summary>
[Collection("DataFolder")]
public sealed class LocalFacebookGraphTests : IDisposable
{
    const string Ann = "111111111111111", Bob = "222222222222222", Cy = "333333333333333";
    readonly SignInWorld w = new();
    public void Dispose() => w.Dispose();

    // Ann and Cy are a household; Bob lists Ann alone, and an id that is no profile.
    void Profiles() => Assert.True(w.Store.WriteText(LocalProfiles.FileName, $$"""
        {"facebook":[{"id":"{{Ann}}","name":"Ann Lee"},{"id":"{{Bob}}","name":"Bob","friends":["{{Ann}}","999"]},{"id":"{{Cy}}","name":"Cy"}]}
        """).Ok);

    /// <summary>
    /// The id must already be in the profiles file, so Profiles() runs first; a pick of an unknown
    /// id would fail the login and the assertion here.
    /// </summary>
    LocalFacebookSdk SignedIn(string id)
    {
        var fb = w.StartedFacebook();
        w.Picker.Answers.Enqueue(new ProfilePick(id, null));
        fb.LogInWithReadPermissions(new[] { "user_friends" }, _ => { });
        w.Step();
        Assert.True(fb.IsLoggedIn);
        return fb;
    }

    /// <summary>
    /// Holds each query to one answer, delivered on the next step and not inside the GraphGet call
    /// itself.
    /// </summary>
    GraphResult Get(LocalFacebookSdk fb, string query)
    {
        var got = new List<GraphResult>();
        fb.GraphGet(query, got.Add);
        Assert.Empty(got);
        w.Step();
        return Assert.Single(got);
    }

    static string[] FriendIds(GraphResult r)
    {
        Assert.True(r.Ok, r.Error);
        var o = JObject.Parse(r.RawJson!);
        // Paging has to be present but empty; a missing property would give null and fail here.
        Assert.Equal(new JObject(), o["paging"]);
        return o["data"]!.Select(f => (string)f["id"]!).ToArray();
    }

    [Fact]
    public void Friends_are_the_household_or_the_listed_ones_and_only_the_signed_in_profile_asks()
    {
        Profiles();
        var ann = SignedIn(Ann);
        var answer = Get(ann, $"/{Ann}/friends");
        // Ann has no friends list, so she gets everyone else in file order, even Bob, whose own
        // list decides only his answers.
        Assert.Equal(new[] { Bob, Cy }, FriendIds(answer));
        Assert.Equal("Bob", (string?)JObject.Parse(answer.RawJson!)["data"]![0]!["name"]);
        Assert.False(Get(ann, $"/{Bob}/friends").Ok);

        var bob = SignedIn(Bob);
        // Bob lists Ann and 999; no profile has the id 999, so it drops out of the answer instead
        // of failing it.
        Assert.Equal(new[] { Ann }, FriendIds(Get(bob, $"/{Bob}/friends")));

        bob.LogOut();
        Assert.False(Get(bob, $"/{Bob}/friends").Ok);
    }

    [Fact]
    public void A_friends_picture_is_its_local_avatar_and_other_queries_fail()
    {
        Profiles();
        var bob = SignedIn(Bob);
        var picture = Get(bob, $"/{Ann}?fields=picture");
        Assert.True(picture.Ok, picture.Error);
        Assert.True(JToken.DeepEquals(JObject.Parse("{\"id\":\"" + Ann + "\",\"picture\":{\"data\":{\"url\":\"avatar://local/" + Ann + "\"}}}"), JObject.Parse(picture.RawJson!)));

        // Cy is a profile but not on Bob's list, and 999 is on the list but not a profile. The
        // rest show that near misses are refused too: another field, another edge, an added limit,
        // the "me" alias, an empty query and a missing slash.
        foreach (var q in new[] { $"/{Cy}?fields=picture", "/999?fields=picture", $"/{Ann}?fields=name", $"/{Bob}/feed", $"/{Bob}/friends?limit=5", "/me/friends", "", "friends" })
            Assert.False(Get(bob, q).Ok, q);
    }

    [Fact]
    public void A_friends_list_survives_a_profile_added_on_the_sheet()
    {
        Profiles();
        Assert.NotNull(new LocalProfiles(w.Store).Add(BackendProviderIds.Facebook, "Dee", out _));
        var profiles = new LocalProfiles(w.Store);
        Assert.Equal(new[] { Ann }, profiles.FriendsOf(BackendProviderIds.Facebook, Bob).Select(p => p.Id));
        // The household takes the new profile in; a listed profile does not.
        Assert.Equal(3, profiles.FriendsOf(BackendProviderIds.Facebook, Cy).Count);
        Assert.True(profiles.AreFriends(BackendProviderIds.Facebook, Bob, Ann));
        // Friendship is read from the asker's side: Bob's list lacks Cy, yet Cy, who has no list,
        // counts Bob as a friend two lines down.
        Assert.False(profiles.AreFriends(BackendProviderIds.Facebook, Bob, Cy));
        Assert.True(profiles.AreFriends(BackendProviderIds.Facebook, Cy, Bob));
        Assert.False(profiles.AreFriends(BackendProviderIds.Facebook, Ann, Ann));
    }
}
