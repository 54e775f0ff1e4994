using System.Globalization;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;
using Merrowby.Metagame;

// The design strip's widgets: loading, the cards (kept and dressed again for each task), their marks and the slides.
public partial class UITasksManager
{
    OptionsStrip? optionsStripPart;
    internal OptionsStrip optionsStrip => optionsStripPart ??= new(this);

    public const float OptionButtonsSlideSeconds = 1f, StripRiseSeconds = 0.35f, StripRiseFrom = 300;
    public float optionButtonsXOffset = 40;
    public float acceptOptionButtonOriginalXPosition, cancelOptionButtonOriginalXPosition;

    /// <summary>Every card made so far; only the first as many as the task has designs are shown.</summary>
    public readonly List<TaskOptionFields> taskOptions = new();
    public Button? acceptOptionButton, cancelOptionButton, acceptOptionButtonAd;

    /// <summary>Builds the strip's canvas under the given parent; null is a failed load. Tests swap it.</summary>
    public Func<Transform, SceneObject?>? optionsCanvasLoader;

    internal static SceneObject BuildOptionsCanvas(Transform parent)
    {
        var canvas = new SceneObject("TaskOptionsCanvas", parent);
        Ui.Canvas(canvas, OptionsCanvasOrder);
        return canvas;
    }

    public bool TaskOptionsPanelLoaded => optionsStrip.TaskOptionsPanelLoaded;

    public bool LoadTaskOptionsPanel(Task? task) => optionsStrip.LoadTaskOptionsPanel(task);

    public void UnloadTaskOptionsPanel() => optionsStrip.UnloadTaskOptionsPanel();

    public int ShownOptionCards => optionsStrip.ShownOptionCards;

    /// <summary>The card's picture: the task's own thumbnail for that design when it has one, else the design's first sprite.</summary>
    internal static void DressPicture(TaskOptionFields card, Task task, int i)
    {
        string? sprite = i < task.optionsAltThumbnails.Count && !string.IsNullOrEmpty(task.optionsAltThumbnails[i]) ? task.optionsAltThumbnails[i] : null;
        var sprites = task.optionsSprites[i];
        if (sprite == null || !ArtCatalogue.Has(sprite)) sprite = sprites.Count > 0 && !string.IsNullOrEmpty(sprites[0]) ? sprites[0] : "white";
        card.taskOptionImage.spriteName = sprite;
        card.taskOptionImage.rectTransform.sizeDelta = Fit(sprite, OptionsStripTemplate.CardSize.X - 40);
    }

    /// <summary>The sprite's own proportions inside a square of the given side.</summary>
    internal static Vector2 Fit(string sprite, float side)
    {
        var size = ArtCatalogue.Get(sprite)?.size ?? Vector2.One;
        if (size.X <= 0 || size.Y <= 0) return new Vector2(side, side);
        float k = side / MathF.Max(size.X, size.Y);
        return size * k;
    }

    internal static bool SafeShowAdButton(AdsManager ads)
    {
        try { return ads.ShowAdButton(AdType.UnlockFurniture); }
        catch (Exception e) { Log.Exception(e, "Cafe: the design video's rules could not be read; no video offered"); return false; }
    }

    // The design recorded as chosen counts as bought even where an older save never listed it.
    internal static bool IsOptionBought(ProgressManager pm, TaskID id, int option) =>
        (pm.boughtOptions.TryGetValue(id, out var bought) && bought != null && bought.Contains(option))
        || (pm.chosenOptions.TryGetValue(id, out int recorded) && recorded == option);

    internal static void Slide(RectTransform rt, float x)
    {
        if (!rt.IsAlive) return;
        TweenEngine.Kill(rt);
        rt.DOAnchorPosX(x, OptionButtonsSlideSeconds).SetEase(Ease.OutCubic).SetUpdate(true);
    }
}
