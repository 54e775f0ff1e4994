using Merrowby.Platform;
using Merrowby.Platform.Services;
using Merrowby.Platform.Storage;

namespace Merrowby.Tests.Social;

public class CloudScenarioTests
{
    [Fact]
    public void Taking_the_cloud_copy_survives_a_restart_whose_read_fails()
    {
        var backend = new ScriptedBackendAuth();
        string id = backend.AddAccount("acct-choice", (BackendProviderIds.Google, "g1"));
        var tree = new ScriptedTree();
        tree.Nodes[id] = CloudWorld.Record(6, "2024-03-07 14:00:00", tasks: 5, coins: 999, account: id);
        string dir = Path.Combine(Path.GetTempPath(), "merrowby-cloud-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var w = new CloudWorld(backend, tree, CloudWorld.Record(3, "2024-03-07 12:00:00", coins: 111), dataDir: dir))
            {
                w.LoadProgress();
                w.SignIn(new CloudProvider(SocialSignInService.Google, "g1"));
                Assert.True(w.Fm.NeedToReload);
                // The reload panel's button: the copy is kept, the download asked for, the game restarted.
                Assert.True(w.Fm.SaveCloudChoice());
                Prefs.SetInt(ConstantStrings.PlayerPrefs_DownloadFromCloud, 1);
                Prefs.Save();
                tree.Nodes[id] = CloudWorld.Record(1, "2024-03-07 14:30:00"); // whatever the cloud holds later is not read
            }
            backend.RememberedAccountId = id;
            tree.Offline = true;
            using var again = new CloudWorld(backend, tree, null, dataDir: dir);
            CloudDecisionTableTests.RunStartup(again);
            Assert.Equal(999, again.Pm.coins);
            Assert.Equal(6, again.Pm.currentLevel);
            Assert.Single(again.Backups(CloudBackups.LocalPrefix));
            Assert.True(File.Exists(Path.Combine(dir, CloudChoiceFile.FileName)));
            // Nothing goes up while the read owes its comparison; the kept choice goes after the first save.
            Assert.True(again.Pm.SavePlayerProgress());
            again.Step(2);
            Assert.False(File.Exists(Path.Combine(dir, CloudChoiceFile.FileName)));
            Assert.Equal(0, again.Fm.UploadsMade);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_report_after_the_result_still_reads_before_any_upload()
    {
        var backend = new ScriptedBackendAuth { ReportAfterResult = true };
        string id = backend.AddAccount("acct-order", (BackendProviderIds.Google, "g1"));
        var tree = new ScriptedTree { LatencyFrames = 5 };
        string cloud = CloudWorld.Record(4, "2024-03-07 13:00:00", tasks: 3);
        tree.Nodes[id] = cloud;
        using var w = new CloudWorld(backend, tree, CloudWorld.Record(2, "2024-03-07 12:00:00"));
        w.LoadProgress();
        SocialEventsManager.FireSocialSignInTriedByPlayer(new CloudProvider(SocialSignInService.Google, "g1"));
        for (int i = 0; i < 12; i++)
        {
            w.Step();
            w.Pm.SavePlayerProgress();
            Assert.Equal(cloud, w.Node(id));
        }
        Assert.Equal(1, tree.ReadCalls);
        // The saves made while it read are later by the clock: the player is asked.
        Assert.True(w.Fm.NeedToSolveConflict);
    }

    [Fact]
    public void Two_devices_in_turn_lose_no_progress_and_keep_every_replaced_copy()
    {
        var backend = new ScriptedBackendAuth();
        string id = backend.AddAccount("acct-two", (BackendProviderIds.Facebook, "fb1"));
        var tree = new ScriptedTree();
        var fb = new CloudProvider(SocialSignInService.Facebook, "fb1");

        // Device A signs in first: its progress goes up.
        using (var a = new CloudWorld(backend, tree, CloudWorld.Record(2, "2024-03-07 10:00:00", tasks: 1)))
        {
            a.LoadProgress();
            a.SignIn(fb);
            Assert.Equal(2, CloudWorld.LevelOf(a.Node(id)));
        }
        // Device B played further signed out, later by the clock: asked, keeps its own; A's copy is backed up.
        using (var b = new CloudWorld(backend, tree, CloudWorld.Record(5, "2024-03-07 12:00:00", tasks: 4)))
        {
            b.LoadProgress();
            b.SignIn(fb);
            Assert.True(b.Fm.NeedToSolveConflict);
            string replaced = b.Node(id)!;
            b.Fm.KeepLocalAfterConflict();
            b.Step(2);
            Assert.Equal(5, CloudWorld.LevelOf(b.Node(id)));
            var kept = Assert.Single(b.Backups(CloudBackups.CloudPrefix + CloudBackups.ShortHash(id) + "-"));
            Assert.Equal(replaced, File.ReadAllText(Path.Combine(DataFolder.Path, CloudBackups.Folder, kept)));
            Assert.Equal(1, b.Fm.UploadsMade);
        }
        // Device A again, older and behind: the reload is offered, and its own copy is backed up when taken.
        using (var a2 = new CloudWorld(backend, tree, CloudWorld.Record(2, "2024-03-07 10:00:00", tasks: 1, account: id)))
        {
            backend.RememberedAccountId = id;
            a2.LoadProgress();
            a2.SignIn(fb);
            Assert.True(a2.Fm.NeedToReload);
            Assert.Equal(5, CloudWorld.LevelOf(a2.Node(id)));
        }
    }
}
