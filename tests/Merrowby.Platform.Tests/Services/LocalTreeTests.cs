/*
 * Checks LocalTree's own rules: which paths it accepts, who may touch which node, how large a
 * value may be, when changes reach the file and how a damaged file is recovered. Trees made by
 * Tree() share one store, one test clock and the signedIn field, so two of them act as two devices
 * and a new one as a restart. Changing signedIn changes the user for all of them at once.
 */
using Merrowby.Platform.Services;
using Newtonsoft.Json.Linq;

namespace Merrowby.Platform.Tests.Services;

[Collection("DataFolder")]
public sealed class LocalTreeTests : IDisposable
{
    const string Me = "AbCdEfGhIjKlMnOpQrStUvWxYz12";
    const string Other = "ZyXwVuTsRqPoNmLkJiHgFeDcBa98";
    readonly AccountsWorld w = new();
    string? signedIn = Me;
    public void Dispose() => w.Dispose();

    /// <summary>
    /// Passes a delegate and not the present value, so a tree already made sees a later change of
    /// signedIn.
    /// </summary>
    LocalTree Tree() => new(w.Store, () => signedIn, w.Clock);

    TreeResult Write(LocalTree t, string path, string raw) => w.Answer<TreeResult>(d => t.Write(path, raw, d));
    TreeResult Read(LocalTree t, string path) => w.Answer<TreeResult>(d => t.Read(path, d));

    /// <summary>
    /// Waits in real time for the tree's pending write. The test clock does not move here, so a
    /// write that still needs it to advance would run into the 10 seconds.
    /// </summary>
    static void Written(LocalTree t) => Assert.True(Finishes(t.Persisting, 10_000));
    static bool Finishes(Task task, int ms) => task.Wait(ms);

    /// <summary>
    /// Reads the file itself, past any tree, and so shows only what has really been saved.
    /// </summary>
    JObject OnDisk() => JObject.Parse(File.ReadAllText(w.Store.PathOf(LocalTree.TreeFile)));

    /// <summary>
    /// The length limit counts UTF-8 bytes and not characters: "€" takes three, so 256 of them make
    /// 768 and pass, and one more "a" makes 769 and fails. A leading slash is accepted, a trailing
    /// or doubled one is not.
    /// </summary>
    public static TheoryData<string, bool> Paths() => new()
    {
        { Me, true },
        { "/" + Me + "/progress", true },
        { new string('a', 768), true },
        { new string('€', 256), true },
        { new string('a', 769), false },
        { new string('€', 256) + "a", false },
        { "a.b", false }, { "a#b", false }, { "a$b", false }, { "a[b", false }, { "a]b", false },
        { "a//b", false }, { "a/", false }, { "", false }, { "/", false },
        { ".", false }, { "..", false }, { "../x", false },
        { "a\u0001b", false }, { "a\nb", false }, { "a\u007fb", false }, { "lone surrogate", false },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Path_segments_are_checked(string path, bool valid)
    {
        // The test runner cannot carry a lone surrogate through its case data.
        if (path == "lone surrogate") path = "a" + (char)0xD800 + "b";
        // PathProblem returns null for a good path, and otherwise something that says what is
        // wrong.
        Assert.Equal(valid, LocalTree.PathProblem(path, out _) == null);
        if (valid) return;
        var t = Tree();
        Assert.Equal(BackendErrorKind.InvalidPath, Write(t, path, "{}").Error);
        Assert.Equal(BackendErrorKind.InvalidPath, Read(t, path).Error);
        // Flushing would save any change the refused write had left behind, so a missing file
        // proves there was none.
        t.Flush();
        Assert.False(File.Exists(w.Store.PathOf(LocalTree.TreeFile)));
    }

    /// <summary>
    /// Each row gives the reason, the user, the path, the value and the expected error. Text that
    /// does not parse gives Other, while valid JSON that is no object gives PermissionDenied. The
    /// two sized rows lie exactly at the limit and one byte above it.
    /// </summary>
    public static TheoryData<string, string?, string, string, BackendErrorKind> Rules() => new()
    {
        { "own node", Me, Me, "{\"coins\":5}", BackendErrorKind.None },
        { "own child", Me, Me + "/zones", "{\"a\":1}", BackendErrorKind.None },
        { "other's node", Me, Other, "{}", BackendErrorKind.PermissionDenied },
        { "signed out", null, Me, "{}", BackendErrorKind.PermissionDenied },
        { "requests", Me, "Requests/" + Me, "{}", BackendErrorKind.PermissionDenied },
        { "array", Me, Me, "[1,2]", BackendErrorKind.PermissionDenied },
        { "number", Me, Me, "3", BackendErrorKind.PermissionDenied },
        { "null", Me, Me, "null", BackendErrorKind.PermissionDenied },
        { "not json", Me, Me, "{\"a\":", BackendErrorKind.Other },
        { "trailing text", Me, Me, "{} {}", BackendErrorKind.Other },
        { "1 MB", Me, Me, Sized(LocalTree.MaxAccountValueBytes), BackendErrorKind.None },
        { "over 1 MB", Me, Me, Sized(LocalTree.MaxAccountValueBytes + 1), BackendErrorKind.TooLarge },
    };

    /// <summary>
    /// The wrapping {"p":""} takes 8 bytes and every x takes one, so the result has exactly the
    /// size asked for. For 20 bytes, 12 x's are put in.
    /// </summary>
    static string Sized(int bytes) => "{\"p\":\"" + new string('x', bytes - 8) + "\"}";

    [Theory]
    [MemberData(nameof(Rules))]
    public void Access_follows_the_signed_in_account(string why, string? user, string path, string raw, BackendErrorKind expected)
    {
        var t = Tree();
        signedIn = Other;
        // The other account's node is filled first, so the end of the test can show that nothing
        // done by the user under test reached it.
        Assert.True(Write(t, Other, "{\"theirs\":1}").Ok);
        signedIn = user;

        var write = Write(t, path, raw);
        Assert.True(expected == write.Error, $"{why}: {write.Error} {write.Message}");
        var read = Read(t, path);
        var remove = w.Answer<TreeResult>(d => t.Remove(path, d));
        // Reading and removing one's own node stays allowed when a value for it was refused.
        bool allowed = user == Me && path.StartsWith(Me, StringComparison.Ordinal);
        // A refused value leaves the node empty, and reading an empty node of one's own is a
        // success with null as its JSON.
        Assert.Equal(allowed, read.Ok);
        Assert.Equal(allowed, remove.Ok);
        if (expected == BackendErrorKind.None) Assert.True(JToken.DeepEquals(JToken.Parse(raw), JToken.Parse(read.RawJson!)), why);
        else Assert.Null(read.RawJson);

        signedIn = Other;
        // Compared as text, so even a rewrite with another layout would be noticed.
        Assert.Equal("{\"theirs\":1}", Read(t, Other).RawJson);
    }

    [Fact]
    public void Writes_reach_the_file_at_most_every_quarter_second_and_flush_writes_at_once()
    {
        var t = Tree();
        Assert.True(Write(t, Me, "{\"n\":1}").Ok);
        // The first write gets to the file without any advance of the clock.
        Written(t);
        Assert.Equal(1, t.WritesDone);

        // Three changes fall inside the same quarter second and must end up in one write that
        // carries the last of them, n = 4.
        for (int n = 2; n <= 4; n++) Write(t, Me, $"{{\"n\":{n}}}");
        w.Clock.Advance(TimeSpan.FromMilliseconds(249));
        // One millisecond short of 250 the write must still be pending; the 100 ms here are real
        // time, given to a write that came too early.
        Assert.False(Finishes(t.Persisting, 100));
        Assert.Equal(1, (int)OnDisk()[Me]!["n"]!);
        w.Clock.Advance(TimeSpan.FromMilliseconds(1));
        Written(t);
        // Two writes for four changes: the first at once, the second for the other three together.
        Assert.Equal(2, t.WritesDone);
        Assert.Equal(4, (int)OnDisk()[Me]!["n"]!);

        Write(t, Me, "{\"n\":5}");
        // Flush saves n = 5 with no advance of the clock, as the third write.
        t.Flush();
        Assert.Equal(5, (int)OnDisk()[Me]!["n"]!);
        Assert.Equal(3, t.WritesDone);
        // The timer the flush overtook writes nothing more.
        w.Clock.Advance(TimeSpan.FromSeconds(1));
        Written(t);
        Assert.Equal(3, t.WritesDone);

        // Read back by a fresh tree, as after a restart.
        Assert.Equal("{\"n\":5}", Read(Tree(), Me).RawJson);
    }

    [Fact]
    public void Two_devices_keep_each_others_nodes_and_the_newer_file_wins_for_reads()
    {
        var a = Tree();
        var b = Tree();
        // b reads before there is a file, so it already holds an empty view when a saves and has
        // to notice the newer file later.
        Assert.Null(Read(b, Me).RawJson);

        Write(a, Me, "{\"from\":\"a\",\"dateOfExit\":\"2024-05-01 10:00:00\"}");
        a.Flush();
        signedIn = Other;
        Write(b, Other, "{\"from\":\"b\"}");
        // b never saw a's node, yet its save must add to the file and not replace it.
        b.Flush();
        var disk = OnDisk();
        Assert.Equal("a", (string?)disk[Me]!["from"]);
        Assert.Equal("b", (string?)disk[Other]!["from"]);
        // Dates stay the text they were written as.
        Assert.Equal("2024-05-01 10:00:00", (string?)disk[Me]!["dateOfExit"]);

        signedIn = Me;
        // b has no change of its own waiting for this node, so it takes the value from a's file.
        Assert.Equal("{\"from\":\"a\",\"dateOfExit\":\"2024-05-01 10:00:00\"}", Read(b, Me).RawJson);
        Write(b, Me, "{\"from\":\"b\"}");
        b.Flush();
        Assert.Equal("{\"from\":\"b\"}", Read(a, Me).RawJson);

        // A change not yet written stays on top of the other device's newer file.
        Write(a, Me, "{\"from\":\"a2\"}");
        signedIn = Other;
        Write(b, Other, "{\"from\":\"b2\"}");
        b.Flush();
        signedIn = Me;
        Assert.Equal("{\"from\":\"a2\"}", Read(a, Me).RawJson);
        // Saving lays only a's own change over the file, so b2, which is newer there than what a
        // last read, stays.
        a.Flush();
        Assert.Equal("b2", (string?)OnDisk()[Other]!["from"]);
        Assert.Equal("a2", (string?)OnDisk()[Me]!["from"]);

        w.Answer<TreeResult>(d => a.Remove(Me, d));
        // A removal has to be saved like a value. Merely leaving the node out of a merge would let
        // the old one in the file live on.
        a.Flush();
        Assert.Null(OnDisk()[Me]);
        Assert.Null(Read(b, Me).RawJson);
    }

    [Fact]
    public void A_damaged_tree_file_is_kept_aside_and_its_last_good_copy_carries_on()
    {
        var t = Tree();
        Write(t, Me, "{\"n\":1}");
        t.Flush();
        // The second save turns the first one into the last good copy, which is why n = 1 is
        // expected after the damage and not 2.
        Write(t, Me, "{\"n\":2}");
        t.Flush();
        string path = w.Store.PathOf(LocalTree.TreeFile);
        // The text breaks off inside an object and cannot be parsed.
        File.WriteAllText(path, "{\"" + Me + "\":{\"n\":");

        var fresh = Tree();
        Assert.Equal("{\"n\":1}", Read(fresh, Me).RawJson);
        signedIn = Other;
        Write(fresh, Other, "{}");
        // This save moves the damaged file aside and writes the recovered node together with the
        // new one.
        fresh.Flush();
        Assert.True(File.Exists(path + ".damaged-1"));
        Assert.Equal(1, (int)OnDisk()[Me]!["n"]!);
    }
}
