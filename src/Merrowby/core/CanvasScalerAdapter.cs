using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// On a screen wider than 16:9 the canvas follows the height, so nothing laid out for 1920x1080 falls off the top
/// or bottom; otherwise the canvas keeps its own matching. Checked again whenever the window changes shape.
/// </summary>
public class CanvasScalerAdapter : Component
{
    public const float SixteenByNine = 1.7777778f;

    public Camera? mainCamera;
    CanvasScaler? scaler;
    float authoredMatch;
    int seenWidth = -1, seenHeight = -1;

    public static float MatchFor(float aspect, float authoredMatch) => aspect > SixteenByNine ? 1f : authoredMatch;

    public override void Start()
    {
        scaler = gameObject.GetComponent<CanvasScaler>();
        // Read at start, after the builder has set its own matching.
        if (scaler != null) authoredMatch = scaler.matchWidthOrHeight;
        Apply();
    }

    public override void Update()
    {
        if (Screen.width != seenWidth || Screen.height != seenHeight) Apply();
    }

    void Apply()
    {
        seenWidth = Screen.width;
        seenHeight = Screen.height;
        if (scaler == null) return;
        float aspect = AspectOf(mainCamera, seenWidth, seenHeight);
        scaler.matchWidthOrHeight = MatchFor(aspect, authoredMatch);
    }

    /// <summary>Width over height: the camera's when it lives, else the screen's, else 16:9.</summary>
    public static float AspectOf(Camera? camera, int width, int height)
    {
        if (camera != null && camera.IsAlive) return camera.aspect;
        return height > 0 ? width / (float)height : SixteenByNine;
    }
}
