using System.Collections;
using Merrowby.Platform.Host;

/// <summary>The cafe's director of characters: passers-by, customers, Ziza and Zorir.</summary>
public class MetagameAnimationManager : Component
{
    public AnimatedCharacter? mainCharacter;
    public bool clientsCanBeCreated = true;
    public bool pedestriansCanBeCreated = true;
    public bool gameLaunched;
    public bool zorirCanIdle;

    public void SetCanIdleZorir(bool value) => zorirCanIdle = value;
    public void PutCharacterInProgressNode(AnimatedCharacter? character) { }
    public IEnumerator PerformPublicistArrival() { yield break; }
}
