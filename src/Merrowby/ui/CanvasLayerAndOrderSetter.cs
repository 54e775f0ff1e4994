using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

namespace Merrowby.UI;

/// <summary>Puts its canvas on its own sorting layer and order, whatever its parent's are.</summary>
public class CanvasLayerAndOrderSetter : Component
{
    public string layerName = "UI";
    public int orderInLayer;

    public override void OnEnable()
    {
        var canvas = gameObject.GetComponent<Canvas>();
        if (canvas == null) return;
        canvas.overrideSorting = true;
        canvas.sortingLayerName = layerName;
        canvas.sortingOrder = orderInLayer;
    }
}
