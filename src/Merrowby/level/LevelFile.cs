/*
 * Turns a level number into a checked level record. TryLoad builds the address, resolves it to a
 * path, reads the bytes, has Parse decode them and passes the result to the validator. Each stage
 * adds its problems to one list, and a record is returned only when that list stays empty.
 */
using Merrowby.Platform;
using Merrowby.Platform.Content;

namespace Merrowby.Level;

/// <summary>Reading a level document: bytes from the content folder, BSON into <see cref="LevelInfo"/>, then the validator.</summary>
public static class LevelFile
{
    public const string AddressPrefix = "Assets/Hollowmere/Levels/";
    public const string Extension = ".bytes";

    /// <summary>
    /// Invariant culture keeps the digits the same on every device: level 12 gives
    /// "Assets/Hollowmere/Levels/12.bytes".
    /// </summary>
    public static string Address(int level) => AddressPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + Extension;

    public static LevelInfo? Parse(byte[] bytes) => JsonRecords.FromBson<LevelInfo>(bytes);

    /// <summary>Reads and checks level <paramref name="level"/>. On failure the reasons are returned and logged; nothing else changes.</summary>
    public static LevelInfo? TryLoad(int level, out IReadOnlyList<string> errors)
    {
        var problems = new List<string>();
        // The out value is this same list, so problems added further down reach the caller too.
        errors = problems;
        byte[]? bytes = null;
        if (level < 1)
            problems.Add($"file: level number {level} is not a level");
        else if (!ContentAddress.TryResolve(Address(level), out var path) || !File.Exists(path))
            problems.Add($"file: no level file at {Address(level)}");
        else
        {
            try { bytes = File.ReadAllBytes(path); }
            catch (IOException e) { problems.Add($"file: cannot read {Address(level)}: {e.Message}"); }
            catch (UnauthorizedAccessException e) { problems.Add($"file: cannot read {Address(level)}: {e.Message}"); }
        }

        LevelInfo? info = null;
        if (bytes != null)
        {
            info = Parse(bytes);
            if (info == null) problems.Add($"file: {Address(level)} is not a level document");
            else problems.AddRange(LevelValidator.Validate(info));
        }

        // An empty list implies that the bytes were read and parsed, so info is not null here.
        if (problems.Count == 0) return info;
        Log.Error($"Level {level} is unavailable: " + string.Join("; ", problems));
        return null;
    }
}
