/*
 * Checks who may write, read and remove requests under "Requests/recipient/id" in LocalTree. The
 * constructor saves the profiles and lets Cy put one request into Bob's inbox and one into Ann's.
 * Each test then sets the caller, runs operations through Do and reads the inboxes back as their
 * owners. The tree asks Account who is signed in, so the caller field has to be set before the
 * operation it is meant for.
 */
using Merrowby.Platform.Services;
using Newtonsoft.Json.Linq;

namespace Merrowby.Platform.Tests.Services;

/// <summary>
/// Test classes that share a collection name do not run in parallel with each other in xUnit.
/// </summary>
[Collection("DataFolder")]
public sealed class LocalTreeRequestsTests : IDisposable
{
    // Facebook ids: Ann lists Bob as her only friend; Bob and Cy are a household with everyone.
    const string Ann = "111111111111111", Bob = "222222222222222", Cy = "333333333333333";
    /// <summary>
    /// The id of a request that does not exist yet; the cases that add a request aim at it.
    /// </summary>
    const string NewId = "0f8fad5b-d9cb-469f-a165-70867728950e";
    /// <summary>
    /// The request Cy leaves with Bob. It must survive every case, since Ann may neither overwrite
    /// nor remove it.
    /// </summary>
    const string InBobs = "7c9e6679-7425-40de-944b-e07fc1f90ae7";
    /// <summary>
    /// The request Cy leaves with Ann, and the only one in her inbox, so removing it empties the
    /// inbox.
    /// </summary>
    const string InAnns = "16fd2706-8baf-433b-82eb-8c7fada847da";
    readonly AccountsWorld w = new();
    readonly LocalTree tree;
    /// <summary>
    /// Whom Account reports as signed in: a Facebook id, null for nobody, or "no facebook" for an
    /// account with Google alone.
    /// </summary>
    string? caller = Ann;

    public LocalTreeRequestsTests()
    {
        // The profiles must be saved before Cy writes, because a write to an inbox asks
        // AreFriends. The answer depends on the direction: Cy has no friends list and may write to
        // Ann, while Ann lists only Bob and is refused when she writes to Cy.
        Assert.True(w.Store.WriteText(LocalProfiles.FileName, $$"""
            {"facebook":[{"id":"{{Ann}}","name":"Ann","friends":["{{Bob}}"]},{"id":"{{Bob}}","name":"Bob"},{"id":"{{Cy}}","name":"Cy"}]}
            """).Ok);
        var profiles = new LocalProfiles(w.Store);
        tree = new LocalTree(w.Store, Account, (s, r) => profiles.AreFriends(BackendProviderIds.Facebook, s, r), w.Clock);
        // Cy has written into both inboxes.
        caller = Cy;
        // Both writes are asserted, since a refused one would leave an empty inbox and let later
        // checks fail for the wrong reason.
        Assert.True(Do(TreeOperation.Write, $"Requests/{Bob}/{InBobs}", Record(InBobs, Cy)).Ok);
        Assert.True(Do(TreeOperation.Write, $"Requests/{Ann}/{InAnns}", Record(InAnns, Cy)).Ok);
        caller = Ann;
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The account id is "uid" plus the Facebook id and so differs from the id that names an inbox.
    /// Ann's own node would be "uid111111111111111", her inbox "Requests/111111111111111".
    /// </summary>
    BackendAccount? Account() => caller switch
    {
        null => null,
        "no facebook" => new BackendAccount("uidNone", new[] { new BackendProviderRecord(BackendProviderIds.Google, "g1") }),
        _ => new BackendAccount("uid" + caller, new[] { new BackendProviderRecord(BackendProviderIds.Facebook, caller) }),
    };

    /// <summary>
    /// Runs one operation on the shared tree as the present caller and returns its one answer. Only
    /// a write uses raw, so reads and removals leave it null.
    /// </summary>
    TreeResult Do(TreeOperation op, string path, string? raw = null) => w.Answer<TreeResult>(d =>
    {
        switch (op)
        {
            case TreeOperation.Read: tree.Read(path, d); break;
            case TreeOperation.Write: tree.Write(path, raw!, d); break;
            default: tree.Remove(path, d); break;
        }
    });

    /// <summary>
    /// Time, name and type are pasted in as raw JSON, so the caller brings the quotes. That lets a
    /// case send a wrong type: "7" gives the number 7, and "\"1\"" gives the text "1".
    /// </summary>
    static string Record(string id, string sender, string time = "\"2026-01-31T18:05:09\"", string name = "\"Ann\"", string type = "0", string extra = "") =>
        $"{{\"RequestID\":\"{id}\",\"RequestTime\":{time},\"SenderID\":\"{sender}\",\"SenderName\":{name},\"RequestType\":{type}{extra}}}";

    /// <summary>
    /// A record whose sender is Ann, which is right only while Ann is the caller. A case replaces
    /// just the part it wants to test.
    /// </summary>
    static string Lawful(string time = "\"2026-01-31T18:05:09\"", string name = "\"Ann\"", string type = "0", string extra = "", string id = NewId) =>
        Record(id, Ann, time, name, type, extra);

    /// <summary>
    /// Each row holds the reason, the caller, the operation, the path, the value and whether it is
    /// allowed. A refused write should break one rule only: the upper-case id and the id that is no
    /// UUID stand in both the path and the record, so a mismatch between the two cannot be what
    /// refuses them. The 32 and 33 character names sit on either side of the length limit.
    /// </summary>
    public static TheoryData<string, string?, TreeOperation, string, string?, bool> Cases() => new()
    {
        { "the lawful ask", Ann, TreeOperation.Write, $"Requests/{Bob}/{NewId}", Lawful(), true },
        { "a gift with no name", Ann, TreeOperation.Write, $"Requests/{Bob}/{NewId}", Lawful(name: "null", type: "1"), true },
        { "a 32-character name", Ann, TreeOperation.Write, $"Requests/{Bob}/{NewId}", Lawful(name: "\"" + new string('n', 32) + "\""), true },
        { "someone else's sender", Ann, TreeOperation.Write, $"Requests/{Bob}/{NewId}", Record(NewId, Cy), false },
        { "no sender", Ann, TreeOperation.Write, $"Requests/{Bob}/{NewId}", Lawful().Replace($"\"SenderID\":\"{Ann}\"", "\"SenderID\":null"), false },
        { "overwriting a request", Ann, TreeOperation.Write, $"Requests/{Bob}/{InBobs}", Lawful(id: InBobs), false },
        { "a recipient who is not a friend", Ann, TreeOperation.Write, $"Requests/{Cy}/{NewId}", Lawful(), false },
        { "a recipient who is nobody", Ann, TreeOperation.Write, $"Requests/999/{NewId}", Lawful(), false },
        { "one's own inbox", Ann, TreeOperation.Write, $"Requests/{Ann}/{NewId}", Lawful(), false },
        { "a whole inbox", Ann, TreeOperation.Write, $"Requests/{Bob}", $"{{\"{NewId}\":{Lawful()}}}", false },
        { "inside a record", Ann, TreeOperation.Write, $"Requests/{Bob}/{NewId}/RequestType", "1", false },
        { "another account's node", Ann, TreeOperation.Write, "uid" + Bob, "{}", false },
        { "signed out", null, TreeOperation.Write, $"Requests/{Bob}/{NewId}", Lawful(), false },
        { "an account without Facebook", "no facebook", TreeOperation.Write, $"Requests/{Bob}/{NewId}", Lawful(), false },
        { "an id not the record's", Ann, TreeOperation.Write, $"Requests/{Bob}/{NewId}", Lawful(id: InAnns), false },
        { "an upper-case id", Ann, TreeOperation.Write, $"Requests/{Bob}/{NewId.ToUpperInvariant()}", Lawful(id: NewId.ToUpperInvariant()), false },
        { "an id that is no UUID", Ann, TreeOperation.Write, $"Requests/{Bob}/not-a-uuid", Lawful(id: "not-a-uuid"), false },
        { "a time with a space", Ann, TreeOperation.Write, $"Requests/{Bob}/{NewId}", Lawful(time: "\"2026-01-31 18:05:09\""), false },
        { "a time in the preference's form", Ann, TreeOperation.Write, $"Requests/{Bob}/{NewId}", Lawful(time: "\"01/31/2026 18:05:09\""), false },
        { "a time with fractions", Ann, TreeOperation.Write, $"Requests/{Bob}/{NewId}", Lawful(time: "\"2026-01-31T18:05:09.5\""), false },
        { "a day that is none", Ann, TreeOperation.Write, $"Requests/{Bob}/{NewId}", Lawful(time: "\"2026-02-30T18:05:09\""), false },
        { "a time as a number", Ann, TreeOperation.Write, $"Requests/{Bob}/{NewId}", Lawful(time: "20260131"), false },
        { "type 7", Ann, TreeOperation.Write, $"Requests/{Bob}/{NewId}", Lawful(type: "7"), false },
        { "type as text", Ann, TreeOperation.Write, $"Requests/{Bob}/{NewId}", Lawful(type: "\"1\""), false },
        { "a 33-character name", Ann, TreeOperation.Write, $"Requests/{Bob}/{NewId}", Lawful(name: "\"" + new string('n', 33) + "\""), false },
        { "a control character in the name", Ann, TreeOperation.Write, $"Requests/{Bob}/{NewId}", Lawful(name: "\"An\\u0007n\""), false },
        { "an extra member", Ann, TreeOperation.Write, $"Requests/{Bob}/{NewId}", Lawful(extra: ",\"Lives\":99"), false },
        { "a missing member", Ann, TreeOperation.Write, $"Requests/{Bob}/{NewId}", Lawful().Replace(",\"SenderName\":\"Ann\"", ""), false },
        { "reading another inbox", Ann, TreeOperation.Read, $"Requests/{Bob}", null, false },
        { "reading a request in another inbox", Ann, TreeOperation.Read, $"Requests/{Bob}/{InBobs}", null, false },
        { "reading every inbox", Ann, TreeOperation.Read, "Requests", null, false },
        { "deleting in another inbox", Ann, TreeOperation.Remove, $"Requests/{Bob}/{InBobs}", null, false },
        { "deleting another inbox", Ann, TreeOperation.Remove, $"Requests/{Bob}", null, false },
        { "deleting every inbox", Ann, TreeOperation.Remove, "Requests", null, false },
        { "reading one's own inbox", Ann, TreeOperation.Read, $"Requests/{Ann}", null, true },
        { "deleting an answered request", Ann, TreeOperation.Remove, $"Requests/{Ann}/{InAnns}", null, true },
        { "emptying one's own inbox", Ann, TreeOperation.Remove, $"Requests/{Ann}", null, true },
    };

    /// <summary>
    /// xUnit builds a new test object for each row, so every case starts from the two requests the
    /// constructor wrote.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Requests_keep_to_their_rules(string why, string? who, TreeOperation op, string path, string? raw, bool allowed)
    {
        // Set only now, because the constructor ended with Ann as the caller.
        caller = who;
        var r = Do(op, path, raw);
        Assert.True(allowed == r.Ok, $"{why}: {r.Error} {r.Message}");
        // A refusal must be for want of permission, also where the record itself is malformed; an
        // error of another kind fails the case.
        if (!allowed) Assert.Equal(BackendErrorKind.PermissionDenied, r.Error);

        // What the inboxes hold afterwards, as their owners read them.
        caller = Bob;
        // Bob's inbox can be parsed without a null check, because no case is allowed to remove
        // from it and Cy's request stays there.
        var bobs = JObject.Parse(Do(TreeOperation.Read, $"Requests/{Bob}").RawJson!);
        caller = Ann;
        // Kept as text, because an emptied inbox reads as null and could not be parsed.
        var anns = Do(TreeOperation.Read, $"Requests/{Ann}").RawJson;
        // Both sides pass through JObject.Parse, so the request time is converted alike and layout
        // does not matter.
        Assert.True(JToken.DeepEquals(JObject.Parse(Record(InBobs, Cy)), bobs[InBobs]), why);
        // An allowed write must be stored unchanged; after anything else, a refused write
        // included, the new id must be missing from Bob's inbox.
        if (op == TreeOperation.Write && allowed) Assert.True(JToken.DeepEquals(JObject.Parse(raw!), bobs[NewId]), why);
        else Assert.Null(bobs[NewId]);
        // Reading an inbox gives one object with the requests keyed by their ids.
        if (op == TreeOperation.Read && allowed) Assert.True(JToken.DeepEquals(JObject.Parse(Record(InAnns, Cy)), JObject.Parse(r.RawJson!)[InAnns]));
        // Removing the single request and removing the whole inbox end alike, with nothing left to
        // read. In every other case Ann's inbox must still be there.
        Assert.Equal(op == TreeOperation.Remove && allowed, anns == null);
    }

    [Fact]
    public void A_request_is_written_once_and_its_own_writer_cannot_take_it_back()
    {
        Assert.True(Do(TreeOperation.Write, $"Requests/{Bob}/{NewId}", Lawful()).Ok);
        // The second write differs in its type, 1 instead of 0, so the final read can show which
        // of the two was kept.
        Assert.Equal(BackendErrorKind.PermissionDenied, Do(TreeOperation.Write, $"Requests/{Bob}/{NewId}", Lawful(type: "1")).Error);
        // Ann wrote this request, but it lies in Bob's inbox, and being its sender gives her no
        // right to remove it.
        Assert.Equal(BackendErrorKind.PermissionDenied, Do(TreeOperation.Remove, $"Requests/{Bob}/{NewId}").Error);
        // Kept on disk for the next start, where the record still counts as there.
        tree.Flush();
        var profiles = new LocalProfiles(w.Store);
        // A second tree over the same store has only the saved file to go by, which is why the
        // first one had to be flushed.
        var next = new LocalTree(w.Store, Account, (s, r) => profiles.AreFriends(BackendProviderIds.Facebook, s, r), w.Clock);
        // Asked through w.Answer directly, since Do always goes to the first tree.
        Assert.Equal(BackendErrorKind.PermissionDenied, w.Answer<TreeResult>(d => next.Write($"Requests/{Bob}/{NewId}", Lawful(type: "1"), d)).Error);
        caller = Bob;
        // Bob, as the owner, may read a single request by its full path. It still has type 0, so
        // neither refused write changed it.
        Assert.Equal("0", (string?)JObject.Parse(w.Answer<TreeResult>(d => next.Read($"Requests/{Bob}/{NewId}", d)).RawJson!)["RequestType"]);
    }
}
