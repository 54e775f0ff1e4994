using Merrowby.Platform;

/// <summary>What a board object shows: a sprite name from the art catalogue, its draw order and tint.
/// The board's drawing reads these each frame; the model never needs a window.</summary>
public sealed class SpriteHandle
{
    public string? sprite;
    public int sortingOrder;
    public bool enabled = true;
    public bool flipX;
    public Color color = new(1f, 1f, 1f, 1f);
    /// <summary>Light added toward white, 0 to 1 (the hint's glow).</summary>
    public float fill;
    /// <summary>A skeleton that draws in place of the sprite while the sprite is <see cref="skeletonFor"/>.</summary>
    public Merrowby.Platform.Skeletal.SkeletonAnimation? skeleton;
    public string? skeletonFor;
}
