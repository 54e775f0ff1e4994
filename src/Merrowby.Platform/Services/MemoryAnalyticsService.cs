/*
 * Stands in for real analytics by appending what each call passes to public lists, which a test
 * then reads directly or through the name lookups on the service and its records.
 */
namespace Merrowby.Platform.Services;

/// <summary>The analytics twin for tests: every record, property and user id kept in memory, in order.</summary>
public sealed class MemoryAnalyticsService : IAnalyticsService
{
    public sealed record Record(string Name, AnalyticsParameter[] Parameters)
    {
        public bool Has(string name) => Array.Exists(Parameters, p => p.Name == name);

        /// <summary>The parameter's value as text (numbers invariant), or null when the record has none of that name.</summary>
        public string? this[string name]
        {
            get
            {
                // The first parameter of that name wins if it occurs twice; a double of 1.5 reads
                // "1.5" even where the current culture writes "1,5".
                foreach (var p in Parameters)
                    if (p.Name == name)
                        return p.Kind switch
                        {
                            AnalyticsValueKind.Int => p.Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
                            AnalyticsValueKind.Double => p.Double.ToString(System.Globalization.CultureInfo.InvariantCulture),
                            _ => p.Text,
                        };
                return null;
            }
        }
    }

    public readonly List<Record> Records = new();
    public readonly List<(string Name, string Value)> UserProperties = new();
    public readonly List<string> UserIds = new();
    public int Flushes;

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        // The record gets its own array, so a caller may clear or refill its list afterwards
        // without changing what was logged.
        var copy = new AnalyticsParameter[parameters.Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = parameters[i];
        Records.Add(new Record(name, copy));
    }

    /// <summary>
    /// Setting a property again adds a second entry, so the latest value is the last one of that
    /// name.
    /// </summary>
    public void SetUserProperty(string name, string value) => UserProperties.Add((name, value));
    public void SetUserId(string id) => UserIds.Add(id);
    /// <summary>
    /// Only counts the call; the records stay in place.
    /// </summary>
    public void Flush() => Flushes++;

    /// <summary>
    /// Builds a new list on each call, empty when nothing matches, so events logged later do not
    /// appear in it.
    /// </summary>
    public List<Record> Named(string name) => Records.FindAll(r => r.Name == name);
}
