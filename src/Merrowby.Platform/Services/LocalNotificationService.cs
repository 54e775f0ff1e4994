using System.Globalization;
using Newtonsoft.Json;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

namespace Merrowby.Platform.Services;

/// <summary>
/// The desktop's reminders. There is no system scheduler, so the queue lives in the data folder: a reminder that
/// falls due while the game runs is marked displayed and logged, and the ones that fell due while the player was
/// away are handed to the game's reminders list once. Writes go through the safe write on a background thread,
/// so a departure never waits on the disk.
/// </summary>
public sealed class LocalNotificationService : INotificationService
{
    public const string ChannelsFile = "notifications/channels.json";
    public const string QueueFile = "notifications/queue.json";

    sealed class Entry
    {
        public string kind = "", title = "", text = "", icon = "", largeIcon = "", channel = "";
        /// <summary>Local time, as the platform takes a fire time.</summary>
        public DateTime fire;
        public bool displayed;
        /// <summary>Handed to the reminders list already.</summary>
        public bool seen;

        public Entry Copy() => (Entry)MemberwiseClone();
    }

    readonly List<NotificationChannel> channels = new();
    readonly List<Entry> queue = new();
    // Fell due and were taken from the queue's view before the game asked for them (a cafe start clears displayed ones).
    readonly List<DueReminder> captured = new();
    DateTime nextDue = DateTime.MaxValue;

    readonly object writeGate = new(), fileGate = new();
    Entry[]? pendingWrite;
    Task writer = Task.CompletedTask;

    public string? LaunchData { get; }

    public LocalNotificationService(string? launchData)
    {
        LaunchData = launchData;
        LoadChannels();
        LoadQueue();
        // What fell due while the game was closed is kept now, before anything clears it.
        var now = Clock.Now;
        Advance(now);
        Capture(now);
    }

    public NotificationChannel? GetChannel(string id)
    {
        foreach (var c in channels) if (c.Id == id) return c;
        return null;
    }

    public void RegisterChannel(NotificationChannel channel)
    {
        channels.RemoveAll(c => c.Id == channel.Id);
        channels.Add(channel);
        var r = SafeFile.Write(ChannelsFile, JsonConvert.SerializeObject(channels, Formatting.Indented));
        if (!r.Ok) Log.Error($"Reminders: the channel list could not be written ({r.Error}); it is registered for this run");
    }

    public void Schedule(LocalNotification n, string channelId)
    {
        Advance(Clock.Now);
        queue.Add(new Entry
        {
            kind = n.Data, title = n.Title, text = n.Text, icon = n.SmallIcon, largeIcon = n.LargeIcon,
            channel = channelId, fire = DateTime.SpecifyKind(n.FireTimeLocal, DateTimeKind.Unspecified),
        });
        if (n.FireTimeLocal < nextDue) nextDue = n.FireTimeLocal;
        SaveQueue();
    }

    public void CancelAllScheduled()
    {
        Advance(Clock.Now);
        if (queue.RemoveAll(e => !e.displayed) > 0) SaveQueue();
        RefreshNextDue();
    }

    public void CancelAllDisplayed()
    {
        var now = Clock.Now;
        Advance(now);
        // The player has not seen these yet: the list still shows them once.
        Capture(now);
        if (queue.RemoveAll(e => e.displayed) > 0) SaveQueue();
    }

    public void Tick()
    {
        if (nextDue == DateTime.MaxValue) return;
        var now = Clock.Now;
        if (now >= nextDue) Advance(now);
    }

    public int TakeUnseenDue(List<DueReminder> into)
    {
        var now = Clock.Now;
        if (now >= nextDue) Advance(now);
        Capture(now);
        int n = captured.Count;
        if (n == 0) return 0;
        into.AddRange(captured);
        captured.Clear();
        return n;
    }

    /// <summary>Writes what is still waiting on this thread (at quit, and in tests); a write under way finishes first.</summary>
    public void Flush() => WritePending();

    // ---- due reminders ----------------------------------------------------------------------

    void Advance(DateTime now)
    {
        bool changed = false;
        foreach (var e in queue)
        {
            if (e.displayed || e.fire > now) continue;
            e.displayed = true;
            changed = true;
            Log.Info($"Reminder due: {e.kind}: {e.title}");
        }
        RefreshNextDue();
        if (changed) SaveQueue();
    }

    void Capture(DateTime now)
    {
        bool changed = false;
        foreach (var e in queue)
        {
            if (e.seen || e.fire > now) continue;
            e.displayed = true;
            e.seen = true;
            changed = true;
            captured.Add(new DueReminder(e.kind, e.title, e.text, e.icon, e.fire));
        }
        if (changed) SaveQueue();
    }

    void RefreshNextDue()
    {
        nextDue = DateTime.MaxValue;
        foreach (var e in queue)
            if (!e.displayed && e.fire < nextDue) nextDue = e.fire;
    }

    // ---- files --------------------------------------------------------------------------------

    void SaveQueue()
    {
        var snapshot = new Entry[queue.Count];
        for (int i = 0; i < snapshot.Length; i++) snapshot[i] = queue[i].Copy();
        lock (writeGate)
        {
            bool idle = pendingWrite == null;
            pendingWrite = snapshot;
            // One writer at a time; a write asked for while one runs takes the newest queue when its turn comes.
            if (idle) writer = writer.ContinueWith(_ => WritePending(), TaskScheduler.Default);
        }
    }

    void WritePending()
    {
        // Taken and written under one lock, so a flush that finds nothing waiting knows the file is written.
        lock (fileGate)
        {
            Entry[]? s;
            lock (writeGate) { s = pendingWrite; pendingWrite = null; }
            if (s == null) return;
            try
            {
                var r = SafeFile.Write(QueueFile, JsonConvert.SerializeObject(s, Formatting.Indented, DateSettings));
                if (!r.Ok) Log.Error($"Reminders: the queue could not be written ({r.Error}); the reminders hold for this run");
            }
            catch (Exception e) { Log.Error($"Reminders: the queue could not be written ({e.Message})"); }
        }
    }

    static readonly JsonSerializerSettings DateSettings = new()
    {
        DateFormatString = "yyyy-MM-dd'T'HH:mm:ss",
        DateTimeZoneHandling = DateTimeZoneHandling.Unspecified,
        Culture = CultureInfo.InvariantCulture,
    };

    /// <summary>A few reminders and one channel are a few KB; a larger file is set aside unread.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    void LoadChannels()
    {
        // A channel with a missing name still works: the platform shows the id.
        foreach (var c in SafeFile.ReadList<NotificationChannel>(ChannelsFile, c => !string.IsNullOrEmpty(c.Id), null, MaxFileBytes))
            channels.Add(c with { Name = c.Name ?? c.Id, Description = c.Description ?? "" });
    }

    void LoadQueue()
    {
        foreach (var e in SafeFile.ReadList<Entry>(QueueFile, IsUsable, DateSettings, MaxFileBytes))
        {
            // Texts a hand edit left out read as empty rather than as nothing.
            e.title ??= "";
            e.text ??= "";
            e.icon ??= "";
            e.largeIcon ??= "";
            e.channel ??= "";
            queue.Add(e);
        }
        RefreshNextDue();
    }

    static bool IsUsable(Entry e) => !string.IsNullOrEmpty(e.kind);
}
