using System.Numerics;
using System.Runtime.CompilerServices;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;

namespace Merrowby.Platform.Input;

/// <summary>A 2D shape for pointer hit tests, in its object's local space (position, rotation, scale and mirror flips apply).</summary>
public abstract class Collider2D : Component
{
    internal int registryIndex = -1;

    /// <summary>Shift of the shape in local units.</summary>
    public Vector2 offset;

    public override void OnEnable() => Physics2D.WorldOf(Engine.Of(gameObject)).Add(this);
    public override void OnDisable() => Physics2D.WorldOf(Engine.Of(gameObject)).Remove(this);

    /// <summary>True when the world point lies inside the shape.</summary>
    public virtual bool OverlapPoint(Vector2 world)
    {
        if (!Matrix4x4.Invert(transform.WorldMatrix, out var inv)) return false; // scaled to nothing
        var local = Vector3.Transform(new Vector3(world, transform.position.Z), inv);
        return ContainsLocal(new Vector2(local.X, local.Y) - offset);
    }

    /// <summary>Point relative to the offset shape centre, in local units.</summary>
    protected abstract bool ContainsLocal(Vector2 p);
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    protected override bool ContainsLocal(Vector2 p) => MathF.Abs(p.X) <= size.X * 0.5f && MathF.Abs(p.Y) <= size.Y * 0.5f;
}

/// <summary>A circle that stays round under uneven scale: its radius grows with the larger axis.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    public override bool OverlapPoint(Vector2 world)
    {
        var c = transform.TransformPoint(new Vector3(offset, 0));
        var s = transform.lossyScale;
        float r = radius * Math.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        return Vector2.DistanceSquared(world, new Vector2(c.X, c.Y)) <= r * r;
    }

    protected override bool ContainsLocal(Vector2 p) => p.LengthSquared() <= radius * radius;
}

/// <summary>Any simple polygon, convex or not; points in local units around the offset.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    public Vector2[] points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };

    protected override bool ContainsLocal(Vector2 p)
    {
        var pts = points;
        if (pts == null || pts.Length < 3) return false;
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[i]; var b = pts[j];
            if (OnSegment(p, a, b)) return true; // the edge counts as inside
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static bool OnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a; var ap = p - a;
        // A segment of no length holds only its own point; otherwise every point would lie "on" it.
        if (ab.LengthSquared() < 1e-12f) return ap.LengthSquared() < 1e-12f;
        float cross = ab.X * ap.Y - ab.Y * ap.X;
        if (MathF.Abs(cross) > 1e-6f * Math.Max(1f, ab.LengthSquared())) return false;
        float dot = Vector2.Dot(ap, ab);
        return dot >= 0 && dot <= ab.LengthSquared();
    }
}

/// <summary>Point queries against the enabled colliders.</summary>
public static class Physics2D
{
    private static readonly ConditionalWeakTable<Engine, ColliderWorld> worlds = new();

    internal static ColliderWorld WorldOf(Engine e) => worlds.GetValue(e, static _ => new ColliderWorld());

    /// <summary>The top-most collider at the point (as drawn: sorting of a renderer on the same object, then z, then creation), or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point) => Engine.Current is { } e ? WorldOf(e).Top(point) : null;

    /// <summary>Every collider at the point, top-most first.</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point) => Engine.Current is { } e ? WorldOf(e).All(point) : Array.Empty<Collider2D>();

    /// <summary>Fills <paramref name="results"/> top-most first; returns how many were written.</summary>
    public static int OverlapPointNonAlloc(Vector2 point, Collider2D[] results)
    {
        if (Engine.Current is not { } e) return 0;
        var all = WorldOf(e).All(point);
        int n = Math.Min(all.Length, results.Length);
        Array.Copy(all, results, n);
        return n;
    }
}

internal sealed class ColliderWorld
{
    private readonly List<Collider2D> colliders = new();

    public void Add(Collider2D c)
    {
        if (c.registryIndex >= 0 && c.registryIndex < colliders.Count && ReferenceEquals(colliders[c.registryIndex], c)) return;
        c.registryIndex = colliders.Count;
        colliders.Add(c);
    }

    public void Remove(Collider2D c)
    {
        int i = c.registryIndex;
        if (i < 0 || i >= colliders.Count || !ReferenceEquals(colliders[i], c)) return;
        int last = colliders.Count - 1;
        colliders[i] = colliders[last];
        colliders[i].registryIndex = i;
        colliders.RemoveAt(last);
        c.registryIndex = -1;
    }

    public Collider2D? Top(Vector2 p)
    {
        Collider2D? best = null;
        Rank bestRank = default;
        foreach (var c in colliders)
        {
            if (!c.OverlapPoint(p)) continue;
            var r = Rank.Of(c);
            if (best == null || r.Above(bestRank)) { best = c; bestRank = r; }
        }
        return best;
    }

    public Collider2D[] All(Vector2 p)
    {
        var hits = new List<(Collider2D c, Rank r)>();
        foreach (var c in colliders) if (c.OverlapPoint(p)) hits.Add((c, Rank.Of(c)));
        hits.Sort((a, b) => a.r.Above(b.r) ? -1 : b.r.Above(a.r) ? 1 : 0);
        var result = new Collider2D[hits.Count];
        for (int i = 0; i < result.Length; i++) result[i] = hits[i].c;
        return result;
    }

    private readonly struct Rank
    {
        private readonly ulong place, inner;
        private readonly float z;
        private readonly int born;

        private Rank(ulong place, ulong inner, float z, int born)
        {
            this.place = place; this.inner = inner; this.z = z; this.born = born;
        }

        public static Rank Of(Collider2D c)
        {
            var r = c.GetComponent<Renderer>();
            ulong place = Renderer.Key(0, 0, 0) & ~0xFFFFFFFFUL, inner = 0;
            int born = c.creationOrder;
            if (r != null && r.isActiveAndEnabled)
            {
                // Sorting as drawn, minus the renderer's own creation, which only breaks the final tie.
                var (k1, k2) = r.PickKey();
                if (k2 == 0) place = k1 & ~0xFFFFFFFFUL;
                else { place = k1; inner = k2 & ~0xFFFFFFFFUL; }
                born = r.creationOrder;
            }
            return new Rank(place, inner, c.transform.position.Z, born);
        }

        public bool Above(in Rank o)
        {
            if (place != o.place) return place > o.place;
            if (inner != o.inner) return inner > o.inner;
            // Nearer the camera (smaller z) is on top.
            if (z != o.z) return z < o.z;
            return born > o.born;
        }
    }
}
