using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Platform.Storage;

namespace Merrowby.Tests.Social;

public class CloudDecisionTableTests
{
    const string T = "2024-03-01 10:00:00";
    const string Account = "acct-current";

    // local level, local date, local tasks, local account, cloud level, cloud date, cloud tasks, margin => action, accounts differ
    public static TheoryData<int, string?, int, string?, int, string, int, bool, CloudAction, bool> Rows => new()
    {
        { 5, T, 0, null, 5, T, 0, false, CloudAction.Nothing, false },                                // equal dates
        { 5, "2024-03-01 09:00:00", 3, null, 5, T, 3, false, CloudAction.Reload, false },             // local older, not further
        { 6, "2024-03-01 09:00:00", 0, null, 5, T, 0, false, CloudAction.Conflict, false },           // older but a higher level
        { 5, "2024-03-01 09:00:00", 4, null, 5, T, 3, false, CloudAction.Conflict, false },           // older but more tasks
        { 5, "2024-03-01 09:00:00", 0, "acct-other", 5, T, 0, false, CloudAction.Conflict, true },    // saved under another account
        { 5, T, 0, "acct-other", 5, T, 0, false, CloudAction.Conflict, true },                        // the same second under another account
        { 5, T, 0, "acct-other", 5, T, 0, true, CloudAction.Conflict, true },                         // ... with the margin too
        { 5, "2024-03-01 10:02:59", 0, null, 5, T, 0, true, CloudAction.Nothing, false },             // +2:59 with the margin
        { 5, "2024-03-01 10:03:00", 0, null, 5, T, 0, true, CloudAction.Conflict, false },            // +3:00 with the margin
        { 5, "2024-03-01 10:00:01", 0, null, 5, T, 0, false, CloudAction.Conflict, false },           // +1 s without it
        { 5, null, 0, null, 5, T, 0, false, CloudAction.Reload, false },                              // no local date
        { 5, "not a date", 0, null, 4, T, 0, false, CloudAction.Conflict, false },                    // no date but further on
    };

    [Theory, MemberData(nameof(Rows))]
    public void One_comparison_decides(int lLevel, string? lDate, int lTasks, string? lAccount, int cLevel, string cDate, int cTasks, bool margin,
        CloudAction expected, bool differ)
    {
        using var w = new CloudWorld();
        var local = SaveProgress.ParseText(CloudWorld.Record(lLevel, lDate ?? "", lTasks, account: lAccount), "local")!;
        var v = CloudDecision.Decide(local, CloudWorld.Record(cLevel, cDate, cTasks), Account, margin);
        Assert.Equal(expected, v.Action);
        Assert.Equal(differ, v.AccountsDiffer);
        // An unreadable local progress is never replaced without asking.
        Assert.Equal(CloudAction.Conflict, CloudDecision.Decide(null, CloudWorld.Record(cLevel, cDate, cTasks), Account, margin).Action);
    }

    /// <summary>The start-up's choice runs the same rows: the cloud copy is taken only on Reload, after the local one is backed up.</summary>
    [Theory, MemberData(nameof(Rows))]
    public void Start_up_choice_follows_the_same_rows(int lLevel, string? lDate, int lTasks, string? lAccount, int cLevel, string cDate, int cTasks, bool margin,
        CloudAction expected, bool differ)
    {
        if (margin) return; // the start-up never asks for the margin
        var backend = new ScriptedBackendAuth();
        string id = backend.AddAccount(Account, (BackendProviderIds.Google, "g1"));
        backend.RememberedAccountId = id;
        var tree = new ScriptedTree();
        tree.Nodes[id] = CloudWorld.Record(cLevel, cDate, cTasks, coins: 999, account: id);
        using var w = new CloudWorld(backend, tree, CloudWorld.Record(lLevel, lDate ?? "", lTasks, coins: 111, account: lAccount));
        RunStartup(w);

        bool taken = expected == CloudAction.Reload;
        Assert.Equal(taken ? 999 : 111, w.Pm.coins);
        Assert.Equal(expected == CloudAction.Conflict, w.Fm.NeedToSolveConflict);
        Assert.Equal(differ, w.Fm.ConflictAccountsDiffer);
        Assert.Equal(taken ? 1 : 0, w.Backups(CloudBackups.LocalPrefix).Count);
        Assert.False(w.Fm.NeedToReload);
    }

    internal static void RunStartup(CloudWorld w)
    {
        var menu = new SceneObject("Menu").AddComponent<StartMenu>();
        menu.metagameSceneIsLoading = true;
        var r = menu.StartRoutine(menu.CloudDecisionAndProgressLoad(backendUp: true));
        for (int i = 0; i < 1000 && r.IsRunning; i++) w.Step();
        Assert.False(r.IsRunning);
        Assert.True(w.Pm.progressInitialized);
        // The player leaves the title screen: saves go on.
        w.Pm.InInitialScreen = false;
    }

    public static TheoryData<string, string> Malformed => new()
    {
        { "not an object", "[1,2,3]" },
        { "null", "null" },
        { "bad date", CloudWorld.Record(9, "31/31/2024 99:00:00") },
        { "2 MB", CloudWorld.Record(9, T).Replace("\"coins\"", "\"padding\":\"" + new string('x', 2 * 1024 * 1024) + "\",\"coins\"") },
        { "level 0", CloudWorld.Record(0, T) },
        { "negative coins", CloudWorld.Record(9, T, coins: -5) },
        { "broken JSON", "{\"currentLevel\": 9, " },
        { "another account's record", CloudWorld.Record(9, T, tasks: 5, coins: 999, account: "acct-someone-else") },
    };

    [Theory, MemberData(nameof(Malformed))]
    public void Malformed_cloud_copy_never_wins_and_is_kept_before_it_is_replaced(string what, string raw)
    {
        _ = what;
        var backend = new ScriptedBackendAuth();
        string id = backend.AddAccount(Account, (BackendProviderIds.Google, "g1"));
        backend.RememberedAccountId = id;
        var tree = new ScriptedTree();
        tree.Nodes[id] = raw;
        using var w = new CloudWorld(backend, tree, CloudWorld.Record(3, "2024-03-01 09:00:00", coins: 111));
        RunStartup(w);

        Assert.Equal(111, w.Pm.coins);
        Assert.Empty(w.Events);
        Assert.False(w.Fm.NeedToSolveConflict || w.Fm.NeedToReload);
        var kept = Assert.Single(w.Backups(CloudBackups.CloudPrefix + CloudBackups.ShortHash(id) + "-"));
        Assert.Equal(raw, File.ReadAllText(Path.Combine(DataFolder.Path, CloudBackups.Folder, kept)));

        // Once kept, the next save replaces it and the account syncs again.
        w.Pm.SavePlayerProgress();
        w.Step(2);
        Assert.Equal(3, CloudWorld.LevelOf(w.Node(id)));
    }

    [Fact]
    public void Malformed_copy_that_cannot_be_backed_up_is_not_uploaded_over()
    {
        var backend = new ScriptedBackendAuth();
        string id = backend.AddAccount(Account, (BackendProviderIds.Google, "g1"));
        backend.RememberedAccountId = id;
        var tree = new ScriptedTree();
        tree.Nodes[id] = "[1]";
        string dir = Path.Combine(Path.GetTempPath(), "merrowby-cloud-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // A file where the folder should be: no backup can be written.
        File.WriteAllText(Path.Combine(dir, CloudBackups.Folder), "");
        using var w = new CloudWorld(backend, tree, CloudWorld.Record(3, "2024-03-01 09:00:00"), dataDir: dir);
        RunStartup(w);
        w.Pm.SavePlayerProgress();
        w.Step(2);
        Assert.Equal("[1]", w.Node(id));
        Assert.True(w.Fm.PendingCheckIfThereIsConflict);
        Directory.Delete(dir, true);
    }
}
