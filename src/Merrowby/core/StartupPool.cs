/*
 * Holds plain data: a serialisable prefab and count, and a three-way mode enum.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Transform = Merrowby.Platform.Host.Transform;

public enum StartupPoolMode { Awake = 0, Start = 1, CallManually = 2 }

[Serializable]
public class StartupPool
{
    public int size;
    public SceneObject? prefab;
}
