/*
 * Prepares a placed object's sprite in one pass of StartTSGI: its scale, its draw order and a
 * ground segment for each floor tile under its footprint. The public fields steer that pass, so
 * they have to be set before the call. Tiles are reached through tasksManager, by zone and floor
 * index.
 */
using System.Numerics;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Metagame;

/// <summary>One sprite of a placed object: its footprint on the floor grid and the ground segments it sorts by.</summary>
public class TaskSpriteGridInfo : Component
{
    public bool isOccupied;
    public ClientInteractionType clientInteractionType;
    public CharacterOrientation orientation;
    public bool isProduct, isStair, isSofa, manualSortingOrder, generateSpriteFloor, onGrid;
    /// <summary>
    /// Footprint size in cells, counted upward from cell (i, j).
    /// </summary>
    public int dim1 = 1, dim2 = 1;
    public int i, j;
    public int floorGeneratorIndex;
    public int zoneIndex;
    public List<SpriteFloor>? spriteFloors;
    public TasksManager? tasksManager;
    public SpriteRenderer? sprRenderer;

    public void StartTSGI()
    {
        float s = ProgressManager.manager?.scaleFactor ?? 4f;
        tasksManager ??= SceneObject.Find("Tasks")?.GetComponent<TasksManager>();
        sprRenderer ??= GetComponent<SpriteRenderer>();
        if (sprRenderer != null)
        {
            var t = sprRenderer.transform;
            // A negative x scale means the sprite is mirrored, so the sign is kept while the size
            // is replaced.
            t.localScale = new Vector3(t.localScale.X < 0 ? -s : s, s, 1);
            if (!manualSortingOrder && GetComponent<SortingLayerIsoObject>() == null && !isStair)
                sprRenderer.sortingOrder = SortingOrderCalculator.GetSortingOrder(transform.position.Y);
        }
        // Stairs get segments only when generateSpriteFloor is set. Past this point a fresh list
        // replaces the old one, so a repeated call adds no duplicates; without a floor the list
        // stays empty.
        if (!((onGrid && !isStair) || generateSpriteFloor)) return;
        spriteFloors = new List<SpriteFloor>();
        var floor = Floor();
        if (floor == null) return;
        float tw = tasksManager?.tileSprite?.width ?? 0f;
        // A scale of 4 and a tile width of 1 give 4 * (2 - 0.5) = 6, so a segment reaches 3 to
        // either side of its tile.
        float w = s * (2 * tw - 0.5f);
        for (int a = 0; a < dim1; a++)
            for (int b = 0; b < dim2; b++)
            {
                var tile = floor.Tile(i + a, j + b);
                if (tile == null) continue;
                var p = tile.Position;
                spriteFloors.Add(new SpriteFloor(p.X - w / 2, p.Y, w, gameObject.name));
            }
    }

    /// <summary>The floor the footprint stands on, found by zone id, or none.</summary>
    public FloorGenerator? Floor() => tasksManager?.ZoneManager(zoneIndex)?.Floor(floorGeneratorIndex);
}
