using System.Numerics;

namespace Merrowby.Platform.Drawing;

/// <summary>How to draw a named piece of art: its pixel size, scale, pivot, slicing border and a drawing procedure.</summary>
public sealed class SpriteDef
{
    public int width;
    public int height;
    public float pixelsPerUnit = 100f;
    /// <summary>0..1 from the bottom left.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Left, bottom, right, top in pixels; non-zero makes the sprite sliceable.</summary>
    public Vector4 border;
    public Action<PixelCanvas> draw;

    public SpriteDef(int width, int height, Action<PixelCanvas> draw)
    {
        this.width = width;
        this.height = height;
        this.draw = draw;
    }
}

/// <summary>A rasterised piece of art in an atlas page (or a render texture) with its size in world units.</summary>
public sealed class Sprite
{
    public string name { get; }
    /// <summary>The atlas page holding the pixels; null for a sprite that shows a render texture.</summary>
    public AtlasPage? page { get; }
    public RenderTexture? renderTexture { get; }
    /// <summary>Pixel rectangle in the page, from its top left.</summary>
    public int x { get; }
    public int y { get; }
    public int pixelWidth { get; }
    public int pixelHeight { get; }
    public float pixelsPerUnit { get; }
    public Vector2 pivot { get; }
    public Vector4 border { get; }
    /// <summary>Texture coordinates of the top-left and bottom-right corners.</summary>
    public Vector2 uvMin { get; }
    public Vector2 uvMax { get; }

    public float width => pixelWidth / pixelsPerUnit;
    public float height => pixelHeight / pixelsPerUnit;
    public Vector2 size => new(width, height);
    public bool HasBorder => border != Vector4.Zero;

    internal Sprite(string name, AtlasPage page, int x, int y, int w, int h, float ppu, Vector2 pivot, Vector4 border)
    {
        this.name = name;
        this.page = page;
        this.x = x; this.y = y; pixelWidth = w; pixelHeight = h;
        pixelsPerUnit = ppu > 0 ? ppu : 100f;
        this.pivot = pivot;
        this.border = border;
        uvMin = new Vector2(x / (float)page.width, y / (float)page.height);
        uvMax = new Vector2((x + w) / (float)page.width, (y + h) / (float)page.height);
    }

    private Sprite(string name, RenderTexture rt, float ppu)
    {
        this.name = name;
        renderTexture = rt;
        pixelWidth = rt.width; pixelHeight = rt.height;
        pixelsPerUnit = ppu > 0 ? ppu : 100f;
        pivot = new Vector2(0.5f, 0.5f);
        uvMin = Vector2.Zero;
        uvMax = Vector2.One;
    }

    /// <summary>A sprite that shows what a camera rendered into a texture.</summary>
    public static Sprite FromRenderTexture(RenderTexture rt, float pixelsPerUnit = 100f) => new($"rt:{rt.id}", rt, pixelsPerUnit);

    public override string ToString() => name;
}

/// <summary>A texture a camera renders into instead of the screen; the backend owns the GPU side.</summary>
public sealed class RenderTexture
{
    [Merrowby.Platform.Host.ProcessWide("texture ids stay unique across every world the backend draws")]
    private static int nextId;

    public int id { get; }
    public int width { get; }
    public int height { get; }
    public bool released { get; private set; }

    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size.");
        this.width = width;
        this.height = height;
        id = Interlocked.Increment(ref nextId);
    }

    /// <summary>Frees the GPU texture; the backend notices on its next frame.</summary>
    public void Release() => released = true;
}
