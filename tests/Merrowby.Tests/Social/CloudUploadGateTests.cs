/*
 * Checks when a save made on this device may change the account's cloud copy. Each row of the
 * theory brings a CloudWorld into one state of the cloud read, makes a save at level 7 and
 * compares the account's node before and after. Only the row whose sign-in found an empty cloud
 * expects the new level there. The second test follows a fresh player, whose sign-in has to leave
 * the node absent until the first real save.
 */
using Merrowby.Platform;
using Merrowby.Platform.Services;
using Merrowby.Platform.Storage;

namespace Merrowby.Tests.Social;

public class CloudUploadGateTests
{
    public enum Row { NoAccount, ReadNotFinished, ReadFailed, ConflictPending, ReloadPending, FocusInLevelPending, FocusGiveUp, FocusJustRegained, SignInEmptyCloud }

    const string Local = "2024-03-07 12:00:00";

    [Theory]
    [InlineData(Row.NoAccount, false)]
    [InlineData(Row.ReadNotFinished, false)]
    [InlineData(Row.ReadFailed, false)]
    [InlineData(Row.ConflictPending, false)]
    [InlineData(Row.ReloadPending, false)]
    [InlineData(Row.FocusInLevelPending, false)]
    [InlineData(Row.FocusGiveUp, false)]
    [InlineData(Row.FocusJustRegained, false)]
    [InlineData(Row.SignInEmptyCloud, true)]
    public void A_save_uploads_only_after_the_copy_was_read_and_compared(Row row, bool uploads)
    {
        var backend = new ScriptedBackendAuth();
        var tree = new ScriptedTree();
        var google = new CloudProvider(SocialSignInService.Google, "g1");
        string id = backend.AddAccount("acct-gate", (BackendProviderIds.Google, "g1"));
        using var w = new CloudWorld(backend, tree, CloudWorld.Record(3, Local, tasks: 2));
        w.LoadProgress();

        // The device holds level 3 saved at 12:00. A copy at level 2 from 13:00 is behind but
        // later, so the player must be asked; one at level 5 from 13:00 is ahead and later, so the
        // reload is offered. Rows that give null sign in to an empty cloud.
        string? seeded = row switch
        {
            Row.ReadNotFinished or Row.ReadFailed => CloudWorld.Record(2, "2024-03-01 09:00:00"),
            Row.ConflictPending => CloudWorld.Record(2, "2024-03-07 13:00:00"),
            Row.ReloadPending => CloudWorld.Record(5, "2024-03-07 13:00:00", tasks: 4),
            _ => null,
        };
        if (seeded != null) tree.Nodes[id] = seeded;
        // Set before the sign-in, because that starts the read. The row steps 6 frames for the
        // sign-in and 2 after the save, so the read is still open at the end.
        if (row == Row.ReadNotFinished) tree.LatencyFrames = 1000;
        if (row == Row.ReadFailed) tree.FailNext = 1;

        if (row != Row.NoAccount) w.SignIn(google);
        if (row is Row.FocusInLevelPending or Row.FocusGiveUp or Row.FocusJustRegained)
        {
            Assert.Equal(3, CloudWorld.LevelOf(w.Node(id))); // the empty cloud got this device's progress
            tree.Nodes[id] = CloudWorld.Record(4, "2024-03-07 14:00:00"); // another device's save meanwhile
            w.Scenes.inMetagame = row != Row.FocusInLevelPending;
            if (row == Row.FocusGiveUp) tree.LatencyFrames = 1000;
            if (row == Row.FocusJustRegained) tree.LatencyFrames = 30;
            w.Fm.OnApplicationFocus(true);
            // With 320 frames the manager stops waiting for the slow read, yet the check must stay
            // pending. With 0 the save follows the regained focus at once.
            w.Step(row == Row.FocusGiveUp ? 320 : row == Row.FocusInLevelPending ? 4 : 0);
        }
        if (row == Row.FocusGiveUp) Assert.True(w.Fm.PendingCheckIfThereIsConflict);
        if (row == Row.SignInEmptyCloud) Assert.Equal(3, CloudWorld.LevelOf(w.Node(id)));

        // Level 7 occurs in no seeded record, so an upload would show as a changed node.
        string? before = w.Node(id);
        w.Pm.currentLevel = 7;
        w.Pm.SavePlayerProgress();
        w.Step(2);

        if (uploads) Assert.Equal(7, CloudWorld.LevelOf(w.Node(id)));
        else Assert.Equal(before, w.Node(id));
        if (row == Row.NoAccount) Assert.Equal(0, tree.WriteCalls);
    }
    [Fact]
    public void A_new_player_signing_in_from_the_title_uploads_nothing_until_the_first_save()
    {
        var backend = new ScriptedBackendAuth();
        var tree = new ScriptedTree();
        string id = backend.AddAccount("acct-new", (BackendProviderIds.Google, "g1"));
        using var w = new CloudWorld(backend, tree);
        var logs = new List<string>();
        void OnLog(LogLevel level, string message) => logs.Add(message);
        // The log event is static, so the handler has to come off in the finally block even when
        // an assertion fails.
        Log.Written += OnLog;
        try
        {
            Prefs.SetInt(ConstantStrings.PlayerPrefs_Launched, 0);
            w.LoadProgress();
            // Must follow LoadProgress, which clears this flag.
            w.Pm.InInitialScreen = true; // the title is up: nothing has been saved
            w.SignIn(new CloudProvider(SocialSignInService.Google, "g1"));
            Assert.Null(w.Node(id));
            Assert.Equal(0, w.Fm.UploadsMade);
            Assert.Single(logs, l => l.Contains("nothing has been saved on this device yet"));

            w.Pm.InInitialScreen = false;
            Assert.True(w.Pm.SavePlayerProgress());
            w.Step(2);
            var up = CloudDecision.CheckCloud(w.Node(id), out string problem);
            Assert.True(up != null, problem);
            Assert.Equal(1, up!.currentLevel);
            Assert.DoesNotContain(logs, l => l.StartsWith("Cloud:") && l.Contains("not usable"));
        }
        finally { Log.Written -= OnLog; }
    }
}
