namespace Merrowby.Platform.Drawing;

/// <summary>One texture's worth of packed sprites: premultiplied RGBA8 pixels from the top left.</summary>
public sealed class AtlasPage
{
    public const int DefaultSize = 2048;

    private readonly List<(int y, int height, int x)> shelves = new();
    private int nextShelfY;

    public int index { get; }
    public int width { get; }
    public int height { get; }
    public byte[] pixels { get; }
    /// <summary>Bumped each time pixels change, so the backend re-uploads the page.</summary>
    public int version { get; private set; }

    internal AtlasPage(int index, int width, int height)
    {
        this.index = index;
        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
    }

    /// <summary>Finds room for a w x h box (padding included) on a shelf; false when the page is full.</summary>
    internal bool TryReserve(int w, int h, out int x, out int y)
    {
        for (int i = 0; i < shelves.Count; i++)
        {
            var s = shelves[i];
            // Keep short items off tall shelves so space is not wasted.
            if (h <= s.height && h * 2 >= s.height && s.x + w <= width)
            {
                x = s.x; y = s.y;
                shelves[i] = (s.y, s.height, s.x + w);
                return true;
            }
        }
        if (nextShelfY + h <= height && w <= width)
        {
            shelves.Add((nextShelfY, h, w));
            x = 0; y = nextShelfY;
            nextShelfY += h;
            return true;
        }
        x = y = 0;
        return false;
    }

    /// <summary>Copies a canvas in at (x, y) and repeats its edge pixels one pixel outward, so filtering never pulls in a neighbour.</summary>
    internal void Blit(PixelCanvas c, int x, int y)
    {
        var src = c.Buffer;
        for (int row = -1; row <= c.Height; row++)
        {
            int sy = Math.Clamp(row, 0, c.Height - 1);
            int dy = y + row;
            if (dy < 0 || dy >= height) continue;
            // The row in one copy, then its two edge pixels repeated outward.
            int rowStart = Math.Max(0, x), rowEnd = Math.Min(width, x + c.Width);
            if (rowEnd > rowStart)
                Buffer.BlockCopy(src, (sy * c.Width + rowStart - x) * 4, pixels, (dy * width + rowStart) * 4, (rowEnd - rowStart) * 4);
            if (x - 1 >= 0 && x - 1 < width) Buffer.BlockCopy(src, sy * c.Width * 4, pixels, (dy * width + x - 1) * 4, 4);
            if (x + c.Width >= 0 && x + c.Width < width) Buffer.BlockCopy(src, (sy * c.Width + c.Width - 1) * 4, pixels, (dy * width + x + c.Width) * 4, 4);
        }
        version++;
    }

    /// <summary>The straight-alpha colour of a page pixel.</summary>
    public Color GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        float a = pixels[i + 3] / 255f;
        if (a <= 0) return Color.clear;
        return new Color(Math.Min(1f, pixels[i] / 255f / a), Math.Min(1f, pixels[i + 1] / 255f / a), Math.Min(1f, pixels[i + 2] / 255f / a), a);
    }
}

/// <summary>Shelf-packs rasterised sprites into pages.</summary>
public sealed class Atlas
{
    public const int Padding = 2;

    private readonly List<AtlasPage> pages = new();
    private readonly int pageSize;

    public Atlas(int pageSize = AtlasPage.DefaultSize) { this.pageSize = pageSize; }

    public IReadOnlyList<AtlasPage> Pages => pages;

    /// <summary>Places a canvas; null when it is larger than a page.</summary>
    public (AtlasPage page, int x, int y)? Place(PixelCanvas c)
    {
        int w = c.Width + Padding * 2, h = c.Height + Padding * 2;
        if (w > pageSize || h > pageSize) return null;
        foreach (var p in pages)
            if (p.TryReserve(w, h, out int x, out int y)) { p.Blit(c, x + Padding, y + Padding); return (p, x + Padding, y + Padding); }
        var page = new AtlasPage(pages.Count, pageSize, pageSize);
        pages.Add(page);
        page.TryReserve(w, h, out int nx, out int ny);
        page.Blit(c, nx + Padding, ny + Padding);
        return (page, nx + Padding, ny + Padding);
    }
}
