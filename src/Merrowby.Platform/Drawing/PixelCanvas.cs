/*
 * Rasterises shapes on the CPU into one byte buffer. Each shape method describes its outline as a
 * signed distance function with a bounding box and hands both to Cover, directly or through
 * FillPolygon. Cover samples that distance at pixel centres, turns it into coverage, asks the
 * Paint for a colour there and lets Put blend it over what the buffer holds, so later shapes lie
 * on top of earlier ones. Clear and MapPixels also go through Put but replace instead of blending,
 * while WritePixels copies bytes straight in. Colours are straight alpha outside the buffer and
 * premultiplied inside it.
 */
using System.Numerics;

namespace Merrowby.Platform.Drawing;

public enum PaintKind : byte { Solid, Linear, Radial }

/// <summary>How a shape is filled: one colour, or a gradient between two colours in canvas pixels.</summary>
public readonly struct Paint
{
    public readonly PaintKind kind;
    public readonly Color a, b;
    /// <summary>
    /// Linear reads both points as the ends of its axis; Radial reads only from, as its centre,
    /// together with radius.
    /// </summary>
    public readonly Vector2 from, to;
    public readonly float radius;

    private Paint(PaintKind kind, Color a, Color b, Vector2 from, Vector2 to, float radius)
    {
        this.kind = kind; this.a = a; this.b = b; this.from = from; this.to = to; this.radius = radius;
    }

    public static Paint Solid(Color c) => new(PaintKind.Solid, c, c, default, default, 0);

    /// <summary>Colour <paramref name="start"/> at <paramref name="p0"/> blending to <paramref name="end"/> at <paramref name="p1"/>.</summary>
    public static Paint Linear(Vector2 p0, Vector2 p1, Color start, Color end) => new(PaintKind.Linear, start, end, p0, p1, 0);

    /// <summary>Colour <paramref name="inner"/> at the centre blending to <paramref name="outer"/> at the radius.</summary>
    public static Paint Radial(Vector2 centre, float radius, Color inner, Color outer) => new(PaintKind.Radial, inner, outer, centre, centre, radius);

    /// <summary>
    /// Lets callers pass a plain Color wherever a shape method takes a Paint.
    /// </summary>
    public static implicit operator Paint(Color c) => Solid(c);

    public Color At(float x, float y)
    {
        switch (kind)
        {
            case PaintKind.Linear:
            {
                var d = to - from;
                float len2 = d.LengthSquared();
                // Projects the point onto the axis: from (0,0) to (10,0), x = 2.5 gives 25 / 100 =
                // 0.25, whatever y is. Ends that coincide would divide by zero, so they give the
                // start colour everywhere. Points beyond the ends pass a t outside 0..1 on to
                // Color.Lerp.
                float t = len2 <= 1e-6f ? 0 : Vector2.Dot(new Vector2(x, y) - from, d) / len2;
                return Color.Lerp(a, b, t);
            }
            case PaintKind.Radial:
            {
                // A radius of zero or less paints the inner colour everywhere instead of dividing
                // by it.
                float t = radius <= 1e-6f ? 0 : Vector2.Distance(new Vector2(x, y), from) / radius;
                return Color.Lerp(a, b, t);
            }
            default:
                return a;
        }
    }
}

/// <summary>
/// A CPU drawing surface for procedural art: RGBA8, premultiplied alpha, row 0 at the top, coordinates in pixels
/// with pixel centres at half units. Shapes are anti-aliased from their signed distance.
/// </summary>
public sealed class PixelCanvas
{
    /// <summary>
    /// Holds Width * Height * 4 bytes for the canvas's whole life; pixel (x, y) starts at (y *
    /// Width + x) * 4.
    /// </summary>
    private readonly byte[] px;

    public int Width { get; }
    public int Height { get; }

    /// <summary>Premultiplied RGBA bytes, row by row from the top.</summary>
    public ReadOnlySpan<byte> Pixels => px;
    /// <summary>
    /// The live array, not a copy: writes to it change the canvas and must keep the colours
    /// premultiplied.
    /// </summary>
    internal byte[] Buffer => px;

    public PixelCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A canvas needs a positive size.");
        Width = width;
        Height = height;
        px = new byte[width * height * 4];
    }

    /// <summary>The colour at a pixel, with alpha undone (straight alpha).</summary>
    public Color GetPixel(int x, int y)
    {
        // Both coordinates must lie inside the canvas; x equal to Width would index the first
        // pixel of the next row.
        int i = (y * Width + x) * 4;
        float a = px[i + 3] / 255f;
        // A fully transparent pixel has no colour left to recover, and dividing by its alpha would
        // fail.
        if (a <= 0) return Color.clear;
        // Alpha byte 128 with red byte 64 gives red 0.5. The cap matters for bytes from
        // WritePixels or Buffer, where a colour may exceed its alpha.
        return new Color(Math.Min(1f, px[i] / 255f / a), Math.Min(1f, px[i + 1] / 255f / a), Math.Min(1f, px[i + 2] / 255f / a), a);
    }

    /// <summary>Replaces every pixel with premultiplied RGBA bytes of the canvas's size, row by row from the top.</summary>
    public void WritePixels(ReadOnlySpan<byte> premultipliedRgba)
    {
        // CopyTo alone would accept a shorter span and leave the remaining rows with their old
        // content.
        if (premultipliedRgba.Length != px.Length) throw new ArgumentException("The pixels do not match the canvas's size.", nameof(premultipliedRgba));
        premultipliedRgba.CopyTo(px);
    }

    /// <summary>Rewrites every pixel through <paramref name="map"/> (straight alpha in and out): looks drawn from another drawing.</summary>
    public void MapPixels(Func<Color, Color> map)
    {
        ArgumentNullException.ThrowIfNull(map);
        // Works in place: each pixel is read before it is overwritten, and map sees no neighbours
        // or position.
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) Put(x, y, map(GetPixel(x, y)), 1f, replace: true);
    }

    public void Clear(Color c)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) Put(x, y, c, 1f, replace: true);
    }

    // ---- shapes -------------------------------------------------------------------------

    public void FillRect(float x, float y, float w, float h, Paint paint) => FillRoundedRect(x, y, w, h, 0, paint);

    public void StrokeRect(float x, float y, float w, float h, float thickness, Paint paint) => StrokeRoundedRect(x, y, w, h, 0, thickness, paint);

    public void FillRoundedRect(float x, float y, float w, float h, float radius, Paint paint)
    {
        var c = new Vector2(x + w / 2, y + h / 2);
        var half = new Vector2(w / 2, h / 2);
        // A radius above half the shorter side is cut to it, giving a pill shape. Neither w nor h
        // may be negative, because Math.Clamp throws when its upper bound is below its lower one.
        float r = Math.Clamp(radius, 0, Math.Min(half.X, half.Y));
        Cover(x - 1, y - 1, x + w + 1, y + h + 1, paint, (px, py) => RoundedBoxDistance(new Vector2(px, py) - c, half, r));
    }

    /// <summary>An outline whose outer edge is the given rectangle.</summary>
    public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float thickness, Paint paint)
    {
        // Measures from the middle line of the stroke, inset by half the thickness, so the band
        // ends at the rectangle. Radius 10 with thickness 4 gives a middle line of radius 8, an
        // outer corner of 10 and an inner one of 6.
        float t = thickness / 2;
        var c = new Vector2(x + w / 2, y + h / 2);
        var half = new Vector2(w / 2 - t, h / 2 - t);
        float r = Math.Clamp(radius - t, 0, Math.Max(0, Math.Min(half.X, half.Y)));
        Cover(x - 1, y - 1, x + w + 1, y + h + 1, paint, (px, py) => MathF.Abs(RoundedBoxDistance(new Vector2(px, py) - c, half, r)) - t);
    }

    public void FillCircle(float cx, float cy, float r, Paint paint) =>
        Cover(cx - r - 1, cy - r - 1, cx + r + 1, cy + r + 1, paint, (px, py) => Vector2.Distance(new Vector2(px, py), new Vector2(cx, cy)) - r);

    /// <summary>A band between two radii.</summary>
    public void FillRing(float cx, float cy, float outerRadius, float innerRadius, Paint paint)
    {
        // Accepts the radii in either order: 10 and 6 both ways give a middle of 8 and a half
        // width of 2.
        float mid = (outerRadius + innerRadius) / 2, half = MathF.Abs(outerRadius - innerRadius) / 2;
        float m = Math.Max(outerRadius, innerRadius);
        Cover(cx - m - 1, cy - m - 1, cx + m + 1, cy + m + 1, paint,
            (px, py) => MathF.Abs(Vector2.Distance(new Vector2(px, py), new Vector2(cx, cy)) - mid) - half);
    }

    public void FillEllipse(float cx, float cy, float rx, float ry, Paint paint) =>
        Cover(cx - rx - 1, cy - ry - 1, cx + rx + 1, cy + ry + 1, paint, (px, py) => EllipseDistance(px - cx, py - cy, rx, ry));

    public void StrokeEllipse(float cx, float cy, float rx, float ry, float thickness, Paint paint)
    {
        // Unlike StrokeRoundedRect, the stroke straddles the ellipse's edge, so the box grows by
        // half the thickness.
        float t = thickness / 2;
        Cover(cx - rx - t - 1, cy - ry - t - 1, cx + rx + t + 1, cy + ry + t + 1, paint,
            (px, py) => MathF.Abs(EllipseDistance(px - cx, py - cy, rx, ry)) - t);
    }

    /// <summary>A line with round ends.</summary>
    public void Line(float x0, float y0, float x1, float y1, float thickness, Paint paint)
    {
        float t = thickness / 2;
        var a = new Vector2(x0, y0);
        var b = new Vector2(x1, y1);
        Cover(Math.Min(x0, x1) - t - 1, Math.Min(y0, y1) - t - 1, Math.Max(x0, x1) + t + 1, Math.Max(y0, y1) + t + 1, paint,
            (px, py) => SegmentDistance(new Vector2(px, py), a, b) - t);
    }

    /// <summary>Fills a polygon (convex or not, even-odd rule).</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Paint paint)
    {
        if (points.Length < 3) return;
        // A lambda cannot capture a span, so the points are copied to an array first.
        var pts = points.ToArray();
        Bounds(pts, out var min, out var max);
        Cover(min.X - 1, min.Y - 1, max.X + 1, max.Y + 1, paint, (px, py) => PolygonDistance(pts, new Vector2(px, py)));
    }

    /// <summary>Outlines a closed polygon, the stroke centred on its edges.</summary>
    public void StrokePolygon(ReadOnlySpan<Vector2> points, float thickness, Paint paint)
    {
        // Two points are enough here, since an outline needs no area; they draw a single segment.
        if (points.Length < 2) return;
        var pts = points.ToArray();
        float t = thickness / 2;
        Bounds(pts, out var min, out var max);
        Cover(min.X - t - 1, min.Y - t - 1, max.X + t + 1, max.Y + t + 1, paint, (px, py) => MathF.Abs(PolygonDistance(pts, new Vector2(px, py))) - t);
    }

    /// <summary>The corners of a star; the first point is straight up, turned by <paramref name="rotationDeg"/>.</summary>
    public static Vector2[] StarPoints(float cx, float cy, int points, float outerRadius, float innerRadius, float rotationDeg = 0)
    {
        points = Math.Max(2, points);
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            // Minus 90 degrees is up because y grows downwards, which also makes positive rotation
            // clockwise. Corners alternate between outer and inner radius every pi / points: 36
            // degrees for five points.
            float ang = (rotationDeg - 90f) * MathF.PI / 180f + i * MathF.PI / points;
            float r = (i & 1) == 0 ? outerRadius : innerRadius;
            pts[i] = new Vector2(cx + MathF.Cos(ang) * r, cy + MathF.Sin(ang) * r);
        }
        return pts;
    }

    public void FillStar(float cx, float cy, int points, float outerRadius, float innerRadius, Paint paint, float rotationDeg = 0) =>
        FillPolygon(StarPoints(cx, cy, points, outerRadius, innerRadius, rotationDeg), paint);

    /// <summary>The outline of a heart filling a box of the given size, tip down.</summary>
    public static Vector2[] HeartPoints(float cx, float cy, float size, int steps = 64)
    {
        var raw = new Vector2[steps];
        for (int i = 0; i < steps; i++)
        {
            float t = i * 2 * MathF.PI / steps;
            float s = MathF.Sin(t);
            // The curve is negated in y because rows run downwards; that puts the tip at the
            // bottom.
            raw[i] = new Vector2(16 * s * s * s, -(13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t)));
        }
        Bounds(raw, out var min, out var max);
        var span = max - min;
        // The longer side of the curve's box becomes size and the shorter keeps its proportion.
        // With the default steps the curve is 32 wide and less tall, so size 64 scales by 2. Fewer
        // than two steps leave no span to divide by.
        float k = size / Math.Max(span.X, span.Y);
        var mid = (min + max) / 2;
        for (int i = 0; i < steps; i++) raw[i] = new Vector2(cx, cy) + (raw[i] - mid) * k;
        return raw;
    }

    public void FillHeart(float cx, float cy, float size, Paint paint) => FillPolygon(HeartPoints(cx, cy, size), paint);

    // ---- coverage -----------------------------------------------------------------------

    /// <summary>Paints every pixel of the box by the coverage its signed distance (negative inside) gives.</summary>
    public void Cover(float x0, float y0, float x1, float y1, Paint paint, Func<float, float, float> signedDistance)
    {
        // Clipping to the canvas lets shapes hang over its edges and keeps Put's index in range.
        // The given box must reach at least half a pixel past the shape, or its soft edge is cut
        // off; the shape methods add a whole one.
        int ix0 = Math.Max(0, (int)MathF.Floor(x0)), iy0 = Math.Max(0, (int)MathF.Floor(y0));
        int ix1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1)), iy1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1));
        for (int y = iy0; y <= iy1; y++)
            for (int x = ix0; x <= ix1; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f;
                // The edge fades over one pixel: distance -0.5 or less covers fully, 0 covers
                // half, 0.25 covers a quarter, and 0.5 or more leaves the pixel untouched.
                float cov = Math.Clamp(0.5f - signedDistance(fx, fy), 0f, 1f);
                if (cov <= 0) continue;
                Put(x, y, paint.At(fx, fy), cov, replace: false);
            }
    }

    /// <summary>
    /// Source-over blending on premultiplied values, with coverage scaling the alpha before the
    /// colour is multiplied by it. White at alpha 0.5 over opaque black gives colour bytes 128 and
    /// alpha 255. With replace set, nothing of the old pixel is kept, so a transparent colour
    /// really erases.
    /// </summary>
    private void Put(int x, int y, Color c, float coverage, bool replace)
    {
        int i = (y * Width + x) * 4;
        float a = Math.Clamp(c.a, 0, 1) * coverage;
        float sr = Math.Clamp(c.r, 0, 1) * a, sg = Math.Clamp(c.g, 0, 1) * a, sb = Math.Clamp(c.b, 0, 1) * a;
        float keep = replace ? 0 : 1 - a;
        px[i] = ToByte(sr * 255f + px[i] * keep);
        px[i + 1] = ToByte(sg * 255f + px[i + 1] * keep);
        px[i + 2] = ToByte(sb * 255f + px[i + 2] * keep);
        px[i + 3] = ToByte(a * 255f + px[i + 3] * keep);
    }

    /// <summary>
    /// Adding a half before the cast rounds to nearest, as the cast alone would cut the fraction
    /// off.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v + 0.5f), 0, 255);

    /// <summary>
    /// Distance to a box shrunk by r, less r, with p relative to the centre. Outside, the length of
    /// the positive excess counts; inside, the nearest side does. For half (10,5) and r 0, point
    /// (13,9) gives 5 and the centre gives -5.
    /// </summary>
    private static float RoundedBoxDistance(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - (half - new Vector2(r, r));
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0) - r;
    }

    private static float EllipseDistance(float x, float y, float rx, float ry)
    {
        // An ellipse without area reports itself infinitely far, so neither filling nor stroking
        // it paints anything.
        if (rx <= 0 || ry <= 0) return float.MaxValue;
        float nx = x / rx, ny = y / ry;
        float k = MathF.Sqrt(nx * nx + ny * ny);
        // The gradient below divides by k, which vanishes at the centre; the nearest edge there is
        // the smaller radius away.
        if (k < 1e-6f) return -Math.Min(rx, ry);
        // First-order distance: the implicit value over its gradient.
        float gx = nx / (rx * k), gy = ny / (ry * k);
        // Exact on the axes, an estimate elsewhere: radii 10 and 5 with point (12,0) give 0.2 /
        // 0.1 = 2.
        return (k - 1) / MathF.Sqrt(gx * gx + gy * gy);
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Clamping to the segment measures from its end points beyond them, which is what gives
        // Line its round ends. A segment of no length acts as the point a.
        float t = len2 <= 1e-9f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    private static float PolygonDistance(Vector2[] pts, Vector2 p)
    {
        float best = float.MaxValue;
        bool inside = false;
        // j trails i by one and starts at the last point, so the closing edge is included.
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            best = Math.Min(best, SegmentDistance(p, pts[j], pts[i]));
            // Flips for each edge crossed by a ray going right from p. The strict comparison on
            // both ends counts a shared corner once and skips level edges, so the division never
            // meets a zero height. Areas enclosed twice come out as outside.
            if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) &&
                p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        }
        return inside ? -best : best;
    }

    private static void Bounds(Vector2[] pts, out Vector2 min, out Vector2 max)
    {
        // Starts inside out so the first point sets both corners; an empty array would leave it
        // that way.
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
    }
}
