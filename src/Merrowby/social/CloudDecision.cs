using System.Globalization;

/// <summary>What a comparison of this device's progress with the account's cloud copy asks for.</summary>
public enum CloudAction
{
    /// <summary>The two agree (or this device's is the same session's): uploads may go on.</summary>
    Nothing,
    /// <summary>The cloud copy is newer and nothing here would be lost: it replaces the local progress.</summary>
    Reload,
    /// <summary>The player must choose.</summary>
    Conflict,
    /// <summary>The cloud value is no usable progress: the local progress stays.</summary>
    Malformed,
}

public readonly record struct CloudVerdict(CloudAction Action, bool AccountsDiffer, string Reason);

/// <summary>
/// The one comparison of local and cloud progress, used after a sign-in, on focus, on the return from a level and
/// at start-up. Dates decide, but the local progress is never replaced without asking when it was saved under
/// another account, cannot be read, or is further on.
/// </summary>
public static class CloudDecision
{
    /// <summary>An account's node never holds more than this.</summary>
    public const int MaxCloudChars = 1024 * 1024;

    /// <summary>The cloud document as a record, or null (with the reason) when it must not be used.</summary>
    public static SaveProgressData? CheckCloud(string? json, out string problem)
    {
        problem = "";
        if (json == null) { problem = "no value"; return null; }
        if (json.Length > MaxCloudChars) { problem = $"{json.Length} characters, more than 1 MB"; return null; }
        string t = json.TrimStart();
        if (t.Length == 0 || t[0] != '{') { problem = "not a JSON object"; return null; }
        var d = SaveProgress.ParseText(t, "the cloud copy");
        if (d == null) { problem = "does not read as a progress record"; return null; }
        if (CoreProblem(d) is string p) { problem = p; return null; }
        if (!SaveProgress.IsValid(d, "the cloud copy")) { problem = "members out of range"; return null; }
        return d;
    }

    static string? CoreProblem(SaveProgressData d)
    {
        if (!TryReadDate(d.dateOfExit, out _)) return "no readable exit date";
        if (d.currentLevel < 1) return $"level {d.currentLevel}";
        if (d.openZonesIDs.Count == 0) return "no open zone";
        if (d.coins < 0) return $"{d.coins} coins";
        return null;
    }

    /// <summary>
    /// Why <see cref="CheckCloud"/> would refuse this record written as <paramref name="json"/>, or null: an upload
    /// goes only when every device's check takes it. Reads the record in memory; nothing is parsed or changed.
    /// </summary>
    public static string? UploadProblem(string json, SaveProgressData d)
    {
        if (json.Length > MaxCloudChars) return $"{json.Length} characters, more than 1 MB";
        if (CoreProblem(d) is string p) return p;
        var range = SaveProgress.OutOfRange(d);
        return range.Count > 0 ? string.Join(", ", range) : null;
    }

    /// <summary>The one reader of stored dates: false ("unknown") for anything neither stored form reads.</summary>
    public static bool TryReadDate(string? text, out DateTime value) => DatesManager.TryReadStoredDate(text, out value);

    /// <summary>Executed tasks: the task ids listed per zone.</summary>
    public static int ExecutedTasks(SaveProgressData d)
    {
        int n = 0;
        foreach (var z in d.prerequisitesIDsByZone) if (z?.value != null) n += z.value.Count;
        return n;
    }

    public static bool IsFurtherOn(SaveProgressData local, SaveProgressData cloud) =>
        local.currentLevel > cloud.currentLevel || ExecutedTasks(local) > ExecutedTasks(cloud);

    /// <summary>
    /// Compares. <paramref name="local"/> null means this device's progress cannot be read. The margin lets a local
    /// copy saved less than <paramref name="marginMinutes"/> after the cloud one (a video watched) pass as the same.
    /// </summary>
    public static CloudVerdict Decide(SaveProgressData? local, string? cloudJson, string? signedInUserId, bool margin, float marginMinutes = 3f)
    {
        var cloud = CheckCloud(cloudJson, out string problem);
        return cloud == null ? new CloudVerdict(CloudAction.Malformed, false, problem) : Decide(local, cloud, signedInUserId, margin, marginMinutes);
    }

    /// <summary>The same, with the cloud record already checked.</summary>
    public static CloudVerdict Decide(SaveProgressData? local, SaveProgressData cloud, string? signedInUserId, bool margin, float marginMinutes = 3f)
    {
        if (local == null) return new CloudVerdict(CloudAction.Conflict, false, "this device's progress cannot be read");
        bool differ = !string.IsNullOrEmpty(local.lastConnectedUserID) && !string.IsNullOrEmpty(signedInUserId) &&
                      !string.Equals(local.lastConnectedUserID, signedInUserId, StringComparison.Ordinal);
        bool further = IsFurtherOn(local, cloud);
        TryReadDate(cloud.dateOfExit, out var cloudDate);
        bool localKnown = TryReadDate(local.dateOfExit, out var localDate);

        // Another account's progress is never "the same", even saved in the same second.
        if (differ) return new CloudVerdict(CloudAction.Conflict, true, "saved under another account");
        if (localKnown && localDate == cloudDate) return new CloudVerdict(CloudAction.Nothing, false, "same date");
        if (!localKnown || localDate < cloudDate)
            return further
                ? new CloudVerdict(CloudAction.Conflict, false, "cloud newer, this device further on")
                : new CloudVerdict(CloudAction.Reload, false, localKnown ? "cloud newer" : "this device's date unknown");
        if (margin && (localDate - cloudDate).TotalMinutes < marginMinutes)
            return new CloudVerdict(CloudAction.Nothing, false, "this device newer within the margin");
        return new CloudVerdict(CloudAction.Conflict, false, "this device newer");
    }

    public static string Describe(DateTime d) => d.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}
