using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Particles;

/// <summary>The holder at the root of one zone: its task objects, drawer, neighbours and borders.</summary>
public class ZoneManager : Component
{
    public List<TaskInfo> taskInfos = new();
    public List<TaskInfo> emptyZoneElements = new();
    public List<SpriteRenderer> sprToClear = new();
    public List<ParticleSystem> psToClear = new();
    public ZoneDrawer? zoneEditor;
    public Transform? thisTransform;
    public Transform? cameraPoint;
    public List<ZoneManager> adjacentZones = new();
    public List<int> adjacentZonesInt = new();
    public List<ZoneSpriteRenderers> spritesToFadeByZone = new();
    public List<ZoneParticleSystems> particleSystemsToDeactivateByZone = new();
    public bool isWalkable;
    public ForbiddenTilesForClients? forbiddenTilesComponent;
    public bool drawTasksInEditor;
    public int zoneID;
    public bool tasksDrawn;

    public IReadOnlyList<FloorGenerator> Floors => (IReadOnlyList<FloorGenerator>?)zoneEditor?.floors ?? Array.Empty<FloorGenerator>();
    public IReadOnlyList<WallGenerator> Walls => (IReadOnlyList<WallGenerator>?)zoneEditor?.walls ?? Array.Empty<WallGenerator>();

    /// <summary>
    /// Finds the border sprites and particle systems by name under the zone's root. A copied template shares
    /// these plain lists with its original, so a copy looks them up again.
    /// </summary>
    public void ResolveBorders()
    {
        var root = thisTransform ?? transform;
        foreach (var g in spritesToFadeByZone)
        {
            g.spriteRenderers = new List<SpriteRenderer>();
            foreach (var n in g.names)
                if (FindDeep(root, n)?.gameObject.GetComponent<SpriteRenderer>() is { } r) g.spriteRenderers.Add(r);
        }
        foreach (var g in particleSystemsToDeactivateByZone)
        {
            g.particleSystems = new List<ParticleSystem>();
            foreach (var n in g.names)
                if (FindDeep(root, n)?.gameObject.GetComponent<ParticleSystem>() is { } p) g.particleSystems.Add(p);
        }
    }

    static Transform? FindDeep(Transform t, string name)
    {
        for (int k = 0; k < t.childCount; k++)
        {
            var c = t.GetChild(k);
            if (c.name == name) return c;
            if (FindDeep(c, name) is { } found) return found;
        }
        return null;
    }

    public FloorGenerator? Floor(int index) => index >= 0 && index < Floors.Count ? Floors[index] : null;
}
