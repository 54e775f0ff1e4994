using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>Shows one of its sprites at random each time it is enabled; with none authored the image keeps its sprite.</summary>
public class ChooseRandomMatchSprite : Component
{
    public List<string> matchSprites = new();
    public Image? image;

    public override void OnEnable()
    {
        image ??= gameObject.GetComponent<Image>();
        if (image == null) return;
        if (matchSprites.Count == 0)
        {
            Log.Once("random-sprite:" + name, LogLevel.Warning, $"Art: \"{name}\" has no sprites to choose from; it keeps its own");
            return;
        }
        image.spriteName = matchSprites[GameRandom.Range(0, matchSprites.Count)];
    }
}
