using System.Collections;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;

/// <summary>Loads cafe objects on demand.</summary>
public class MetagameMemoryManager : Component
{
    /// <summary>Template addresses of the zones from 2 on: element n is zone n + 2.</summary>
    public List<string> zonePrefabs = new();

    public void LoadChristmasController(Action<SceneObject?> callback) => callback(null);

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
