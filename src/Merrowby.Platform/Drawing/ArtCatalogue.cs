using System.Numerics;

namespace Merrowby.Platform.Drawing;

/// <summary>
/// Every sprite in the game by name. Art is drawn by code: a definition is registered once and rasterised into
/// the shared atlas the first time someone asks for it.
/// </summary>
public static class ArtCatalogue
{
    public const string MissingName = "missing";

    // Guards the definitions, the slots table and the atlas; a slot's resolved sprite is read without it.
    private static readonly object gate = new();
    [Merrowby.Platform.Host.ProcessWide("the art catalogue: drawings are the same for every world and rasterised once")]
    private static readonly Dictionary<string, SpriteDef> defs = new(StringComparer.Ordinal);
    [Merrowby.Platform.Host.ProcessWide("the art catalogue: drawings are the same for every world and rasterised once")]
    private static readonly Dictionary<string, ArtSlot> slots = new(StringComparer.Ordinal);
    private static readonly Atlas atlas = new();
    [Merrowby.Platform.Host.ProcessWide("the art catalogue's stand-in sprite")]
    private static volatile Sprite? missing;

    static ArtCatalogue() => BuiltInArt.RegisterAll();

    public static IReadOnlyCollection<string> Names
    {
        get { lock (gate) return defs.Keys.ToArray(); }
    }

    public static bool Has(string name)
    {
        lock (gate) return defs.ContainsKey(name);
    }

    /// <summary>The atlas pages so far; the backend uploads each and re-uploads when its version moves.</summary>
    public static IReadOnlyList<AtlasPage> Pages
    {
        get { lock (gate) return atlas.Pages.ToArray(); }
    }

    public static int PageCount
    {
        get { lock (gate) return atlas.Pages.Count; }
    }

    public static AtlasPage GetPage(int index)
    {
        lock (gate) return atlas.Pages[index];
    }

    /// <summary>The registered drawing of a sprite, so another look can be drawn from it; none when unknown.</summary>
    public static SpriteDef? Definition(string name)
    {
        lock (gate) return defs.TryGetValue(name, out var d) ? d : null;
    }

    /// <summary>Adds or replaces a definition. Replacing drops the old pixels from use at the next request.</summary>
    public static void Register(string name, SpriteDef def)
    {
        ArgumentNullException.ThrowIfNull(def);
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A sprite needs a name.", nameof(name));
        lock (gate)
        {
            defs[name] = def;
            if (slots.TryGetValue(name, out var slot)) slot.resolved = null;
            if (name == MissingName) missing = null;
        }
    }

    /// <summary>
    /// The place of a name, to keep where a sprite is drawn again and again: reading it takes no lock and no look-up,
    /// and still follows a later <see cref="Register"/> of the same name.
    /// </summary>
    public static ArtSlot Slot(string name)
    {
        lock (gate)
        {
            if (!slots.TryGetValue(name, out var slot)) slots[name] = slot = new ArtSlot(name);
            return slot;
        }
    }

    /// <summary>The sprite, rasterised on first use; null (logged once) when no such name was registered.</summary>
    public static Sprite? Get(string name)
    {
        lock (gate)
        {
            if (slots.TryGetValue(name, out var slot)) return slot.resolved?.sprite ?? ResolveUnlocked(slot);
            if (!defs.ContainsKey(name))
            {
                // Unknown names get no slot, so asking for many of them leaves nothing behind.
                Log.Once("art-missing:" + name, LogLevel.Warning, $"Art catalogue has no sprite named '{name}'.");
                return null;
            }
            slots[name] = slot = new ArtSlot(name);
            return ResolveUnlocked(slot);
        }
    }

    /// <summary>The sprite, or the magenta stand-in when the name is unknown or its drawing failed.</summary>
    public static Sprite GetOrMissing(string name) => Get(name) ?? Missing;

    public static Sprite Missing => missing ?? MissingLocked();

    private static Sprite MissingLocked()
    {
        lock (gate) return MissingUnlocked();
    }

    internal static Sprite? Resolve(ArtSlot slot)
    {
        lock (gate) return slot.resolved?.sprite ?? ResolveUnlocked(slot);
    }

    private static Sprite? ResolveUnlocked(ArtSlot slot)
    {
        if (slot.resolved is { } r) return r.sprite;
        Sprite? s;
        if (!defs.TryGetValue(slot.name, out var def))
        {
            Log.Once("art-missing:" + slot.name, LogLevel.Warning, $"Art catalogue has no sprite named '{slot.name}'.");
            s = null;
        }
        else s = slot.name == MissingName ? MissingUnlocked() : Bake(slot.name, def);
        slot.resolved = new ArtSlot.Resolution(s);
        return s;
    }

    private static Sprite? Bake(string name, SpriteDef def)
    {
        PixelCanvas canvas;
        try
        {
            canvas = new PixelCanvas(def.width, def.height);
            def.draw(canvas);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Drawing sprite '{name}' failed");
            return name == MissingName ? null : MissingUnlocked();
        }
        var spot = atlas.Place(canvas);
        if (spot == null)
        {
            Log.Error($"Sprite '{name}' ({def.width}x{def.height}) does not fit an atlas page.");
            return name == MissingName ? null : MissingUnlocked();
        }
        var (page, x, y) = spot.Value;
        return new Sprite(name, page, x, y, def.width, def.height, def.pixelsPerUnit, def.pivot, def.border);
    }

    private static Sprite MissingUnlocked()
    {
        if (missing is { } m) return m;
        var def = defs.TryGetValue(MissingName, out var d) ? d : BuiltInArt.MissingDef;
        m = Bake(MissingName, def) ?? Bake(MissingName, BuiltInArt.MissingDef)!;
        missing = m;
        return m;
    }
}

/// <summary>
/// One name in the art catalogue, kept by whatever draws it every frame (a skeleton's attachment, a glyph): its sprite
/// is read without the catalogue's lock once resolved, and resolved again after the name is registered anew.
/// </summary>
public sealed class ArtSlot
{
    internal sealed class Resolution
    {
        public readonly Sprite? sprite;
        public Resolution(Sprite? sprite) { this.sprite = sprite; }
    }

    internal readonly string name;
    internal volatile Resolution? resolved;

    internal ArtSlot(string name) { this.name = name; }

    public string Name => name;

    /// <summary>The sprite; null (logged once) when the name is unknown.</summary>
    public Sprite? Sprite => resolved is { } r ? r.sprite : ArtCatalogue.Resolve(this);

    /// <summary>The sprite, or the magenta stand-in.</summary>
    public Sprite SpriteOrMissing => (resolved is { } r ? r.sprite : ArtCatalogue.Resolve(this)) ?? ArtCatalogue.Missing;
}

/// <summary>The few sprites the platform itself needs (plain shapes, the loading screen and the missing stand-in).</summary>
internal static class BuiltInArt
{
    public static readonly SpriteDef MissingDef = new(64, 64, c =>
    {
        var magenta = new Color(1, 0, 1);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                c.FillRect(x * 16, y * 16, 16, 16, ((x + y) & 1) == 0 ? magenta : Color.black);
        c.StrokeRect(0, 0, 64, 64, 4, magenta);
    }) { pixelsPerUnit = 64 };

    public static void RegisterAll()
    {
        Reg("white", new SpriteDef(8, 8, c => c.Clear(Color.white)) { pixelsPerUnit = 8, border = new Vector4(2) });
        Reg("circle", new SpriteDef(128, 128, c => c.FillCircle(64, 64, 63, Color.white)) { pixelsPerUnit = 128 });
        Reg("rounded", new SpriteDef(64, 64, c => c.FillRoundedRect(0, 0, 64, 64, 20, Color.white)) { pixelsPerUnit = 64, border = new Vector4(22) });
        Reg("ring", new SpriteDef(128, 128, c => c.FillRing(64, 64, 63, 53, Color.white)) { pixelsPerUnit = 128 });
        Reg("star", new SpriteDef(128, 128, c => c.FillStar(64, 66, 5, 62, 26, Color.white)) { pixelsPerUnit = 128 });
        Reg("heart", new SpriteDef(128, 128, c => c.FillHeart(64, 64, 120, Color.white)) { pixelsPerUnit = 128 });
        Reg("glow", new SpriteDef(128, 128, c => c.FillCircle(64, 64, 64, Paint.Radial(new Vector2(64, 64), 64, Color.white, Color.white.WithAlpha(0)))) { pixelsPerUnit = 128 });
        Reg(ArtCatalogue.MissingName, MissingDef);
        Reg("loading_bar_bg", new SpriteDef(96, 48, c =>
        {
            c.FillRoundedRect(0, 0, 96, 48, 24, new Color(0.23f, 0.16f, 0.13f, 0.9f));
            c.StrokeRoundedRect(0, 0, 96, 48, 24, 4, new Color(1f, 0.93f, 0.8f));
        }) { border = new Vector4(24, 24, 24, 24) });
        Reg("loading_bar_fill", new SpriteDef(80, 36, c =>
            c.FillRoundedRect(0, 0, 80, 36, 18, Paint.Linear(new Vector2(0, 0), new Vector2(0, 36), new Color(1f, 0.85f, 0.45f), new Color(0.95f, 0.55f, 0.25f))))
            { border = new Vector4(18, 18, 18, 18) });
        Reg("sparkle", new SpriteDef(96, 96, c =>
        {
            c.FillCircle(48, 48, 44, Paint.Radial(new Vector2(48, 48), 44, new Color(1, 1, 0.85f, 0.7f), new Color(1, 1, 0.85f, 0)));
            c.FillStar(48, 48, 4, 46, 9, Color.white);
        }) { pixelsPerUnit = 96 });
    }

    private static void Reg(string name, SpriteDef def) => ArtCatalogue.Register(name, def);
}
