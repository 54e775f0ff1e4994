using System.Collections;
using Merrowby.Platform.Host;

/// <summary>A walking character of the cafe.</summary>
public class AnimatedCharacter : Component
{
    public bool canIdle;
    public void SetCanIdle(bool value) => canIdle = value;
}
