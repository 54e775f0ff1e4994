/*
 * Finds a template's hidden object by reference; on a miss it builds one under an inactive holder
 * and gives it a pool.
 */
using System.Numerics;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;

/// <summary>The scene copies of the drawing templates for one board: made once, kept hidden, copied from.</summary>
internal sealed class BoardDrawingPrefabs
{
    private readonly Dictionary<BoardDrawingTemplate, SceneObject> prefabs = new(ReferenceEqualityComparer.Instance);
    private SceneObject? holder;

    public SceneObject For(BoardDrawingTemplate t, Transform owner)
    {
        if (prefabs.TryGetValue(t, out var p) && p.IsAlive) return p;
        // The owner matters only when the holder is made or has died; while the holder lives,
        // later calls' owners are ignored.
        if (holder == null || !holder.IsAlive)
        {
            holder = new SceneObject("BoardDrawingTemplates", owner);
            holder.SetActive(false);
        }
        p = new SceneObject(t.name, holder.transform);
        var r = p.AddComponent<SpriteRenderer>();
        r.spriteName = t.sprite;
        r.sortingOrder = t.sortingOrder;
        ObjectPool.CreatePool(p, 0);
        prefabs[t] = p;
        return p;
    }
}
