using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;

/// <summary>One laid piece of the cafe, floor tile or wall piece, with the occupancy the walk graph reads.</summary>
public class TileFields : Component
{
    public SpriteRenderer? sprRenderer;
    public bool isOccupied;
    public bool isGoingToBeOccupied;
    public int orderInLayerOfObstacle;
    public SpriteFloor spriteFloor = new();
    public SpriteRenderer? paperRoll;
    public SceneObject? mask;

    public static readonly Vector3 MirrorEuler = new(0, 180, 0);

    /// <summary>Scale of the cafe's pieces: the progress model's factor, 4 without one.</summary>
    public static float Scale => ProgressManager.manager?.scaleFactor ?? 4f;

    /// <summary>The template's sprite size in sprite units (its bounds before the scale).</summary>
    public Vector2 SpriteSize => sprRenderer?.sprite?.size ?? Vector2.Zero;

    /// <summary>
    /// A template: a detached object that is never drawn, holding the sprite and colour that laid copies take.
    /// </summary>
    public static TileFields Template(string name, string spriteName, Color color)
    {
        var o = SceneObject.CreateTemplate(name);
        var r = o.AddComponent<SpriteRenderer>();
        r.spriteName = spriteName;
        r.color = color;
        var t = o.AddComponent<TileFields>();
        t.sprRenderer = r;
        return t;
    }

    /// <summary>A laid copy of the template under the parent, at a world position, scaled by the cafe's scale.</summary>
    public static TileFields Lay(TileFields template, Transform parent, Vector3 position, bool mirrored, int order)
    {
        var o = new SceneObject(template.gameObject.name, parent);
        o.transform.position = position;
        if (mirrored) o.transform.localEulerAngles = MirrorEuler;
        float s = Scale;
        o.transform.localScale = new Vector3(s, s, 1);
        var r = o.AddComponent<SpriteRenderer>();
        var src = template.sprRenderer;
        if (src != null)
        {
            r.sprite = src.sprite;
            r.color = src.color;
            r.sortingLayerName = src.sortingLayerName;
        }
        r.sortingOrder = order;
        var t = o.AddComponent<TileFields>();
        t.sprRenderer = r;
        return t;
    }

    public Vector3 Position => transform.position;

    /// <summary>The piece's ground segment, a little wider than the piece so neighbours overlap.</summary>
    public void GenerateSpriteFloor(float yOffset)
    {
        float w = Scale * SpriteSize.X * 2.3f;
        var p = transform.position;
        spriteFloor.x = p.X - w / 2;
        spriteFloor.y = p.Y + yOffset;
        spriteFloor.width = w;
        spriteFloor.name = gameObject.name;
    }
}
