using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

namespace Merrowby.Tests.Startup;

public class CloudDecisionTests
{
    sealed class ScriptedCloud : FirebaseManager
    {
        public int checkedAtFrame = -1;
        public bool cloudIsNewer;
        public int uploads, dateChecks;
        public override bool ShouldLoadCloudProgress(SaveProgressData? localProgressData) => localProgressData != null && cloudIsNewer;
        public override void UploadProgress() => uploads++;
        public override void ActDependingOnDate() => dateChecks++;
        public override void Update() { if (checkedAtFrame >= 0 && Time.frameCount >= checkedAtFrame) CheckedCloudProgress = true; }
    }

    public enum Local { None, Readable, Damaged }

    static string Record(int coins) => JsonRecords.ToJson(new SaveProgressData { coins = coins, currentLevel = 4, openZonesIDs = new List<int> { 0, 1 }, dateOfExit = "3/1/2024 10:00:00 AM" });

    [Theory]
    // launched, download asked, cloud read after N frames (-1 never), cloud copy, cloud newer, local file
    //   => cloud taken, uploads, date checks, conflict left pending, at most frames waited
    [InlineData(false, false, 0, true, true, Local.None, false, 0, 0, false, 0)]      // first launch: no wait, local path
    [InlineData(true, false, 0, false, false, Local.Readable, false, 1, 0, false, 1)] // no cloud copy: local uploaded
    [InlineData(true, false, 0, true, false, Local.Readable, false, 0, 1, false, 1)]  // cloud older: kept local, dates compared
    [InlineData(true, false, 3, true, true, Local.Readable, true, 0, 0, false, 4)]    // cloud newer: taken
    [InlineData(true, false, 0, true, true, Local.Damaged, false, 0, 1, false, 1)]    // unreadable local never selects the cloud
    [InlineData(true, false, -1, true, true, Local.Readable, false, 0, 0, true, 301)] // never read: 5 s, then local and pending
    [InlineData(false, true, 0, true, false, Local.None, true, 0, 0, false, 1)]       // asked download with the kept choice: taken, no reconcile
    [InlineData(true, true, 0, false, false, Local.Readable, false, 1, 0, false, 1)]  // asked download without a copy: local path
    public void Cloud_decision_at_start(bool launched, bool download, int readAfter, bool cloudCopy, bool cloudNewer, Local local,
        bool taken, int uploads, int dateChecks, bool pending, int maxFrames)
    {
        using var w = new StartupWorld();
        if (launched) Prefs.SetInt(ConstantStrings.PlayerPrefs_Launched, 1);
        if (download) Prefs.SetInt(ConstantStrings.PlayerPrefs_DownloadFromCloud, 1);
        // The panels keep the copy they read before the restart that asks for it.
        if (download && cloudCopy) CloudChoiceFile.Write(Record(999));
        var file = Path.Combine(w.DataDir, SaveProgress.filePath);
        Directory.CreateDirectory(w.DataDir);
        if (local == Local.Readable) File.WriteAllText(file, Record(111));
        if (local == Local.Damaged) File.WriteAllBytes(file, new byte[] { 0x00, 0xFF, 0x13, 0x37, 0x42 });
        if (local == Local.Damaged) File.WriteAllBytes(file + ".bak", new byte[] { 0x01, 0x02 });

        var o = new SceneObject("Managers");
        o.AddComponent<BankManager>();
        o.AddComponent<AdsManager>();
        var cloud = o.AddComponent<ScriptedCloud>();
        cloud.firebaseInitialized = true;
        cloud.cloudIsNewer = cloudNewer;
        cloud.ProgressInCloudJSON = cloudCopy ? Record(999) : null;
        o.AddComponent<LifesCounter>();
        var pm = o.AddComponent<ProgressManager>();
        var menuObject = new SceneObject("Menu");
        var menu = menuObject.AddComponent<StartMenu>();
        menu.metagameSceneIsLoading = true;
        SaveProgress.Load();
        w.Step();
        cloud.checkedAtFrame = readAfter < 0 ? -1 : Time.frameCount + readAfter;
        if (readAfter == 0) cloud.CheckedCloudProgress = true;

        var r = menu.StartRoutine(menu.CloudDecisionAndProgressLoad(backendUp: true));
        int frames = 0;
        while (r.IsRunning && frames < 1000) { w.Step(); frames++; }

        Assert.False(r.IsRunning);
        Assert.True(frames <= maxFrames, $"waited {frames} frames");
        Assert.Equal(taken, menu.shouldLoadCloudProgress);
        Assert.Equal(uploads, cloud.uploads);
        Assert.Equal(dateChecks, cloud.dateChecks);
        Assert.Equal(pending, cloud.PendingCheckIfThereIsConflict);
        Assert.True(pm.progressInitialized);
        if (taken) Assert.Equal(999, pm.coins);
        else if (local == Local.Readable) Assert.Equal(111, pm.coins);
        SceneObject.DestroyImmediate(o);
        SceneObject.DestroyImmediate(menuObject);
    }
}
