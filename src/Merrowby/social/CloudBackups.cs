using Merrowby.Platform;
using Merrowby.Platform.Crypto;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

/// <summary>
/// Copies of the progress kept in the data folder's "backups/" just before one copy replaces the other, so a
/// wrong choice can be undone by hand. The last five of each kind are kept.
/// </summary>
public static class CloudBackups
{
    public const string Folder = "backups";
    public const string LocalPrefix = "progress-before-cloud-";
    public const string CloudPrefix = "cloud-";
    public const int Kept = 5;

    /// <summary>How an account id appears in logs and file names: the first 8 hex digits of its SHA-256.</summary>
    public static string ShortHash(string? id) => string.IsNullOrEmpty(id) ? "none" : CryptoHelpers.Sha256Hex(id)[..8];

    /// <summary>The local progress before the cloud copy replaces it; the file's name, or null when it could not be written.</summary>
    public static string? BackUpLocal(string json) => Write(LocalPrefix, json, "the local progress");

    /// <summary>An account's cloud copy before the local progress replaces it; the file's name, or null when it could not be written.</summary>
    public static string? BackUpCloud(string accountId, string json) =>
        Write(CloudPrefix + ShortHash(accountId) + "-", json, "the cloud copy of account " + ShortHash(accountId));

    static string? Write(string prefix, string json, string what)
    {
        string stamp = Clock.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'");
        string name = $"{Folder}/{prefix}{stamp}.json";
        for (int n = 2; DataFiles.Exists(name) && n < 100; n++) name = $"{Folder}/{prefix}{stamp}-{n}.json";
        var r = SafeFile.Write(name, json);
        if (!r.Ok)
        {
            Log.Error($"Cloud: {what} could not be backed up ({r.Error}); it is not replaced");
            return null;
        }
        Log.Info($"Cloud: {what} is kept in \"{name}\" before it is replaced");
        Prune(prefix);
        return name;
    }

    /// <summary>The backups of one kind, oldest first (the stamp sorts as text).</summary>
    public static List<string> List(string prefix)
    {
        var list = new List<string>();
        string dir = Path.Combine(DataFolder.Path, Folder);
        if (!Directory.Exists(dir)) return list;
        foreach (var f in Directory.GetFiles(dir, prefix + "*.json"))
        {
            list.Add(Path.GetFileName(f));
        }
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    static void Prune(string prefix)
    {
        var list = List(prefix);
        for (int i = 0; i < list.Count - Kept; i++)
        {
            string rel = $"{Folder}/{list[i]}";
            DataFiles.Delete(rel);
            DataFiles.Delete(SafeFile.BackupName(rel));
        }
    }
}
