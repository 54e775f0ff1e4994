using Merrowby.Platform.Host;
using Merrowby.Platform.Input;
using Merrowby.Metagame;

/// <summary>A tap on Ziza or Zorir: she says one of her lines.</summary>
public class OnClickTalk : Component, IPointerPressHandler
{
    public AnimatedCharacter? character;

    public void OnPointerPress() => character?.RandomTalk();
}
