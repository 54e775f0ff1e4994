using System.Numerics;
using Merrowby.Platform.Host;

namespace Merrowby.Platform.Drawing;

/// <summary>An axis-aligned box in world units.</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 size;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; this.size = size; }

    public readonly Vector3 extents => size / 2;
    public readonly Vector3 min => center - size / 2;
    public readonly Vector3 max => center + size / 2;

    public readonly bool Contains(Vector3 p)
    {
        var a = min; var b = max;
        return p.X >= a.X && p.X <= b.X && p.Y >= a.Y && p.Y <= b.Y;
    }

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) / 2, max - min);
}

/// <summary>How a camera maps world units onto its target's pixels (top-left origin, y down).</summary>
public readonly struct CameraView
{
    public readonly float centerX, centerY, pixelsPerUnit;
    public readonly int width, height;

    public CameraView(float centerX, float centerY, float pixelsPerUnit, int width, int height)
    {
        this.centerX = centerX; this.centerY = centerY; this.pixelsPerUnit = pixelsPerUnit; this.width = width; this.height = height;
    }

    public Vector2 Project(Vector3 world) =>
        new((world.X - centerX) * pixelsPerUnit + width * 0.5f, height * 0.5f - (world.Y - centerY) * pixelsPerUnit);

    /// <summary>The affine map from a transform's local plane into pixels.</summary>
    internal bool Same(in CameraView o) =>
        centerX == o.centerX && centerY == o.centerY && pixelsPerUnit == o.pixelsPerUnit && width == o.width && height == o.height;

    internal Affine2 MapOf(in Matrix4x4 m)
    {
        var o = Project(m.Translation);
        var ax = new Vector2(m.M11 * pixelsPerUnit, -m.M12 * pixelsPerUnit);
        var ay = new Vector2(m.M21 * pixelsPerUnit, -m.M22 * pixelsPerUnit);
        return new Affine2(o, ax, ay);
    }
}

/// <summary>Shared by everything a camera draws from the world: sorting layer, order in layer, registration.</summary>
public abstract class Renderer : Component
{
    private string layerName = "Default";
    internal int layerValue;
    internal int registryIndex = -1;
    internal int visitStamp;
    private SortingGroup? group;
    private bool groupKnown;
    private int alwaysChanged;

    public int sortingOrder;

    public string sortingLayerName
    {
        get => layerName;
        set
        {
            layerName = value ?? "Default";
            int v = SortingLayer.GetLayerValueFromName(layerName);
            // One that came since the last build is looked at afresh anyway: passes need not look again.
            if (v != layerValue) { layerValue = v; if (!ArrivedSinceLastBuild) BumpLayerEpoch(); }
        }
    }

    internal RenderWorld? arrivedIn;
    internal int arrivedAtBuild;

    private bool ArrivedSinceLastBuild =>
        arrivedIn is { } w && w.ArrivalsComplete && arrivedAtBuild == w.BuildCount && w.IsRegistered(this);

    [Merrowby.Platform.Host.ProcessWide("an epoch only needs to grow; one counter serves every world")]
    private static int layerEpoch;

    /// <summary>Changes when a renderer may have moved between sorting layers, so passes that skipped it look again.</summary>
    internal static int LayerEpoch => Volatile.Read(ref layerEpoch);
    internal static void BumpLayerEpoch() => Interlocked.Increment(ref layerEpoch);

    public int sortingLayerValue => layerValue;

    /// <summary>Drawn at all when enabled on an active object; false also skips it for this frame's list.</summary>
    public bool isVisible => isActiveAndEnabled;

    public abstract Bounds bounds { get; }

    public sealed override void OnEnable()
    {
        // A clone arrives with its original's caches; a re-enabled one may have moved while it was off.
        groupKnown = false;
        ForgetDrawn();
        RenderWorld.Of(Engine.Of(gameObject)).AddRenderer(this);
    }

    public sealed override void OnDisable() => RenderWorld.Of(Engine.Of(gameObject)).RemoveRenderer(this);

    internal override void OnHierarchyChanged()
    {
        groupKnown = false;
        BumpLayerEpoch();
    }

    internal abstract void Emit(DrawList list, in CameraView view);

    /// <summary>
    /// Changes whenever what <see cref="Emit"/> would add for this view changes. Renderers that cannot tell report a
    /// change every time, so they are emitted every frame.
    /// </summary>
    internal virtual int Revision(in CameraView view) => ++alwaysChanged;

    /// <summary>Drops whatever was kept from the last emit.</summary>
    internal virtual void ForgetDrawn() { }

    internal static ulong Key(int layer, int order, int creation) =>
        ((ulong)(uint)layer << 56) | ((ulong)(uint)(Math.Clamp(order, short.MinValue, short.MaxValue) + 32768) << 40) | (uint)creation;

    /// <summary>
    /// Sort keys: inside a sorting group the outermost group's place comes first and the renderer's own second, so a
    /// group's children never interleave with other objects.
    /// </summary>
    internal void SortKeys(out ulong k1, out ulong k2, out int layerForCulling)
    {
        if (!groupKnown)
        {
            group = OutermostGroup();
            groupKnown = true;
        }
        ulong own = Key(layerValue, sortingOrder, creationOrder);
        if (group == null) { k1 = own; k2 = 0; layerForCulling = layerValue; return; }
        k1 = Key(group.sortingLayerValue, group.sortingOrder, group.creationOrder);
        k2 = own;
        layerForCulling = group.sortingLayerValue;
    }

    private SortingGroup? OutermostGroup()
    {
        SortingGroup? found = null;
        for (var t = transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<SortingGroup>();
            if (g == null || !g.isActiveAndEnabled) continue;
            found = g;
            if (g.sortsAlone) break;
        }
        return found;
    }

    /// <summary>The sort position used for picking the top-most collider on the same object.</summary>
    internal (ulong, ulong) PickKey()
    {
        SortKeys(out var k1, out var k2, out _);
        return (k1, k2);
    }
}

/// <summary>Makes every renderer below it sort as one unit at the group's layer and order.</summary>
public sealed class SortingGroup : Component
{
    private string layerName = "Default";
    internal int layerValue;

    public int sortingOrder;

    /// <summary>Sorts at its own place even inside another group (a speech balloon above the scene its speaker is in).</summary>
    public bool sortsAlone;

    public string sortingLayerName
    {
        get => layerName;
        set
        {
            layerName = value ?? "Default";
            int v = SortingLayer.GetLayerValueFromName(layerName);
            if (v != layerValue) { layerValue = v; Renderer.BumpLayerEpoch(); }
        }
    }

    public int sortingLayerValue => layerValue;

    // Renderers below keep the group they found; they look again when a group comes or goes.
    public override void OnEnable() => Invalidate();
    public override void OnDisable() => Invalidate();

    private void Invalidate()
    {
        if (owner != null) owner.NotifyHierarchyChanged();
    }
}
