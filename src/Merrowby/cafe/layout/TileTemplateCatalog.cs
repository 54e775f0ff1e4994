using Merrowby.Platform;
using Merrowby.Platform.Content;

/// <summary>
/// The cafe's piece templates: each a named sprite (its pivot is the sprite's own), and named sets of templates
/// that wall strips lay.
/// </summary>
public class TileTemplateCatalog
{
    public class TemplateRecord
    {
        public string sprite = "";
        public float[]? color;
    }

    public Dictionary<string, TemplateRecord> tiles = new();
    public Dictionary<string, Dictionary<string, string>> pieceSets = new();

    public const string Path = "Cafe/TileTemplates";

    readonly Dictionary<string, TileFields> built = new();

    public static TileTemplateCatalog Load() => Resources.Load<TileTemplateCatalog>(Path) ?? new TileTemplateCatalog();

    public bool Has(string? name) => !string.IsNullOrEmpty(name) && tiles.ContainsKey(name);

    /// <summary>The sprite size of a template, in sprite units, without building it.</summary>
    public System.Numerics.Vector2 SizeOf(string name) =>
        tiles.TryGetValue(name, out var rec) ? Merrowby.Platform.Drawing.ArtCatalogue.Get(rec.sprite)?.size ?? default : default;

    /// <summary>The template of that name, built once; none (logged) when the catalogue lacks it.</summary>
    public TileFields? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (built.TryGetValue(name, out var t) && t.IsAlive) return t;
        if (!tiles.TryGetValue(name, out var rec))
        {
            Log.Once("cafe-template:" + name, LogLevel.Error, $"Cafe: no piece template named '{name}'.");
            return null;
        }
        t = TileFields.Template(name, rec.sprite, CafeColors.From(rec.color));
        built[name] = t;
        return t;
    }
}
