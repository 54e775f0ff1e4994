/*
 * Plans the reminders a player gets after leaving and recognises the one that brought the player
 * back. ScheduleNotifications clears the old set, checks progress, setting and level, then has one
 * builder per kind make GameNotification objects, which pass themselves to
 * GameServices.Notifications. The kind's member name travels as the reminder's data, and
 * CheckComingFromNotification accepts launch data only when it matches such a name. The counts per
 * kind and the logged-once flag live in engine slots.
 */
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Services;
using Merrowby.Platform.Storage;

/// <summary>The reminder kinds; the member's name is the reminder's data text.</summary>
public enum Merrowby_NotificationType { HelpZiza = 0, LivesFull = 1, DailyReward = 2, CloseToDayEnd = 3, ZorirCalling = 4 }

/// <summary>
/// The member's name ends the channel id and fills each reminder's category, so renaming it changes
/// both.
/// </summary>
public enum Merrowby_NotificationChannel { General = 0 }

/// <summary>
/// Reminders for a player who left: the next daily reward, lives full again and the infinite-lives gift that
/// waits for a returning player. Every departure replaces the whole set; every return removes the pending ones.
/// </summary>
public static class NotificationManager
{
    public const string ApplicationIdentifier = "com.merrowby.game";
    /// <summary>
    /// Inclusive: level 360 still gets reminders, level 361 gets none.
    /// </summary>
    public const int MaxLevelForReminders = 360;
    /// <summary>A reminder fires at least this long after it was scheduled, whatever the timers say.</summary>
    public const double MinimumDelaySeconds = 60;

    /// <summary>
    /// How many reminders of a kind one scheduling makes. The properties return references, so a
    /// caller can assign through them; 0 gives an empty list, while a negative count makes the list
    /// constructor throw.
    /// </summary>
    static readonly EngineSlot<int> numDailyRewardNotificationsSlot = new(() => 1);
    public static ref int numDailyRewardNotifications => ref numDailyRewardNotificationsSlot.Ref;
    static readonly EngineSlot<int> numInfiniteLivesNotificationsSlot = new(() => 2);
    public static ref int numInfiniteLivesNotifications => ref numInfiniteLivesNotificationsSlot.Ref;
    static readonly EngineSlot<int> numRechargingLivesNotificationsSlot = new(() => 1);
    public static ref int numRechargingLivesNotifications => ref numRechargingLivesNotificationsSlot.Ref;

    /// <summary>One reminder to schedule.</summary>
    public sealed class GameNotification
    {
        public string Title = "", Description = "", SmallIcon = "", LargeIcon = "", Data = "", Category = "", Thread = "";
        public DateTime FireTime;

        public LocalNotification ToAndroidNotification() => new(Title, Description, SmallIcon, LargeIcon, FireTime, Data);

        /// <summary>
        /// Looks the service up again at the moment of the call and does nothing when it is absent.
        /// </summary>
        public void Schedule(string channelId) => GameServices.Notifications?.Schedule(ToAndroidNotification(), channelId);
    }

    static string ChannelId => ApplicationIdentifier + "." + nameof(Merrowby_NotificationChannel.General);

    static readonly EngineSlot<bool> loggedAbsentSlot = new();
    static ref bool loggedAbsent => ref loggedAbsentSlot.Ref;

    /// <summary>
    /// Returns null when no service is set, and logs that only the first time, since both
    /// scheduling and cancelling come through here.
    /// </summary>
    static INotificationService? Service()
    {
        var s = GameServices.Notifications;
        if (s == null && !loggedAbsent)
        {
            loggedAbsent = true;
            Log.Info("Reminders: no notification service; none are scheduled");
        }
        return s;
    }

    /// <summary>Cancels everything, then schedules the reminders that apply now.</summary>
    public static void ScheduleNotifications()
    {
        var s = Service();
        if (s == null) return;
        try
        {
            // Cancelling comes before the checks, so a player who switched reminders off or passed
            // the level limit also loses those planned earlier.
            CancelNotifications(true);
            var pm = ProgressManager.manager;
            if (pm == null || !pm.progressInitialized)
            {
                Log.Info("Reminders: the progress is not ready; no reminder is scheduled");
                return;
            }
            // A missing settings manager counts as reminders switched off.
            if (SettingsManager.manager?.notifications != true || pm.currentLevel > MaxLevelForReminders) return;
            var channel = RegisterNotificationChannel();
            var now = Clock.Now;
            var nextReward = pm.lastTimeDailyRewardReceived.AddHours(24);
            // A reward received Monday at 10:00 gives a reminder for Tuesday at 10:00; once that
            // time has passed the reward is already due and nothing is planned. Players who never
            // received one are skipped.
            if (Prefs.GetInt(ConstantStrings.PlayerPrefs_DailyRewardReceivedOnce, 0) == 1 && nextReward > now)
                ScheduleNotifications(GetDailyRewardNotifications(nextReward), channel.Id);
            ScheduleNotifications(GetInfiniteLivesNotifications(), channel.Id);
            if (pm.lifes < pm.maxLifes) ScheduleNotifications(GetRechargingLivesNotifications(), channel.Id);
        }
        catch (Exception e)
        {
            Log.Error($"Reminders: scheduling failed ({e.Message}); the game goes on without them");
        }
    }

    /// <summary>
    /// Pending reminders are cancelled either way, displayed ones only on request. Exceptions end
    /// here, so ScheduleNotifications carries on after a failed cancel.
    /// </summary>
    public static void CancelNotifications(bool cancelDisplayed)
    {
        var s = Service();
        if (s == null) return;
        try
        {
            s.CancelAllScheduled();
            if (cancelDisplayed) s.CancelAllDisplayed();
        }
        catch (Exception e)
        {
            Log.Error($"Reminders: cancelling failed ({e.Message})");
        }
    }

    /// <summary>The kind of the reminder whose tap opened the game, or null. Only the five kinds count.</summary>
    public static string? CheckComingFromNotification()
    {
        string? data;
        try { data = GameServices.Notifications?.LaunchData; }
        catch (Exception e) { Log.Error($"Reminders: the launch data could not be read ({e.Message})"); return null; }
        if (string.IsNullOrEmpty(data)) return null;
        if (!IsKind(data))
        {
            Log.Warning("Reminders: the game was opened with launch data that names no reminder kind; it is ignored");
            return null;
        }
        return data;
    }

    /// <summary>
    /// Exact, case-sensitive match on the member names: "LivesFull" passes, "livesfull" and "1" do
    /// not, though enum parsing would accept the number.
    /// </summary>
    public static bool IsKind(string? data)
    {
        if (data == null) return false;
        foreach (var name in Enum.GetNames<Merrowby_NotificationType>()) if (name == data) return true;
        return false;
    }

    /// <summary>
    /// Needs a service to be set, which ScheduleNotifications checks first. A channel already
    /// registered under the id is reused, so its name is not translated anew after a language
    /// change.
    /// </summary>
    public static NotificationChannel RegisterNotificationChannel()
    {
        var s = GameServices.Notifications!;
        var existing = s.GetChannel(ChannelId);
        if (existing != null && existing.Id == ChannelId) return existing;
        var channel = new NotificationChannel(ChannelId, Term("Common/General", "General"), "General notifications", true);
        s.RegisterChannel(channel);
        return channel;
    }

    public static List<GameNotification> GetDailyRewardNotifications(DateTime timeForNextReward)
    {
        var list = new List<GameNotification>(numDailyRewardNotifications);
        for (int i = 0; i < numDailyRewardNotifications; i++)
            list.Add(Make("Common/DailyRewardTitle", "Common/DailyRewardText", "icon_star", Merrowby_NotificationType.DailyReward, timeForNextReward));
        return list;
    }

    /// <summary>
    /// With the default count of 2, the reminders fall two and three days from now; reading the
    /// clock once keeps them exactly a day apart.
    /// </summary>
    public static List<GameNotification> GetInfiniteLivesNotifications()
    {
        var now = Clock.Now;
        var list = new List<GameNotification>(numInfiniteLivesNotifications);
        for (int i = 0; i < numInfiniteLivesNotifications; i++)
            list.Add(Make("Common/InfiniteLifes", "Common/TimeToPlayInfiniteGift", "icon_heart", Merrowby_NotificationType.HelpZiza, now.AddDays(i + 2)));
        return list;
    }

    /// <summary>
    /// Empty without a progress manager, because the delay is worked out from its lives and timers.
    /// </summary>
    public static List<GameNotification> GetRechargingLivesNotifications()
    {
        var list = new List<GameNotification>(numRechargingLivesNotifications);
        var pm = ProgressManager.manager;
        if (pm == null) return list;
        double seconds = LivesFullDelaySeconds(pm);
        for (int i = 0; i < numRechargingLivesNotifications; i++)
            list.Add(Make("Common/FullLifes" + 1, "Common/TimeToPlay" + 1, "icon_heart", Merrowby_NotificationType.LivesFull, Clock.Now.AddSeconds(seconds)));
        return list;
    }

    /// <summary>
    /// Seconds until the lives are full: what is left of the running life, then a whole life for each one missing
    /// after it. Never less than a minute, so a timer already at 0 cannot fire the moment the player leaves.
    /// </summary>
    public static double LivesFullDelaySeconds(ProgressManager pm)
    {
        double interval = pm.LifeIntervalSeconds;
        // The stored timer stands in when no countdown is available or infinite lives are running.
        double left = pm.TryGetLifeCountdown(Clock.UtcNow, out var l, out bool infinite) && !infinite ? l.TotalSeconds : pm.restLifeTimer;
        // An unusable timer counts as run out, which also keeps NaN or infinity away from
        // AddSeconds.
        if (!double.IsFinite(left) || left < 0) left = 0;
        // The running life is covered by left, hence the minus one. With 2 of 5 lives, 600 s left
        // and an interval of 1800 s: 600 + 1800 * 2 = 4200 s. With 4 of 5 and 20 s left the sum is
        // 20, raised to 60 below.
        double s = left + interval * Math.Max(0, pm.maxLifes - pm.lifes - 1);
        return Math.Max(MinimumDelaySeconds, s);
    }

    public static void ScheduleNotifications(List<GameNotification> notifications, string channelId)
    {
        foreach (var n in notifications) n.Schedule(channelId);
    }

    /// <summary>
    /// Data must stay the member's name, since IsKind compares against it when a tap opens the
    /// game. Each term is its own fallback, so a missing translation shows the key.
    /// </summary>
    static GameNotification Make(string titleTerm, string textTerm, string icon, Merrowby_NotificationType kind, DateTime fire) => new()
    {
        Title = Term(titleTerm, titleTerm),
        Description = Term(textTerm, textTerm),
        SmallIcon = icon,
        LargeIcon = "icon_app",
        Data = kind.ToString(),
        Thread = kind.ToString(),
        Category = nameof(Merrowby_NotificationChannel.General),
        FireTime = fire,
    };

    static string Term(string term, string fallback) => Localization.Translate(term) ?? fallback;
}
