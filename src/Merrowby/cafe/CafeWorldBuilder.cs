/*
 * Assembles the opening cafe scene from a scene record and the zone layouts, and returns the
 * objects its caller goes on to use. Build registers the art first, then makes the camera, the
 * "Tasks" object and zones 0 and 1, each step using what the earlier ones made. Later zones are
 * not built here: they are only registered as factories under their template address. The "Tasks"
 * object stays inactive until everything it refers to is attached, and is switched on as the last
 * step. A missing record, layout or corner is skipped or replaced by a default.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Particles;
using Merrowby.Metagame;

/// <summary>
/// Builds the cafe's world from content: the camera, the "Tasks" object with the links, zones 0 and 1, the
/// facade, and the template of every later zone.
/// </summary>
public static class CafeWorldBuilder
{
    /// <summary>
    /// The facade is null when the record lists no facade props. The corners list holds just the
    /// names that were found, so its indexes need not match those of the record.
    /// </summary>
    public sealed class World
    {
        public required TasksManager tasks;
        public required CameraManager camera;
        public SceneObject? facade;
        public readonly List<SceneObject> corners = new();
    }

    /// <summary>
    /// The catalogue is kept in this slot, and Templates fills it on the first read that finds it
    /// empty.
    /// </summary>
    static readonly EngineSlot<TileTemplateCatalog?> catalogSlot = new();
    static TileTemplateCatalog? catalog { get => catalogSlot.Value; set => catalogSlot.Value = value; }

    /// <summary>The piece templates, loaded once per process (they are detached objects that are never drawn).</summary>
    public static TileTemplateCatalog Templates => catalog ??= TileTemplateCatalog.Load();

    public static void RegisterZoneTemplates(CafeSceneRecord record)
    {
        // Position decides the zone number, because zones 0 and 1 are built directly: entry 0 is
        // zone 2 and entry 3 is zone 5. An empty address still uses up its number, so entries must
        // not be removed or reordered alone.
        for (int k = 0; k < record.zonePrefabs.Count; k++)
        {
            // Declared inside the loop so that each factory below captures its own zone number.
            int zone = k + 2;
            string address = record.zonePrefabs[k];
            // An address that is already registered is left alone, which lets Build run again. The
            // full name is needed because plain Templates means this class's property.
            if (string.IsNullOrEmpty(address) || Merrowby.Platform.Content.Templates.IsRegistered(address)) continue;
            Merrowby.Platform.Content.Templates.Register(address, () =>
            {
                var layout = ZoneBuilder.LoadLayout(zone);
                // A zone without a layout gives null. A template is built with no parent, unlike
                // zones 0 and 1.
                return layout == null ? null! : ZoneBuilder.Build(layout, Templates, null, asTemplate: true).gameObject;
            });
        }
    }

    public static World Build(MetagameAnimationManager director, MetagameMemoryManager memory)
    {
        CafeArt.RegisterAll();
        var record = CafeSceneRecord.Load();
        if (record == null) Log.Error("Cafe: the scene record is missing; the cafe opens without links or camera limits.");
        // The defaults of an empty record stand in, so the code below needs no null checks on the
        // record itself.
        record ??= new CafeSceneRecord();
        RegisterZoneTemplates(record);
        // A copy, so that later changes to the memory manager's list do not reach the record.
        memory.zonePrefabs = new List<string>(record.zonePrefabs);
        // Emptied first, or a second Build with the same director would add the points twice.
        director.guineaPigMoveNodes.Clear();
        foreach (var n in record.guineaPigMovePoints)
            if (n.Length == 4) director.guineaPigMoveNodes.Add(new NodeRef(n[0], n[1], n[2], n[3]));
            else Log.Error("Cafe: a pet point needs zone, floor, i and j; skipped.");

        var camObject = new SceneObject("CafeCamera") { tag = "MainCamera" };
        var cam = camObject.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.62f, 0.78f, 0.66f);
        cam.orthographicSize = record.camera.startSize;
        var cm = camObject.AddComponent<CameraManager>();
        cm.myCamera = cam;
        cm.zOffset = record.camera.zOffset;
        cm.minOrthographicSize = record.camera.minOrthographicSize;
        cm.maxOrthographicSize = record.camera.maxOrthographicSize;
        var limits = record.camera.limits;
        Transform? Limit(int k, string name)
        {
            // A missing limit stays null, and CameraManager.Clamp then leaves that axis free,
            // since it needs both limits of a pair.
            if (k >= limits.Count || limits[k].Length < 2) return null;
            var o = new SceneObject(name);
            o.transform.position = new Vector3(limits[k][0], limits[k][1], 0);
            return o.transform;
        }
        // The record's order is fixed: left, right, up, down.
        cm.leftLimit = Limit(0, "LeftLimit"); cm.rightLimit = Limit(1, "RightLimit");
        cm.upLimit = Limit(2, "UpLimit"); cm.downLimit = Limit(3, "DownLimit");
        // Needs at least two numbers in startPosition. The z of 0 is kept for the tasks' start
        // point, while the camera itself sits at zOffset.
        var start = new Vector3(record.camera.startPosition[0], record.camera.startPosition[1], 0);
        camObject.transform.position = new Vector3(start.X, start.Y, cm.zOffset);

        var tasksObject = new SceneObject("Tasks");
        // Inactive while its fields, zones and decorated area are filled in; the end of Build
        // switches it on.
        tasksObject.SetActive(false);
        var rels = tasksObject.AddComponent<NeighborRelationships>();
        rels.neighbors = new List<NeighborRel>(record.neighbors);
        var tasks = tasksObject.AddComponent<TasksManager>();
        tasks.neighborRelationships = rels;
        tasks.cameraManager = cm;
        tasks.metagameAnimationManager = director;
        tasks.metagameMemoryManager = memory;
        director.tasksManager = tasks;
        director.metagameMemoryManager = memory;
        director.payPS = PaySparkle();
        tasks.tileSprite = ArtCatalogue.Get(record.tileSprite);
        tasks.startCameraPosition = start;

        var worldRoot = new SceneObject("Zones");
        for (int z = 0; z <= 1; z++)
        {
            var layout = ZoneBuilder.LoadLayout(z);
            if (layout == null) continue;
            tasks.SetZoneManager(ZoneBuilder.Build(layout, Templates, worldRoot.transform));
        }
        // Either may be null when its layout did not load, so each use below checks first.
        var z0 = tasks.ZoneManager(0); var z1 = tasks.ZoneManager(1);
        // Zone 1's tasks on the street (the deck) lay zone 0's floors.
        if (z1 != null) ZoneBuilder.ResolveFloorsOfOtherZones(z1, z0);
        // Zone 1's list alone decides the link, which is then written on both sides.
        if (z0 != null && z1 != null && z1.adjacentZonesInt.Contains(0))
        {
            z1.adjacentZones.Add(z0);
            z0.adjacentZones.Add(z1);
        }

        if (z0 != null) tasks.decoratedArea = DecoratedArea.Build(z0, tasks, cm);

        var world = new World { tasks = tasks, camera = cm };
        if (record.facade.Count > 0)
        {
            var facade = new SceneObject("Facade", worldRoot.transform);
            foreach (var p in record.facade) ZoneBuilder.Prop(p, facade.transform);
            var sign = new SceneObject("Sign", facade.transform);
            // The sign hangs from the first facade prop, 5 to the right and 8 up, so changing
            // which prop comes first moves it.
            var anchor = record.facade[0].position;
            sign.transform.position = new Vector3(anchor[0] + 5.0f, anchor[1] + 8.0f, 0);
            var text = sign.AddComponent<TextRenderer>();
            text.text = "Merrowby";
            text.fontSize = 0.85f;
            text.color = new Color(0.47f, 0.25f, 0.18f);
            // One step above the first prop: without an order of its own that gives 15000 + 1 =
            // 15001.
            text.sortingOrder = (record.facade[0].order ?? 15000) + 1;
            facade.SetActive(false);
            world.facade = facade;
        }
        foreach (var name in record.corners)
        {
            // Without zone 1 each corner name is logged and skipped.
            var o = z1 == null ? null : Find(z1.transform, name);
            if (o != null) world.corners.Add(o);
            else Log.Error($"Cafe: no corner object named '{name}' in zone 1.");
        }
        tasksObject.SetActive(true);
        return world;
    }

    /// <summary>Coins that rise and sparkle over a customer who pays; shown by the visit, hidden otherwise.</summary>
    static ParticleSystem PaySparkle()
    {
        // Must come before PanelArt.Coin is used as the sprite below.
        PanelArt.RegisterAll();
        // Three coins leave every 0.4 s, also across the 1.2 s loop. As none lives longer than 1
        // s, at most three bursts overlap, which makes 9 coins and stays under the limit of 12.
        var ps = ParticleSystem.Create(new ParticleEmitterDescription
        {
            name = "PaySparkle", sprite = PanelArt.Coin, startColor = Color.white, duration = 1.2f, loop = true, playOnAwake = false,
            bursts = new[] { new Burst(0f, 3), new Burst(0.4f, 3), new Burst(0.8f, 3) }, maxParticles = 12,
            startLifetimeMin = 0.7f, startLifetimeMax = 1.0f, startSpeedMin = 0.8f, startSpeedMax = 1.6f,
            startSizeMin = 0.35f, startSizeMax = 0.5f, gravity = new Vector2(0, -1.2f), direction = 90f, spread = 50f,
            colorOverLifetime = LifeGradient.FadeOut, sortingOrder = SortingOrderCalculator.GetSortingOrderOfTaskSigns(0) + 10,
        });
        ps.gameObject.SetActive(false);
        return ps;
    }

    /// <summary>
    /// Searches depth first and returns the first match: a child is tested before its own
    /// descendants, but those come before its next sibling. The starting transform is not tested,
    /// and null means no match.
    /// </summary>
    static SceneObject? Find(Transform t, string name)
    {
        for (int k = 0; k < t.childCount; k++)
        {
            var c = t.GetChild(k);
            if (c.name == name) return c.gameObject;
            if (Find(c, name) is { } f) return f;
        }
        return null;
    }
}
