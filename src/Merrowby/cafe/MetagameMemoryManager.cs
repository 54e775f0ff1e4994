using System.Collections;
using Merrowby.Platform.Host;

/// <summary>Loads cafe objects on demand.</summary>
public class MetagameMemoryManager : Component
{
    public void LoadChristmasController(Action<SceneObject?> callback) => callback(null);
}
