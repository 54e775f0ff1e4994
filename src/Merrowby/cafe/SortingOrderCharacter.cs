/*
 * Recomputes a character's draw order on each Update from two sources: the other characters' live
 * segments and a cached list of segments from the surroundings. InitCharacterSortingOrder,
 * UpdateZone and UpdateFloors fill that cache through Collect. Update passes everything through a
 * Fold, writes the result to the renderers and publishes it in the character's own
 * SpriteFloorSortOrder, where other characters read it.
 */
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Metagame;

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
    public bool stopUpdating;
    bool initialised;

    public void InitCharacterSortingOrder()
    {
        ac ??= GetComponent<AnimatedCharacter>();
        if (ac != null) ac.sorter = this;
        initialised = true;
        Collect();
    }

    /// <summary>
    /// A null zone leaves the cache empty, so only other characters are weighed.
    /// </summary>
    public void UpdateZone(ZoneManager? newZone)
    {
        currentZone = newZone;
        sprFloorSortingOrder.Clear();
        Collect();
    }

    /// <summary>
    /// Does nothing before initialisation or for a zone that is neither the current one nor its
    /// neighbour. The cache holds copies of the sorting orders, so a newly executed task or a
    /// changed order counts only after such a rebuild.
    /// </summary>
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

    /// <summary>
    /// Takes executed tasks, living wall pieces of nonzero width on self-sorting walls, and active
    /// empty-zone elements.
    /// </summary>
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

    /// <summary>
    /// Looks at direct children only; a child with segments but no renderer is entered with order
    /// 0.
    /// </summary>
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
        // One pass over the others and the strips, in the order they have always been weighed: the first strip the
        // character stands over sets the start, and each one then pushes it in front or behind.
        var front = characterFront?.transform ?? transform;
        var p = front.position;
        var m = metagameAnimationManager;
        var fold = new Fold(p.X, p.Y, ac.spriteFloor.y, ac.defaultSortingOrder);
        foreach (var c in m.clientsInShop) Other(ref fold, c);
        foreach (var c in m.pedestrians) Other(ref fold, c);
        Other(ref fold, m.mainCharacter);
        Other(ref fold, m.friendCharacter);
        for (int i = 0; i < sprFloorSortingOrder.Count; i++) fold.Weigh(sprFloorSortingOrder[i]);

        int value = fold.value;
        if (sortingGroup != null) sortingGroup.sortingOrder = value;
        else if (myRendererFront != null) myRendererFront.sortingOrder = value;
        if (ac.spriteFloorSortOrder != null) ac.spriteFloorSortOrder.sortingOrder = value;
        if (myShadowRenderer != null) myShadowRenderer.sortingOrder = ac.defaultSortingOrder - 1;
    }

    /// <summary>
    /// Skips the character itself by id, and those without a sorter or a published segment.
    /// </summary>
    void Other(ref Fold fold, AnimatedCharacter? other)
    {
        if (other?.sorter == null || other.sorter.id == id || other.spriteFloorSortOrder == null) return;
        fold.Weigh(other.spriteFloorSortOrder);
    }

    /// <summary>
    /// Running result of one pass. It is a mutable struct, so it goes by ref; a copy would lose
    /// value and any. If no segment matches, value stays at the default order.
    /// </summary>
    struct Fold
    {
        readonly float x, y, ownY;
        public int value;
        bool any;

        public Fold(float x, float y, float ownY, int start) { this.x = x; this.y = y; this.ownY = ownY; value = start; any = false; }

        /// <summary>
        /// Only segments spanning x, ends included, and less than 10 from the character's own
        /// segment in height count. Below a segment the order rises to at least its order + 7,
        /// above it drops to at most its order - 1, and at equal height it stays. Example: at y
        /// 1.5, a segment at y 2 with order 9800 gives 9807; one at y 1 with order 9900 then caps
        /// at 9899, so 9807 stands between both.
        /// </summary>
        public void Weigh(SpriteFloorSortOrder r)
        {
            var floors = r.floorsToCheck;
            for (int k = 0; k < floors.Count; k++)
            {
                var f = floors[k];
                if (!(x >= f.x && x <= f.x + f.width && MathF.Abs(ownY - f.y) < 10)) continue;
                if (!any) { value = r.sortingOrder; any = true; }
                if (y < f.y) value = Math.Max(value, r.sortingOrder + 7);
                else if (y > f.y) value = Math.Min(value, r.sortingOrder - 1);
            }
        }
    }
}
