/*
 * Builds a small cafe in memory: a headless host, a ProgressManager and zones of floors laid on
 * request. The constructor prepares the host, the art and the progress model, then Zone lays
 * floors through Floor and files the result in Zones by id. The progress model is reached through
 * a static field, which is cleared on construction and again on Dispose.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;

namespace Merrowby.Tests.Cafe;

/// <summary>A headless engine with a progress model and a few hand-made zones of floors.</summary>
public sealed class CafeTestWorld : IDisposable
{
    /// <summary>
    /// Property initialisers run before the constructor body, so the host exists before the first
    /// SceneObject is made there.
    /// </summary>
    public HeadlessHost Host { get; } = NewHost();
    public ProgressManager Progress { get; }
    public TileFields Tile { get; }
    public readonly List<ZoneManager?> Zones = new();

    static HeadlessHost NewHost()
    {
        GameStatics.Own();
        return HeadlessHost.Create();
    }

    public CafeTestWorld(params int[] openZones)
    {
        CafeArt.RegisterAll();
        ProgressManager.manager = null;
        Progress = new SceneObject("ProgressManager").AddComponent<ProgressManager>();
        // With no arguments zones 0 and 1 are open.
        Progress.openZonesIDs = new List<int>(openZones.Length > 0 ? openZones : new[] { 0, 1 });
        Tile = TileFields.Template("floor", "cafe_floor_cement", Color.white);
    }

    public FloorGenerator Floor(Transform parent, int dim1, int dim2, Vector3 origin = default)
    {
        var o = new SceneObject("Floor", parent);
        o.transform.position = origin;
        var f = o.AddComponent<FloorGenerator>();
        f.thisTransform = o.transform;
        f.floorTile = Tile;
        f.dim1 = dim1; f.dim2 = dim2;
        return f;
    }

    /// <summary>A zone with floors of the given sizes, laid at once, in its id's slot.</summary>
    public ZoneManager Zone(int id, params (int d1, int d2)[] floors)
    {
        var root = new SceneObject("Zone" + id);
        var zm = root.AddComponent<ZoneManager>();
        zm.zoneID = id;
        zm.thisTransform = root.transform;
        zm.zoneEditor = root.AddComponent<ZoneDrawer>();
        foreach (var (d1, d2) in floors)
        {
            // Each id shifts the origin by 100, so zone 2 starts at x 200; floors of one zone
            // share the same origin.
            var f = Floor(root.transform, d1, d2, new Vector3(id * 100, 0, 0));
            f.DrawFloorTiles();
            zm.zoneEditor.floors.Add(f);
        }
        while (Zones.Count <= id) Zones.Add(null);
        // The list was padded with nulls up to this slot: Zone(3) on an empty list leaves slots 0
        // to 2 null.
        Zones[id] = zm;
        return zm;
    }

    public void Dispose()
    {
        ProgressManager.manager = null;
    }
}
