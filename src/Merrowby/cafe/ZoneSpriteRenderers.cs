using Merrowby.Platform.Drawing;

/// <summary>Sprites of a zone that belong to its border with <see cref="zone"/> and go once that zone opens.</summary>
public class ZoneSpriteRenderers
{
    public int zone;
    public List<SpriteRenderer> spriteRenderers = new();
    /// <summary>The authored object names the renderers are found by (again after a template is copied).</summary>
    public List<string> names = new();
}
