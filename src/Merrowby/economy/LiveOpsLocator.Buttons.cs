using System.Numerics;
using Merrowby.Platform.Ui;
using Merrowby.Platform.Host;

// The events' buttons in the heads-up display's two columns.
public static partial class LiveOpsLocator
{
    /// <summary>Cleared while the guided tutorial hides the event buttons; buttons loaded meanwhile stay hidden.</summary>
    static readonly EngineSlot<bool> buttonsRenderedSlot = new(() => true);
    public static ref bool buttonsRendered => ref buttonsRenderedSlot.Ref;

    public const int ButtonRows = 3;
    public const float ButtonTop = 370f, ButtonRowStep = 220f, ButtonEdge = 110f, ButtonColumnStep = 180f;
    // The right column starts under the product card in the top right corner, so it has room for two rows.
    public const int RightButtonRows = 2;
    public const float RightButtonTop = 580f;

    public static void RenderAllButtons(bool active)
    {
        buttonsRendered = active;
        for (int i = 0; i < liveOps.Count; i++) RenderButton(liveOps[i], active);
    }

    /// <summary>Shows an event's button only while the event runs, so showing all never brings back an ended one.</summary>
    public static void RenderButton(ILiveOp op, bool active)
    {
        if (op is LiveOp l && l.ButtonContainer != null) l.RenderButton(active && l.IsAvailable());
    }

    /// <summary>Stacks the shown buttons of each column from the top in the registry's order, three to a column on the left, two on the right.</summary>
    public static void LayoutButtons()
    {
        int left = 0, right = 0;
        for (int i = 0; i < liveOps.Count; i++)
        {
            if (liveOps[i] is not LiveOp l) continue;
            var rt = l.ButtonContainer;
            if (rt == null || !rt.gameObject.activeSelf) continue;
            bool isRight = l.liveOpInfo.buttonSide == ButtonSide.Right;
            int slot = isRight ? right++ : left++;
            int rows = isRight ? RightButtonRows : ButtonRows;
            float x = ButtonEdge + slot / rows * ButtonColumnStep;
            float y = -((isRight ? RightButtonTop : ButtonTop) + slot % rows * ButtonRowStep);
            rt.anchorMin = rt.anchorMax = isRight ? new Vector2(1, 1) : new Vector2(0, 1);
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.anchoredPosition = new Vector2(isRight ? -x : x, y);
        }
    }
}
