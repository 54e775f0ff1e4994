using System.Numerics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;
using Merrowby.Platform.Tweens;

/// <summary>A tap on a bouncy object: it punches its scale.</summary>
public class OnClickPunchScale : Component, IPointerPressHandler
{
    public void OnPointerPress()
    {
        // A second tap mid-punch starts from the resting scale, not a punched one.
        transform.DOKill(true);
        transform.DOPunchScale(new Vector3(0.1f, 0.1f, 1), 0.5f, 7, 1);
    }
}
