using System.Numerics;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// On a 4:3 screen or narrower the terms line stands 300 units in from both edges, clear of the corner buttons;
/// wider screens keep the laid-out edges. Checked again whenever the window changes shape.
/// </summary>
public class TermsPrivacySizeController : Component
{
    public const float fourThirdAspectRatio = 1.3333334f;
    public const float rectTransformLeftFor4_3 = 300f;
    public const float rectTransformRightFor4_3 = 300f;

    public Camera? mainCamera;
    RectTransform? rt;
    Vector2 authoredMin, authoredMax;
    int seenWidth = -1, seenHeight = -1;

    public static bool NeedsInsets(float aspect) => aspect <= fourThirdAspectRatio;

    public override void Start()
    {
        rt = gameObject.GetComponent<RectTransform>();
        if (rt != null) { authoredMin = rt.offsetMin; authoredMax = rt.offsetMax; }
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
        if (rt == null) return;
        float aspect = CanvasScalerAdapter.AspectOf(mainCamera, seenWidth, seenHeight);
        if (NeedsInsets(aspect))
        {
            rt.offsetMin = new Vector2(rectTransformLeftFor4_3, authoredMin.Y);
            rt.offsetMax = new Vector2(-rectTransformRightFor4_3, authoredMax.Y);
        }
        else
        {
            rt.offsetMin = authoredMin;
            rt.offsetMax = authoredMax;
        }
    }
}
