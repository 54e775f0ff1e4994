/// <summary>A tile customers never pick as the goal of a random walk.</summary>
public class ForbiddenNode : IEquatable<ForbiddenNode>
{
    /// <summary>
    /// All four numbers together identify a tile; the same i and j on another floor or in another
    /// zone is a different one.
    /// </summary>
    public int i, j, floor, zone;

    public ForbiddenNode() { }
    public ForbiddenNode(int i, int j, int f, int z) { this.i = i; this.j = j; floor = f; this.zone = z; }

    public bool Equals(ForbiddenNode? other) => other is not null && i == other.i && j == other.j && floor == other.floor && zone == other.zone;
    /// <summary>
    /// The exact type is required, so an instance of a derived class is refused here.
    /// </summary>
    public override bool Equals(object? obj) => obj?.GetType() == typeof(ForbiddenNode) && Equals((ForbiddenNode)obj);
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
