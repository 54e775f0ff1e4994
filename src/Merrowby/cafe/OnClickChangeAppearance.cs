using Merrowby.Platform.Host;
using Merrowby.Platform.Input;
using Merrowby.Metagame;

/// <summary>A tap on the player dummy at the cash desk: a new dummy with a new look.</summary>
public class OnClickChangeAppearance : Component, IPointerPressHandler
{
    public void OnPointerPress() => GetComponent<AnimatedCharacter>()?.metagameAnimationManager?.CreateRandomizedPlayerDummy();
}
