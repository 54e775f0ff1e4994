/*
 * Turns a sprite, its tint, flips and transform into a textured quad, or a sliced draw, for one
 * camera view. Refresh does the work: it compares the current inputs with the copies kept from the
 * last build, and only on a difference rebuilds the quad and raises the revision number. Revision
 * and Emit both go through it, so either may be called first. A sprite that is absent, transparent
 * or outside the view is remembered as hidden and emits nothing. World bounds are worked out
 * separately, on each request.
 */
using System.Numerics;
using Merrowby.Platform.Host;

namespace Merrowby.Platform.Drawing;

public enum SpriteDrawMode : byte { Simple, Sliced }

/// <summary>Draws a catalogue sprite at its object's transform.</summary>
public sealed class SpriteRenderer : Renderer
{
    private Sprite? spriteRef;
    private Material? materialRef;
    /// <summary>
    /// The creationOrder of the renderer that materialRef belongs to, or -1 after it was set as
    /// shared. On a mismatch the material getter copies before handing anything out.
    /// </summary>
    private int materialOwner = -1;
    private Vector2 sizeValue;

    public Color color = Color.white;
    public bool flipX;
    public bool flipY;
    public SpriteDrawMode drawMode;

    public Sprite? sprite
    {
        get => spriteRef;
        set
        {
            spriteRef = value;
            // Only a zero size is filled in, so a size set earlier, or taken from a previous
            // sprite, survives a change of sprite.
            if (value != null && sizeValue == Vector2.Zero) sizeValue = value.size;
        }
    }

    /// <summary>Sets the sprite by catalogue name; unknown names show the missing stand-in.</summary>
    public string? spriteName
    {
        get => spriteRef?.name;
        set => sprite = value == null ? null : ArtCatalogue.GetOrMissing(value);
    }

    /// <summary>Drawn size in local units for sliced drawing; the sprite's own size otherwise.</summary>
    public Vector2 size
    {
        get => sizeValue;
        set => sizeValue = value;
    }

    /// <summary>This renderer's own material, made on first use (a clone gets its own copy when it first asks).</summary>
    public Material material
    {
        get
        {
            if (materialRef == null || materialOwner != creationOrder)
            {
                materialRef = materialRef == null ? new Material() : new Material(materialRef);
                materialOwner = creationOrder;
            }
            return materialRef;
        }
        set { materialRef = value; materialOwner = creationOrder; }
    }

    /// <summary>The material as it is, possibly shared with clones; null until one is set or asked for.</summary>
    public Material? sharedMaterial
    {
        get => materialRef;
        set { materialRef = value; materialOwner = -1; }
    }

    private Vector2 DrawSize => drawMode == SpriteDrawMode.Sliced && sizeValue != Vector2.Zero ? sizeValue : spriteRef?.size ?? Vector2.Zero;

    public override Bounds bounds
    {
        get
        {
            if (spriteRef == null || !IsAlive) return new Bounds(IsAlive ? transform.position : Vector3.Zero, Vector3.Zero);
            LocalBox(out float x0, out float y0, out float x1, out float y1);
            var m = transform.WorldMatrix;
            // Four corners are transformed because under rotation any of them can be the extreme
            // on an axis.
            var a = Vector3.Transform(new Vector3(x0, y0, 0), m);
            var b = Vector3.Transform(new Vector3(x1, y0, 0), m);
            var c = Vector3.Transform(new Vector3(x1, y1, 0), m);
            var d = Vector3.Transform(new Vector3(x0, y1, 0), m);
            var min = Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d));
            var max = Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d));
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>
    /// Gives the box around the pivot in local units with y up; spriteRef must not be null. A width
    /// of 2 with pivot.X 0.25 runs from -0.5 to 1.5.
    /// </summary>
    private void LocalBox(out float x0, out float y0, out float x1, out float y1)
    {
        var s = DrawSize;
        var pivot = spriteRef!.pivot;
        x0 = -pivot.X * s.X; x1 = x0 + s.X;
        y0 = -pivot.Y * s.Y; y1 = y0 + s.Y;
    }

    // What the last emit was made from; while all of it holds, the kept quad is drawn again as it is.
    private Transform? drawnTransform;
    private int drawnVersion, drawnMaterialRevision, revision;
    private Sprite? drawnSprite;
    private Material? drawnMaterial;
    private Color drawnColor;
    private bool drawnFlipX, drawnFlipY, drawnValid, drawnHidden;
    private SpriteDrawMode drawnMode;
    private Vector2 drawnSize;
    private CameraView drawnView;
    private DrawItem quad;
    private Affine2 drawnMap;
    private float bx0, by0, bx1, by1;

    /// <summary>
    /// Makes the next Refresh rebuild and raise revision even if no input has changed.
    /// </summary>
    internal override void ForgetDrawn() => drawnValid = false;

    internal override int Revision(in CameraView view)
    {
        Refresh(view);
        return revision;
    }

    /// <summary>
    /// One view is remembered, so asking in turn for two that differ rebuilds each time.
    /// </summary>
    private void Refresh(in CameraView view)
    {
        var t = transform;
        var mat = materialRef;
        // Transform and material are compared by reference and by their own counters, which
        // catches changes made inside the same object. An input added to the drawing must be
        // compared here and copied below, or a stale quad is kept.
        if (drawnValid && ReferenceEquals(drawnTransform, t) && drawnVersion == t.version && ReferenceEquals(drawnSprite, spriteRef)
            && drawnColor == color && drawnFlipX == flipX && drawnFlipY == flipY && drawnMode == drawMode && drawnSize == sizeValue
            && ReferenceEquals(drawnMaterial, mat) && (mat == null || drawnMaterialRevision == mat.revision) && drawnView.Same(view))
            return;
        drawnValid = true;
        drawnTransform = t;
        drawnVersion = t.version;
        drawnSprite = spriteRef;
        drawnColor = color;
        drawnFlipX = flipX;
        drawnFlipY = flipY;
        drawnMode = drawMode;
        drawnSize = sizeValue;
        drawnMaterial = mat;
        drawnMaterialRevision = mat?.revision ?? 0;
        drawnView = view;
        // Raised before the hidden checks, so a sprite that vanishes also reports a change.
        revision++;

        var sp = spriteRef;
        drawnHidden = sp == null || color.a <= 0f;
        if (drawnHidden) return;
        LocalBox(out bx0, out by0, out bx1, out by1);
        var map = view.MapOf(t.WorldMatrix);
        // A flip mirrors the art about the pivot.
        var ax = flipX ? -map.axisX : map.axisX;
        var ay = flipY ? -map.axisY : map.axisY;
        drawnMap = new Affine2(map.origin, ax, ay);
        // Tested with the flipped map, because a flip about an off-centre pivot moves the art.
        drawnHidden = Offscreen(drawnMap, bx0, by0, bx1, by1, view.width, view.height);
        if (drawnHidden) return;
        var blend = mat?.blendMode ?? BlendMode.Alpha;
        // The fill colour's alpha carries fillPhase; a phase of zero or less leaves the default
        // fill.
        var fill = mat != null && mat.fillPhase > 0 ? mat.fillColor.WithAlpha(mat.fillPhase) : default;
        quad = default;
        quad.kind = DrawItemKind.Quad;
        quad.blend = blend;
        DrawList.SetTexture(ref quad, sp!);
        // Corners go round from the top left. As by1 is the upper edge in local units, p0 pairs
        // with uvMin and p2 with uvMax.
        quad.p0 = drawnMap.Map(bx0, by1);
        quad.p1 = drawnMap.Map(bx1, by1);
        quad.p2 = drawnMap.Map(bx1, by0);
        quad.p3 = drawnMap.Map(bx0, by0);
        quad.uvMin = sp!.uvMin;
        quad.uvMax = sp.uvMax;
        quad.color = color;
        quad.fill = fill;
        quad.source = this;
    }

    internal override void Emit(DrawList list, in CameraView view)
    {
        Refresh(view);
        if (drawnHidden) return;
        var sp = spriteRef!;
        // Borders are in pixels, so 1 / pixelsPerUnit scales them: 20 pixels at 100 per unit
        // become 0.2. A sliced sprite without a border is drawn as the plain quad, stretched to
        // its size.
        if (drawMode == SpriteDrawMode.Sliced && sp.HasBorder)
            list.AddSliced(sp, drawnMap, bx0, by0, bx1, by1, 1f / sp.pixelsPerUnit, quad.color, quad.fill, quad.blend);
        else
            list.Add() = quad;
    }

    /// <summary>
    /// Compares the box around the mapped corners with the view. It may keep a rotated quad that
    /// only its box brings into view, and an edge exactly on the border counts as visible.
    /// </summary>
    private static bool Offscreen(in Affine2 m, float x0, float y0, float x1, float y1, int w, int h)
    {
        var a = m.Map(x0, y0); var b = m.Map(x1, y0); var c = m.Map(x1, y1); var d = m.Map(x0, y1);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return maxX < 0 || maxY < 0 || minX > w || minY > h;
    }
}
