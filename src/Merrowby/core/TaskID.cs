using System.Globalization;

/// <summary>A task's identity: (zone, task number). Zone -1 marks a general task. Equal by fields.</summary>
public sealed class TaskID : IEquatable<TaskID>
{
    public int zone;
    public int nTask;

    public TaskID() { }

    public TaskID(int z, int t)
    {
        zone = z;
        nTask = t;
    }

    public bool Equals(TaskID? other) => other is not null && other.zone == zone && other.nTask == nTask;

    public override bool Equals(object? obj) => obj is TaskID t && Equals(t);

    public override int GetHashCode() => ToString().GetHashCode(StringComparison.Ordinal);

    public override string ToString() =>
        zone.ToString(CultureInfo.InvariantCulture) + "-" + nTask.ToString(CultureInfo.InvariantCulture);
}
