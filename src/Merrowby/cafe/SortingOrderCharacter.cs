using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;

/// <summary>
/// Puts a walking character in front of or behind the objects and strips around it, from the ground segments
/// of its zone and its neighbours.
/// </summary>
public class SortingOrderCharacter : Component
{
    public Renderer? myRendererFront;
    public Renderer? myRendererBalloonArrow, myRendererBalloonText, myRendererBalloonTextRenderer;
    public SceneObject? characterFront;
    public Renderer? myShadowRenderer;
    public SortingGroup? sortingGroup;
    public ZoneManager? currentZone;
    public List<SpriteFloorSortOrder> sprFloorSortingOrder = new();
    public int id;
    public AnimatedCharacter? ac;
    public MetagameAnimationManager? metagameAnimationManager;
    public List<SpriteFloor> consideredFloors = new();
    public List<int> sortingOrders = new();
    public List<SpriteFloorSortOrder> allSortingOrders = new();
    public bool stopUpdating;
    bool initialised;

    public void InitCharacterSortingOrder()
    {
        ac ??= GetComponent<AnimatedCharacter>();
        if (ac != null) ac.sorter = this;
        initialised = true;
        Collect();
    }

    public void UpdateZone(ZoneManager? newZone)
    {
        currentZone = newZone;
        sprFloorSortingOrder.Clear();
        Collect();
    }

    public void UpdateFloors(ZoneManager? zone)
    {
        if (!initialised || zone == null || currentZone == null) return;
        if (zone != currentZone && !currentZone.adjacentZones.Contains(zone)) return;
        sprFloorSortingOrder.Clear();
        Collect();
    }

    void Collect()
    {
        if (currentZone == null) return;
        AddFloorsOfZone(currentZone);
        foreach (var z in currentZone.adjacentZones)
            if (z != null && z.gameObject.activeInHierarchy) AddFloorsOfZone(z);
    }

    void AddFloorsOfZone(ZoneManager z)
    {
        foreach (var ti in z.taskInfos)
            if (ti != null && ti.isExecuted) AddChildren(ti);
        foreach (var w in z.Walls)
        {
            if (!w.SelfSorting) continue;
            foreach (var piece in w.tiles)
                if (piece != null && piece.IsAlive && piece.spriteFloor.width != 0)
                    sprFloorSortingOrder.Add(new SpriteFloorSortOrder(new List<SpriteFloor> { piece.spriteFloor }, piece.sprRenderer!.sortingOrder));
        }
        foreach (var e in z.emptyZoneElements)
            if (e != null && e.IsAlive && e.gameObject.activeInHierarchy) AddChildren(e);
    }

    void AddChildren(TaskInfo ti)
    {
        var t = ti.transform;
        for (int k = 0; k < t.childCount; k++)
        {
            var g = t.GetChild(k).gameObject.GetComponent<TaskSpriteGridInfo>();
            if (g?.spriteFloors != null)
                sprFloorSortingOrder.Add(new SpriteFloorSortOrder(g.spriteFloors, g.sprRenderer?.sortingOrder ?? 0));
        }
    }

    public override void Update()
    {
        if (metagameAnimationManager == null || stopUpdating || ac == null) return;
        consideredFloors.Clear();
        sortingOrders.Clear();
        allSortingOrders.Clear();
        foreach (var c in metagameAnimationManager.clientsInShop) AddOther(c);
        foreach (var c in metagameAnimationManager.pedestrians) AddOther(c);
        AddOther(metagameAnimationManager.mainCharacter);
        AddOther(metagameAnimationManager.friendCharacter);
        allSortingOrders.AddRange(sprFloorSortingOrder);

        var front = characterFront?.transform ?? transform;
        var p = front.position;
        float ownY = ac.spriteFloor.y;
        foreach (var r in allSortingOrders)
            foreach (var f in r.floorsToCheck)
                if (p.X >= f.x && p.X <= f.x + f.width && MathF.Abs(ownY - f.y) < 10)
                {
                    consideredFloors.Add(f);
                    sortingOrders.Add(r.sortingOrder);
                }

        int value = sortingOrders.Count > 0 ? sortingOrders[0] : ac.defaultSortingOrder;
        for (int k = 0; k < consideredFloors.Count; k++)
        {
            float fy = consideredFloors[k].y;
            if (p.Y < fy) value = Math.Max(value, sortingOrders[k] + 7);
            else if (p.Y > fy) value = Math.Min(value, sortingOrders[k] - 1);
        }
        if (sortingGroup != null) sortingGroup.sortingOrder = value;
        else if (myRendererFront != null) myRendererFront.sortingOrder = value;
        if (ac.spriteFloorSortOrder != null) ac.spriteFloorSortOrder.sortingOrder = value;
        if (myShadowRenderer != null) myShadowRenderer.sortingOrder = ac.defaultSortingOrder - 1;
    }

    void AddOther(AnimatedCharacter? other)
    {
        if (other?.sorter == null || other.sorter.id == id || other.spriteFloorSortOrder == null) return;
        allSortingOrders.Add(other.spriteFloorSortOrder);
    }
}
