/*
 * Tests the profile store that the local sign-ins share: adding and finding profiles, checking
 * names, and recovering from a broken file. Several LocalProfiles objects are opened on one store
 * folder to act as separate devices, and a newly made one shows what really reached the disk. A
 * write replaces the file and keeps the previous content as a backup, which recovery falls back
 * on. Failures come back as null with an error text, not as exceptions.
 */
using System.Text.RegularExpressions;
using Merrowby.Platform.Services;

namespace Merrowby.Platform.Tests.Services;

[Collection("DataFolder")]
public sealed class LocalProfilesTests : IDisposable
{
    readonly SignInWorld w = new();
    public void Dispose() => w.Dispose();

    [Fact]
    public void Two_devices_on_one_store_see_each_others_profiles_and_lose_none()
    {
        var a = new LocalProfiles(w.Store);
        var b = new LocalProfiles(w.Store);
        var ann = a.Add(BackendProviderIds.Facebook, "  Ann Lee ", out _)!;
        Assert.Equal("Ann Lee", ann.Name);
        // Fifteen digits with no leading zero, so the id keeps its length even if it is handled as
        // a number.
        Assert.Matches(new Regex("^[1-9][0-9]{14}$"), ann.Id);
        Assert.Equal(new[] { ann }, b.Of(BackendProviderIds.Facebook));

        // b has read before a's next write, a before b's: every writer re-reads what the other wrote.
        var bob = b.Add(BackendProviderIds.Facebook, "Bob", out _)!;
        var cid = a.Add(BackendProviderIds.Facebook, "Cid", out _)!;
        var gil = b.Add(BackendProviderIds.Google, "Gil", out _)!;
        // Google ids are a g followed by eighteen digits, so they cannot be mistaken for the
        // all-digit Facebook ones.
        Assert.Matches(new Regex("^g[1-9][0-9]{17}$"), gil.Id);
        var fresh = new LocalProfiles(w.Store);
        // Profiles come back in the order they were added, whichever object added them.
        Assert.Equal(new[] { ann, bob, cid }, fresh.Of(BackendProviderIds.Facebook));
        Assert.Equal(new[] { gil }, fresh.Of(BackendProviderIds.Google));
        Assert.Equal(bob, a.Find(BackendProviderIds.Facebook, bob.Id));
        // Lookup goes by provider and id together, so a Facebook id finds nothing under Google.
        Assert.Null(a.Find(BackendProviderIds.Google, bob.Id));
        Assert.Equal(4, new[] { ann.Id, bob.Id, cid.Id, gil.Id }.Distinct().Count());
        // Names are the player's own: the log shows only a hash of the id.
        Assert.DoesNotContain(w.Logs.Lines, l => l.Message.Contains("Ann") || l.Message.Contains(ann.Id));
    }

    [Fact]
    public void A_store_that_cannot_be_made_refuses_the_new_profile_without_throwing()
    {
        // A file where the store folder should be: the lock cannot even be taken.
        string path = Path.Combine(w.Data.Dir, "not-a-folder");
        File.WriteAllText(path, "x");
        var store = new StoreFolder(path);
        // Both ways of writing report the failure in their result, which is what lets Add return
        // null with a message below.
        Assert.False(store.WriteText("social/profiles.json", "{}").Ok);
        Assert.False(store.Update("accounts.json", t => "{}", out _).Ok);
        Assert.Null(new LocalProfiles(store).Add(BackendProviderIds.Google, "Bo", out string error));
        Assert.NotEmpty(error);
    }

    /// <summary>
    /// A null in the last column means the name is refused. The limit counts after trimming: a to x
    /// is 24 letters and passes, also with a space at each end (26 characters raw), while a to y is
    /// 25 and fails. A line break, a zero-width space and an emoji are neither letters, digits nor
    /// plain spaces.
    /// </summary>
    [Theory]
    [InlineData("Ann", ProfileNameProblem.None, "Ann")]
    [InlineData("  María José 2 ", ProfileNameProblem.None, "María José 2")]
    [InlineData("abcdefghijklmnopqrstuvwx", ProfileNameProblem.None, "abcdefghijklmnopqrstuvwx")]
    [InlineData(" abcdefghijklmnopqrstuvwx ", ProfileNameProblem.None, "abcdefghijklmnopqrstuvwx")]
    [InlineData("abcdefghijklmnopqrstuvwxy", ProfileNameProblem.TooLong, null)]
    [InlineData("", ProfileNameProblem.Empty, null)]
    [InlineData("    ", ProfileNameProblem.Empty, null)]
    [InlineData(null, ProfileNameProblem.Empty, null)]
    [InlineData("<b>Ann</b>", ProfileNameProblem.BadCharacter, null)]
    [InlineData("Ann\nLee", ProfileNameProblem.BadCharacter, null)]
    [InlineData("Ann_Lee", ProfileNameProblem.BadCharacter, null)]
    [InlineData("Ann\u200BLee", ProfileNameProblem.BadCharacter, null)]
    [InlineData("Ann 😀", ProfileNameProblem.BadCharacter, null)]
    public void Names_are_trimmed_letters_digits_and_spaces_of_1_to_24(string? raw, ProfileNameProblem problem, string? kept)
    {
        Assert.Equal(problem, LocalProfiles.CheckName(raw, out string name));
        var profiles = new LocalProfiles(w.Store);
        // Add must cope with null itself; the exclamation mark only quiets the compiler for the
        // null row.
        var added = profiles.Add(BackendProviderIds.Google, raw!, out string error);
        if (kept == null)
        {
            Assert.Null(added);
            // Add reports the same text Describe gives for the problem, so the two must stay in
            // step.
            Assert.Equal(LocalProfiles.Describe(problem), error);
            Assert.NotEmpty(error);
            // A refused name must leave nothing behind on disk.
            Assert.Empty(new LocalProfiles(w.Store).Of(BackendProviderIds.Google));
        }
        else
        {
            Assert.Equal(kept, name);
            Assert.Equal(kept, added!.Name);
            Assert.Equal(kept, new LocalProfiles(w.Store).Of(BackendProviderIds.Google).Single().Name);
        }
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_and_the_last_good_copy_is_used()
    {
        var profiles = new LocalProfiles(w.Store);
        var ann = profiles.Add(BackendProviderIds.Facebook, "Ann", out _)!;
        // The second write leaves the first as the last good copy.
        var bob = profiles.Add(BackendProviderIds.Facebook, "Bob", out _)!;
        string file = w.Store.PathOf(LocalProfiles.FileName);
        // JSON cut off in the middle of a key, as a half-finished write would leave it.
        const string damage = "{\"facebook\":[{\"id\":\"1\",\"na";
        File.WriteAllText(file, damage);

        var after = new LocalProfiles(w.Store);
        // Bob is gone because he was only in the damaged file; the backup dates from before his
        // write.
        Assert.Equal(new[] { ann }, after.Of(BackendProviderIds.Facebook));
        Assert.Equal(damage, File.ReadAllText(file + ".damaged"));
        Assert.Contains(w.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("damaged"));
        var cid = after.Add(BackendProviderIds.Facebook, "Cid", out _)!;
        // The write after recovery builds on the backup, so Ann is kept and Cid follows her.
        Assert.Equal(new[] { ann, cid }, new LocalProfiles(w.Store).Of(BackendProviderIds.Facebook));
        // Later writes must leave the set-aside copy as it was, since it is the only place Bob's
        // data might still be found.
        Assert.Equal(damage, File.ReadAllText(file + ".damaged"));
        Assert.NotEqual(bob.Id, cid.Id);

        // Damaged with no good copy behind it: empty, and a second damage is kept beside the first.
        File.Delete(file + ".bak");
        // This parses as JSON, but the top level is an array and not an object, so it counts as
        // damaged too.
        File.WriteAllText(file, "[1,2]");
        Assert.Empty(new LocalProfiles(w.Store).Of(BackendProviderIds.Facebook));
        Assert.Equal("[1,2]", File.ReadAllText(file + ".damaged-2"));
        Assert.Equal(damage, File.ReadAllText(file + ".damaged"));
    }

    [Fact]
    public void Profiles_of_providers_this_build_does_not_know_survive_a_write()
    {
        // The file is written here directly and not through the store, so its folder has to be
        // made first.
        Directory.CreateDirectory(Path.GetDirectoryName(w.Store.PathOf(LocalProfiles.FileName))!);
        File.WriteAllText(w.Store.PathOf(LocalProfiles.FileName), "{\"other\":[{\"id\":\"x1\",\"name\":\"Zed\"}]}");
        // Adding Ann rewrites the whole file, so the "other" list survives only if the writer
        // carries over keys it has no use for.
        new LocalProfiles(w.Store).Add(BackendProviderIds.Facebook, "Ann", out _);
        Assert.Equal("Zed", new LocalProfiles(w.Store).Of("other").Single().Name);
    }
}
