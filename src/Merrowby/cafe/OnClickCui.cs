using Merrowby.Platform.Host;
using Merrowby.Platform.Input;

/// <summary>A tap on the pet: it squeaks.</summary>
public class OnClickCui : Component, IPointerPressHandler
{
    public void OnPointerPress() => SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Tap_Cobaya);
}
