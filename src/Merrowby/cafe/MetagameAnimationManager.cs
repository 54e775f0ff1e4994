using System.Collections;
using Merrowby.Platform.Host;

/// <summary>The cafe's director of characters: passers-by, customers, Ziza and Zorir.</summary>
public class MetagameAnimationManager : Component
{
    public AnimatedCharacter? mainCharacter;
    public AnimatedCharacter? friendCharacter;
    public List<AnimatedCharacter> clientsInShop = new();
    public List<AnimatedCharacter> pedestrians = new();
    public bool clientsCanBeCreated = true;
    public bool pedestriansCanBeCreated = true;
    public bool gameLaunched;
    public bool zorirCanIdle;
    /// <summary>The walk graph, built once every open zone is drawn.</summary>
    public NavigationMap? navMap;

    public void SetCanIdleZorir(bool value) => zorirCanIdle = value;
    public void PutCharacterInProgressNode(AnimatedCharacter? character) { }
    public IEnumerator PerformPublicistArrival() { yield break; }
}
