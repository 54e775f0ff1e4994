using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Storage;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

// Reading a record member by member, and the bounds a record must keep to be used.
public static partial class SaveProgress
{
    /// <summary>A late-game record is a few tens of KB; anything above this is set aside unread.</summary>
    public const long MaxFileBytes = SafeFile.MaxReadBytes;
    public const int MaxStoredTextLength = 4096;
    public const int MaxStoredListLength = 10000;

    /// <summary>Stored dates are kept inside this window, so adding days or years to one never throws.</summary>
    public static readonly DateTime EarliestStoredDate = new(2000, 1, 1);
    public static readonly DateTime LatestStoredDate = new(2999, 12, 31);

    /// <summary>
    /// The structure must read whole (a cut file is damaged); then each member is read on its own, so one that
    /// cannot be read keeps its default and is logged while the rest of the record is kept.
    /// </summary>
    static SaveProgressData? ReadMembers(string json, string what, out bool partial)
    {
        partial = false;
        if (!WholeAndWithinBounds(json, what)) return null;
        var plain = JsonSerializer.Create(JsonRecords.ReadSettings);
        try
        {
            using var reader = new JsonTextReader(new StringReader(json));
            return plain.Deserialize<SaveProgressData>(reader);
        }
        catch (Exception e) when (IsReadError(e)) { }

        // Some member is wrong: read again from the parsed tree, where skipping a member cannot lose the reader's place.
        var serializer = JsonSerializer.Create(JsonRecords.ReadSettings);
        int skipped = 0;
        serializer.Error += (_, e) =>
        {
            if (e.CurrentObject != e.ErrorContext.OriginalObject) return;
            skipped++;
            if (skipped <= 10) Log.Error($"Error: {what}: member \"{e.ErrorContext.Path}\" cannot be read and keeps its default ({e.ErrorContext.Error.Message})");
            e.ErrorContext.Handled = true;
        };
        try
        {
            // Date-like texts must stay texts, as in the plain read.
            using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double };
            var d = JToken.ReadFrom(reader, new JsonLoadSettings { CommentHandling = CommentHandling.Ignore }).ToObject<SaveProgressData>(serializer);
            if (skipped > 10) Log.Error($"Error: {what}: {skipped} members in all could not be read");
            partial = skipped > 0;
            return d;
        }
        catch (Exception e) when (IsReadError(e))
        {
            Log.Error($"Error: cannot read {what}: {e.Message}");
            return null;
        }
    }

    static bool IsReadError(Exception e) => e is JsonException or ArgumentException or InvalidCastException or FormatException or OverflowException;

    /// <summary>
    /// One streaming pass before the members are read: the text must be one whole object with nothing after it,
    /// no text longer and no list larger than a real record holds.
    /// </summary>
    static bool WholeAndWithinBounds(string json, string what)
    {
        // Per open container: the entries of an array so far, or -1 for an object.
        var counts = new Stack<int>();
        try
        {
            using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double };
            bool rootDone = false;
            while (reader.Read())
            {
                var t = reader.TokenType;
                if (t == JsonToken.Comment) continue;
                if (rootDone)
                {
                    Log.Error($"Error: {what} holds more than one record");
                    return false;
                }
                if (counts.Count == 0 && t != JsonToken.StartObject)
                {
                    Log.Error($"Error: {what} holds no progress record");
                    return false;
                }
                if (t is JsonToken.EndObject or JsonToken.EndArray)
                {
                    counts.Pop();
                    rootDone = counts.Count == 0;
                    continue;
                }
                if (t != JsonToken.PropertyName && counts.Count > 0 && counts.Peek() >= 0)
                {
                    int n = counts.Pop() + 1;
                    if (n > MaxStoredListLength)
                    {
                        Log.Error($"Error: {what}: the list at \"{reader.Path}\" holds more entries than any real one");
                        return false;
                    }
                    counts.Push(n);
                }
                if (t is JsonToken.String or JsonToken.PropertyName && ((string?)reader.Value)?.Length > MaxStoredTextLength)
                {
                    Log.Error($"Error: {what}: the text at \"{reader.Path}\" is longer than any real one");
                    return false;
                }
                if (t == JsonToken.StartObject) counts.Push(-1);
                else if (t == JsonToken.StartArray) counts.Push(0);
            }
            if (!rootDone)
            {
                Log.Error($"Error: {what} is not a whole record");
                return false;
            }
            return true;
        }
        catch (JsonException e)
        {
            Log.Error($"Error: {what} is not a whole record: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Whether a record read may be used. A failing one counts as damaged. Dates outside the stored window are
    /// brought inside it rather than refused.
    /// </summary>
    public static bool IsValid(SaveProgressData d, string what)
    {
        var problems = OutOfRange(d);
        if (problems.Count > 0)
        {
            Log.Error($"Error: {what} is out of range: {string.Join(", ", problems)}");
            return false;
        }
        ClampDates(d);
        return true;
    }

    /// <summary>The members outside the bounds a record must keep; empty when it may be used. Changes nothing.</summary>
    public static List<string> OutOfRange(SaveProgressData d)
    {
        var problems = new List<string>();
        if (d.currentLevel < 1 || d.currentLevel > ProgressManager.lastLevelAvailable + 1) problems.Add($"current level {d.currentLevel}");
        if (d.openZonesIDs.Count == 0) problems.Add("no open zone");
        if (d.lifes < 0 || d.lifes > ProgressManager.LivesCeiling) problems.Add($"{d.lifes} lives (at most {ProgressManager.LivesCeiling})");
        if (!float.IsFinite(d.restLifeTimer) || d.restLifeTimer < 0) problems.Add($"life timer {d.restLifeTimer}");

        void NotNegative(int v, string name) { if (v < 0) problems.Add($"{name} {v}"); }
        NotNegative(d.coins, "coins");
        NotNegative(d.tokens, "tokens");
        NotNegative(d.tipCoins, "tip coins");
        NotNegative(d.hoursInfiniteLifes, "hours of infinite lives");
        NotNegative(d.currentDayID, "day");
        NotNegative(d.productProgress, "product progress");
        NotNegative(d.nProductTasks, "product tasks");
        NotNegative(d.nFurnitureTasks, "furniture tasks");
        NotNegative(d.nManagementTasks, "management tasks");
        NotNegative(d.availableDecorationTokens, "decoration tokens");
        NotNegative(d.coffeePassAvailableTokens, "pass tokens");
        NotNegative(d.nAdsWatchedToday, "ads watched");
        NotNegative(d.nLifeAdsWatchedToday, "life ads watched");
        NotNegative(d.nMoreMovesEndLevelAdsWatchedToday, "moves ads watched");
        NotNegative(d.nBoosterPreLevelAdsWatchedToday, "booster ads watched");
        NotNegative(d.nUnlockFurnitureAdsWatchedToday, "furniture ads watched");
        NotNegative(d.nLeftSideRewardedAdsWatchedToday, "side ads watched");
        NotNegative(d.nCharacterVideoRewardedAdsWatchedToday, "character ads watched");
        foreach (var p in d.availableBoostersId) if (p != null) NotNegative(p.value, $"booster {p.key} count");
        foreach (var p in d.availablePowerUpsId) if (p != null) NotNegative(p.value, $"power-up {p.key} count");
        return problems;
    }

    static void ClampDates(SaveProgressData d)
    {
        d.dateOfExit = ClampDateText(d.dateOfExit);
        d.lastTimeDailyRewardReceived = ClampDateText(d.lastTimeDailyRewardReceived);
        d.lastTimeAdRewardReceived = ClampDateText(d.lastTimeAdRewardReceived);
        d.lastTimeLifeAdRewardReceived = ClampDateText(d.lastTimeLifeAdRewardReceived);
        d.lastTimeMoreMovesEndLevelAdRewardReceived = ClampDateText(d.lastTimeMoreMovesEndLevelAdRewardReceived);
        d.lastTimeBoosterPreLevelAdRewardReceived = ClampDateText(d.lastTimeBoosterPreLevelAdRewardReceived);
        d.lastTimeDailyRewardMultiplierAdRewardReceived = ClampDateText(d.lastTimeDailyRewardMultiplierAdRewardReceived);
        d.lastTimeUnlockFurnitureAdRewardReceived = ClampDateText(d.lastTimeUnlockFurnitureAdRewardReceived);
        d.lastTimeLeftSideRewardedAdRewardReceived = ClampDateText(d.lastTimeLeftSideRewardedAdRewardReceived);
        d.lastTimeCharacterVideoRewardedAdRewardReceived = ClampDateText(d.lastTimeCharacterVideoRewardedAdRewardReceived);
        foreach (var p in d.endDatesInfiniteBoosters) if (p != null) p.value = ClampDateText(p.value);
        foreach (var p in d.liveOpsActivationTimes) if (p != null) p.value = ClampDateText(p.value);
    }

    /// <summary>A date text brought into the stored window; texts that are no date are left for their readers.</summary>
    public static string? ClampDateText(string? text)
    {
        if (!DatesManager.TryParseDateTimeFromString(text)) return text;
        var v = DatesManager.ParseDateTimeFromString(text);
        var c = ClampDate(v);
        return c == v ? text : DatesManager.GetStringFromDateTime(c);
    }

    public static DateTime ClampDate(DateTime v) =>
        v < EarliestStoredDate ? EarliestStoredDate : v > LatestStoredDate ? LatestStoredDate : v;
}
