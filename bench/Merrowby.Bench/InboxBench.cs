using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Platform.Storage;

namespace Merrowby.Bench;

/// <summary>
/// An inbox of 500 life requests read, checked and purged on the main thread, as the cafe does when the Facebook
/// data arrives: the document is already read off the frame, so this is the share the frame pays.
/// </summary>
public static class InboxBench
{
    /// <summary>A tree that takes removals on the frame and answers them on the next one, as the real ones do.</summary>
    sealed class CountingTree : IRealtimeTree
    {
        public int removes;
        public void Read(string path, Action<TreeResult> done) { }
        public void Write(string path, string rawJson, Action<TreeResult>? done = null) { }
        public void Remove(string path, Action<TreeResult>? done = null)
        {
            removes++;
            if (done != null) MainThreadQueue.Post(() => done(TreeResult.Value(null)));
        }
        public void Flush() { }
    }

    const string Me = "100000000000001";

    /// <summary>The 200 friends who wrote the inbox.</summary>
    sealed class BenchFriends(int count) : ISocialFriendsData<FriendData>
    {
        readonly List<FriendData> list = Enumerable.Range(0, count).Select(i => new FriendData((100000000001000 + i).ToString(), "Friend " + i)).ToList();
        public void PopulateFriendsDataForUser(string userID) { }
        public IReadOnlyCollection<FriendData> GetFriendsData() => list;
    }

    public static int RunQuick()
    {
        var host = BenchContent.PanelHost();
        MainThreadQueue.Attach(host.Engine);
        var tree = new CountingTree();
        var fm = new SceneObject("FirebaseManager").AddComponent<FirebaseManager>();
        fm.friendRequestsProcessor = new FriendRequestsProcessor(tree, Me);
        string raw = Inbox(out int expectedKept, out int expectedRemoved, out int expectedSkipped);
        var requests = new FacebookRequestsManager(Me, new BenchFriends(200));

        requests.OnRequestsRead(TreeResult.Value(raw));
        int kept = requests.PendingRequestAsk.Count + requests.PendingRequestSend.Count;
        if (kept != expectedKept || tree.removes != expectedRemoved || requests.lastSkippedCount != expectedSkipped)
            throw new InvalidOperationException($"Inbox bench: the read kept {kept} (expected {expectedKept}), removed {tree.removes} (expected {expectedRemoved}), skipped {requests.lastSkippedCount} (expected {expectedSkipped}).");

        void Read() => requests.OnRequestsRead(TreeResult.Value(raw));
        // The removals' answers and their timers are dealt with on the frames between reads.
        FrameStats.WarmUp(3.0, () => { Read(); host.Step(); });
        var stats = new FrameStats();
        for (int f = 0; f < 1000; f++) { stats.Time(Read); host.Step(); }

        Console.WriteLine($"inbox: 500 records ({raw.Length / 1024} KB), {expectedKept} kept, {expectedRemoved} purged, {expectedSkipped} malformed");
        Console.WriteLine($"read, checked and purged: {stats.Times()}; {stats.BytesPerFrame / 1024:0} KB per read (worst {stats.WorstBytes / 1024} KB)");
        Console.WriteLine($"  target < 5 ms: p99 {(stats.P99 < 5000 ? "within" : "OVER")}, worst {(stats.Worst < 5000 ? "within" : "OVER")}");
        SceneObject.DestroyImmediate(fm.gameObject);
        try { Directory.Delete(DataFolder.Path, true); } catch (IOException) { }
        return 0;
    }

    /// <summary>200 friends, asks and gifts mixed over a few days, names at their longest, and a few bad records.</summary>
    static string Inbox(out int kept, out int removed, out int skipped)
    {
        var sb = new System.Text.StringBuilder("{");
        var groups = new HashSet<(int, int)>();
        skipped = 0;
        for (int i = 0; i < 500; i++)
        {
            string id = $"00000000-0000-4000-8000-{i:D12}";
            int friend = i % 200, type = (i / 200 + i) % 2;
            if (i > 0) sb.Append(',');
            if (i % 50 == 49)
            {
                skipped++;
                sb.Append($"\"{id}\":{{\"RequestID\":\"{id}\",\"RequestTime\":\"03/07/2024 10:00:00\",\"SenderID\":\"1\",\"SenderName\":null,\"RequestType\":0}}");
                continue;
            }
            groups.Add((friend, type));
            var r = new RequestData(id, new DateTime(2024, 3, 5).AddMinutes(i * 7), (100000000001000 + friend).ToString(), new string('n', 28) + friend.ToString("D4"), (RequestType)type);
            sb.Append($"\"{id}\":{r.ToJson()}");
        }
        sb.Append('}');
        kept = groups.Count;
        removed = 500 - skipped - kept;
        return sb.ToString();
    }
}
