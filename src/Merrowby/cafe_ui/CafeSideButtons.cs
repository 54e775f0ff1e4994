using System.Numerics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;
using Merrowby.UI;

/// <summary>
/// The cafe's sliding buttons: the play button drops below the screen and the two side columns slide off their
/// edges whenever the heads-up display hides its buttons. The columns cover the screen like the panels' parent,
/// so what is loaded into them sits where it would without them.
/// </summary>
public static class CafeSideButtons
{
    public const string PlayButtonName = "CafePlayButton";
    public const float ColumnSlide = 520f, PlaySlide = 340f;

    public static void Attach(UIManager ui)
    {
        var root = ui.transform;
        ui.leftButtons ??= Column("LeftButtons", root, -ColumnSlide, ui.buttonsTweenDuration).transform;
        ui.rightButtons ??= Column("RightButtons", root, ColumnSlide, ui.buttonsTweenDuration).transform;
        ui.GetComponent<UITasksManager>()?.BuildTaskListButton(ui.rightButtons);
        var play = root.Find(PlayButtonName)?.gameObject.GetComponent<RectTransform>();
        if (play != null) AnchoredPosAdapter.Attach(play, Vector2.Zero, new Vector2(0, -PlaySlide), ui.buttonsTweenDuration);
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
