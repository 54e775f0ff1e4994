/*
 * Keeps a list of ForbiddenNode tiles on a scene component.
 */
using Merrowby.Platform.Host;

public class ForbiddenTilesForClients : Component
{
    public List<ForbiddenNode> forbiddenNodes = new();
}
