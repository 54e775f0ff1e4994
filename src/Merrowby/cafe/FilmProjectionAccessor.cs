using Merrowby.Platform.Host;

/// <summary>On zone 8's template: where the cinema viewers appear and where they sit.</summary>
public class FilmProjectionAccessor : Component
{
    public List<Transform> viewersInitialPositions = new();
    public List<Transform> viewersSitPositions = new();
}
