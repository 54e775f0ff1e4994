using Merrowby.Platform;
using Merrowby.Platform.Storage;

/// <summary>
/// The cloud document the player chose (or the reload took), kept in the data folder across the restart so the
/// new run loads it without a second read, offline too. Deleted after the new run's first successful save.
/// </summary>
public static class CloudChoiceFile
{
    public const string FileName = "cloud-choice.json";

    public static bool Write(string json)
    {
        var r = SafeFile.Write(FileName, json);
        if (!r.Ok) Log.Error($"Cloud: the chosen cloud copy could not be kept for the restart ({r.Error})");
        else Log.Info($"Cloud: the chosen cloud copy is kept in \"{FileName}\" for the restart");
        return r.Ok;
    }

    public static bool Exists() => DataFiles.Exists(FileName) || DataFiles.Exists(SafeFile.BackupName(FileName));

    public static string? Read() => SafeFile.Read(FileName, out var text).Ok && text.Length > 0 ? text : null;

    public static void Delete()
    {
        DataFiles.Delete(FileName);
        DataFiles.Delete(SafeFile.BackupName(FileName));
    }
}
