using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Platform.Storage;

namespace Merrowby.Bench;

/// <summary>
/// A save's upload of a 300 KB progress document: the share of the frame it takes (the gate and the hand-off of
/// the text already written), and the comparison after a read of two such documents.
/// </summary>
public static class CloudBench
{
    /// <summary>What a tree does on the frame: it takes the text for its writer and answers later.</summary>
    sealed class HandOffTree : IRealtimeTree
    {
        public string? last;
        public int writes;
        public void Read(string path, Action<TreeResult> done) => MainThreadQueue.Post(() => done(TreeResult.Value(null)));
        public void Write(string path, string rawJson, Action<TreeResult>? done = null) { last = rawJson; writes++; }
        public void Remove(string path, Action<TreeResult>? done = null) { }
        public void Flush() { }
    }

    public static int RunQuick()
    {
        var host = BenchContent.PanelHost();
        MainThreadQueue.Attach(host.Engine);
        var backend = new ScriptedBackendAuth();
        string id = backend.AddAccount("bench-account-0000000000000", (BackendProviderIds.Google, "g1"));
        backend.RememberedAccountId = id;
        var tree = new HandOffTree();
        GameServices.Backend = backend;
        GameServices.Tree = tree;
        var fm = new SceneObject("FirebaseManager").AddComponent<FirebaseManager>();
        fm.Load();
        fm.Init();
        for (int i = 0; i < 10 && !fm.UploadAllowed; i++) host.Step();
        if (!fm.UploadAllowed) throw new InvalidOperationException("Cloud bench: the account never became ready for uploads.");

        string json = Document(300 * 1024, "3/7/2024 15:04:05 PM");
        string older = Document(300 * 1024, "3/7/2024 14:04:05 PM");
        if (CloudDecision.CheckCloud(json, out var problem) == null) throw new InvalidOperationException("Cloud bench: the document does not check: " + problem);

        // A save hands over its text with the record it wrote it from.
        var record = SaveProgress.ParseText(json, "bench") ?? throw new InvalidOperationException("Cloud bench: the document does not read.");
        var upload = new FrameStats();
        FrameStats.WarmUp(3.0, () => fm.UploadProgress(json, record));
        int before = tree.writes;
        for (int f = 0; f < 5000; f++) upload.Time(() => fm.UploadProgress(json, record));
        if (tree.writes - before != 5000 || !ReferenceEquals(tree.last, json)) throw new InvalidOperationException("Cloud bench: the uploads did not reach the tree.");

        // The game's path: the read checks the cloud document once; the local record is the one in memory.
        var local = SaveProgress.ParseText(older, "local") ?? throw new InvalidOperationException("Cloud bench: the local document does not read.");
        var compare = new FrameStats();
        CloudVerdict v = default;
        void Compare() => v = CloudDecision.Decide(local, json, id, false);
        FrameStats.WarmUp(3.0, Compare);
        for (int f = 0; f < 200; f++) compare.Time(Compare);
        if (v.Action != CloudAction.Reload) throw new InvalidOperationException("Cloud bench: the comparison gave " + v.Action);
        var both = new FrameStats();
        void CompareBoth() => v = CloudDecision.Decide(SaveProgress.ParseText(older, "local"), json, id, false);
        FrameStats.WarmUp(2.0, CompareBoth);
        for (int f = 0; f < 200; f++) both.Time(CompareBoth);

        Console.WriteLine($"document: {json.Length / 1024} KB");
        Console.WriteLine($"upload's main-thread share: mean {upload.Mean:0.000} us, p99 {upload.P99:0.000} us, worst {upload.Worst:0.000} us over {upload.Frames}; {upload.BytesPerFrame:0.#} bytes (worst {upload.WorstBytes})");
        Console.WriteLine($"  target < 200 us: p99 {(upload.P99 < 200 ? "within" : "OVER")}");
        Console.WriteLine($"comparison after a read (cloud document checked, local record in memory): {compare.Times()}; {compare.BytesPerFrame / 1024:0} KB");
        Console.WriteLine($"  target < 5 ms: p99 {(compare.P99 < 5000 ? "within" : "OVER")}");
        Console.WriteLine($"the same with the local document parsed too: {both.Times()}");
        SceneObject.DestroyImmediate(fm.gameObject);
        try { Directory.Delete(DataFolder.Path, true); } catch (IOException) { }
        return 0;
    }

    /// <summary>A late-game record grown with receipts to about <paramref name="chars"/> characters of JSON.</summary>
    internal static string Document(int chars, string date)
    {
        var d = ProgressSaveBench.LateGame();
        d.dateOfExit = date;
        string json = JsonRecords.ToJson(d);
        int n = 0;
        while (json.Length < chars)
        {
            for (int i = 0; i < 200; i++) (d.grantedReceipts ??= new()).Add($"receipt-{n++:D8}-{new string('r', 40)}");
            json = JsonRecords.ToJson(d);
        }
        return json;
    }
}
