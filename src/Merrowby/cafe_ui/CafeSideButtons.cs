using System.Numerics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;
using Merrowby.UI;

/// <summary>
/// The cafe's side columns slide off their edges whenever the heads-up display hides its buttons. The columns cover the screen like the panels' parent,
/// so what is loaded into them sits where it would without them.
/// </summary>
public static class CafeSideButtons
{
    public const string PlayButtonName = "CafePlayButton";
    public const float ColumnSlide = 520f;

    public static void Attach(UIManager ui)
    {
        var root = ui.transform;
        ui.leftButtons ??= Column("LeftButtons", root, -ColumnSlide, ui.buttonsTweenDuration).transform;
        ui.rightButtons ??= Column("RightButtons", root, ColumnSlide, ui.buttonsTweenDuration).transform;
        // Play, the notebook button and the sign switch slide by the HUD's own table.
        ui.BuildHud();
    }

    static RectTransform Column(string name, Transform parent, float hiddenX, float duration)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.StretchToParent();
        // Below the panels, which must cover the side buttons.
        var panels = parent.Find("Panels");
        if (panels != null) rt.transform.SetSiblingIndex(panels.GetSiblingIndex());
        AnchoredPosAdapter.Attach(rt, Vector2.Zero, new Vector2(hiddenX, 0), duration);
        return rt;
    }
}
