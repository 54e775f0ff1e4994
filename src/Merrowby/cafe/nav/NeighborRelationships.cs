using Merrowby.Platform.Host;

/// <summary>The authored cross-floor links, on the scene object named "Tasks".</summary>
public class NeighborRelationships : Component
{
    public List<NeighborRel> neighbors = new();
}
