namespace TavrinAStar;

/// <summary>What the path search asks of a node.</summary>
public interface IHasNeighbours<N>
{
    IEnumerable<N> Neighbours { get; }
    bool IsOccuppied { get; }
}
