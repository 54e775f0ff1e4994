using Merrowby.Platform;
using Merrowby.Platform.Host;

/// <summary>The glow of the hinted pieces: a soft added light, a halo of the piece's glow colour behind it and a swell
/// to 105 %, two pulses then a rest, looping until stopped. Driven from one clock so nothing is allocated per frame
/// and a stop always leaves the ordinary look.</summary>
public class GlowEffectAnimation : Component
{
    public static readonly Color darkGrey = new(0.15f, 0.15f, 0.15f, 1f);
    public static readonly Color redGlowColor = new(1f, 0.5764706f, 0.5411765f, 0f);
    public static readonly Color lightBlueGlowColor = new(0.6941177f, 0.7137255f, 0.972549f, 0f);
    public static readonly Color purpleGlowColor = new(0.9921569f, 0.7960784f, 0.9843137f, 0f);
    public static readonly Color darkBlueGlowColor = new(0.6509804f, 0.6392157f, 0.9372549f, 0f);
    public static readonly Color greenGlowColor = new(0.8352941f, 0.9843137f, 0.8196079f, 0f);
    public static readonly Color yellowGlowColor = new(1f, 0.9411765f, 0.5502958f, 0f);

    private struct Glow
    {
        public Tile tile;
        public int generation;
        public bool scale;
    }

    private readonly List<Glow> glowing = new();
    private float duration = 0.25f, interval = 1.5f, clock;

    public bool IsGlowing => glowing.Count > 0;

    public static Color GetColorForGlowFromTileColor(TileColor tileColor) => tileColor switch
    {
        TileColor.RED => redGlowColor,
        TileColor.ORANGE => lightBlueGlowColor,
        TileColor.PURPLE => purpleGlowColor,
        TileColor.BLUE => darkBlueGlowColor,
        TileColor.GREEN => greenGlowColor,
        TileColor.YELLOW => yellowGlowColor,
        _ => new Color(0f, 0f, 0f, 1f),
    };

    /// <summary>0 to 1 and back twice in 4 × duration, then still for the interval.</summary>
    public static float Pulse(float t, float duration, float interval)
    {
        float cycle = 4f * duration + interval;
        if (cycle <= 0f) return 0f;
        t %= cycle;
        if (t >= 4f * duration) return 0f;
        t %= 2f * duration;
        return t <= duration ? t / duration : (2f * duration - t) / duration;
    }

    public void PerformGlowEffect(Tile tile, float duration, float interval, bool scaleAnimation)
    {
        if (glowing.Count == 0) clock = 0f;
        this.duration = duration;
        this.interval = interval;
        foreach (var g in glowing) if (g.tile == tile) return;
        var shade = GetColorForGlowFromTileColor(tile.color);
        tile.shadowRenderer.color = shade;
        tile.shadowRenderer.enabled = true;
        glowing.Add(new Glow { tile = tile, generation = tile.generation, scale = scaleAnimation });
        Apply(tile, 0f, scaleAnimation);
    }

    public void StopGlowEffect()
    {
        foreach (var g in glowing) Restore(g.tile);
        glowing.Clear();
    }

    public override void Update() => Tick(LevelManager.Instance is { gameIsPaused: true } ? 0f : Time.deltaTime);

    internal void Tick(float dt)
    {
        if (glowing.Count == 0) return;
        clock += dt;
        float k = Pulse(clock, duration, interval);
        for (int i = glowing.Count - 1; i >= 0; i--)
        {
            var g = glowing[i];
            // A piece taken back by the pool mid-glow goes back to its ordinary look and drops out.
            if (g.tile.recycled || g.tile.generation != g.generation)
            {
                Restore(g.tile);
                glowing.RemoveAt(i);
                continue;
            }
            Apply(g.tile, k, g.scale);
        }
    }

    private static void Apply(Tile t, float k, bool scale)
    {
        t.sprRenderer.fill = darkGrey.r * k;
        var c = t.shadowRenderer.color;
        t.shadowRenderer.color = new Color(c.r, c.g, c.b, k);
        if (scale) t.SetScale(1f + 0.05f * k);
    }

    /// <summary>The ordinary look: no added light, no halo, scale 1.</summary>
    internal static void Restore(Tile t)
    {
        t.sprRenderer.fill = 0f;
        var c = t.shadowRenderer.color;
        t.shadowRenderer.color = new Color(c.r, c.g, c.b, 0f);
        t.shadowRenderer.enabled = false;
        t.SetScale(1f);
    }
}
