namespace Merrowby.Platform.Drawing;

public enum BlendMode : byte { Alpha, Additive }

/// <summary>
/// Named values a renderer's look reads. "_FillPhase" (0..1) blends the sprite towards "_FillColor" (white unless set);
/// other names are kept for whoever reads them.
/// </summary>
public sealed class Material
{
    public const string FillPhase = "_FillPhase";
    public const string FillColor = "_FillColor";

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    public string name { get; set; } = "Material";
    private BlendMode blend;

    public BlendMode blendMode
    {
        get => blend;
        set { if (blend != value) { blend = value; revision++; } }
    }

    /// <summary>Bumped when anything a sprite draws with changes, so unchanged sprites keep last frame's quad.</summary>
    internal int revision;

    // The fill is read for every sprite every frame, so it is kept beside the dictionaries.
    internal float fillPhase;
    internal Color fillColor = Color.white;

    public Material() { }

    public Material(Material source)
    {
        name = source.name;
        blendMode = source.blendMode;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        fillPhase = source.fillPhase;
        fillColor = source.fillColor;
    }

    public void SetFloat(string property, float value)
    {
        floats[property] = value;
        if (property == FillPhase) { fillPhase = Math.Clamp(value, 0f, 1f); revision++; }
    }

    public float GetFloat(string property) => floats.TryGetValue(property, out var v) ? v : 0f;

    public void SetColor(string property, Color value)
    {
        colors[property] = value;
        if (property == FillColor) { fillColor = value; revision++; }
    }

    public Color GetColor(string property) =>
        colors.TryGetValue(property, out var c) ? c : property == FillColor ? Color.white : Color.clear;

    public bool HasProperty(string property) => floats.ContainsKey(property) || colors.ContainsKey(property);
}

/// <summary>The named sorting layers, back to front.</summary>
public static class SortingLayer
{
    public static readonly string[] layers = { "Default", "Background", "Board", "Pieces", "Effects", "UI", "MaskLayer" };

    /// <summary>Position of a layer in the drawing order; unknown names fall back to "Default" (logged once).</summary>
    public static int GetLayerValueFromName(string name)
    {
        for (int i = 0; i < layers.Length; i++) if (layers[i] == name) return i;
        Log.Once("sorting-layer:" + name, LogLevel.Warning, $"Unknown sorting layer '{name}'; drawing it on 'Default'.");
        return 0;
    }

    public static string NameOf(int value) => value >= 0 && value < layers.Length ? layers[value] : layers[0];

    /// <summary>A mask with one bit per layer, for camera culling.</summary>
    public static int MaskOf(IEnumerable<string> names)
    {
        int m = 0;
        foreach (var n in names) m |= 1 << GetLayerValueFromName(n);
        return m;
    }

    public const int AllLayers = ~0;
}
