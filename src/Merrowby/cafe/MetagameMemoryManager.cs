using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;

/// <summary>Loads cafe objects on demand.</summary>
public class MetagameMemoryManager : Component
{
    /// <summary>Template addresses of the zones from 2 on: element n is zone n + 2.</summary>
    public List<string> zonePrefabs = new();
    /// <summary>Where the loaded characters go.</summary>
    public Transform? charactersParent;
    public List<Vector3> guineaPigMovePoints = new();

    /// <summary>Where the festive decoration stands: the cafe front.</summary>
    public Vector3 christmasFront;

    public void LoadChristmasController(Action<SceneObject?> callback) => callback(ChristmasDecorationBuilder.Build(null, christmasFront));

    /// <summary>Zorir, built in place; the callback runs at once.</summary>
    public void LoadZorir(Action<SceneObject?> callback)
    {
        var z = CharacterFactory.Create(CharacterFactory.Zorir, charactersParent ?? transform);
        callback(z.gameObject);
    }

    /// <summary>The pet; none when its route has fewer than two points.</summary>
    public void LoadGuineaPig(Action<SceneObject?> callback)
    {
        if (guineaPigMovePoints.Count < 2)
        {
            Log.Error("Cafe: the pet has no route; it is not loaded.");
            callback(null);
            return;
        }
        callback(CharacterFactory.CreatePet(charactersParent ?? transform, guineaPigMovePoints, purchased: false).gameObject);
    }

    public void LoadPurchasedGuineaPig(Action<SceneObject?> callback) =>
        callback(guineaPigMovePoints.Count < 2 ? null : CharacterFactory.CreatePet(charactersParent ?? transform, guineaPigMovePoints, purchased: true).gameObject);

    /// <summary>
    /// Instantiates zone nZone's template; the callback runs on the main thread, with no result when the zone has
    /// no template or the template cannot be built.
    /// </summary>
    public ContentHandle<SceneObject>? LoadZone(int nZone, Action<ContentHandle<SceneObject>> callback)
    {
        int k = nZone - 2;
        if (k < 0 || k >= zonePrefabs.Count || string.IsNullOrEmpty(zonePrefabs[k]))
        {
            Log.Error($"Cafe: zone {nZone} has no template to load.");
            var none = Templates.InstantiateAsync("Cafe/NoZone" + nZone, null, callback);
            return none;
        }
        return Templates.InstantiateAsync(zonePrefabs[k], null, callback);
    }
}
