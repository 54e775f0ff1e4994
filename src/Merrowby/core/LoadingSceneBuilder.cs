using Merrowby.Platform.Host;

namespace Merrowby;

/// <summary>Builds the loading scene: the screen shown while the game comes up.</summary>
internal static class LoadingSceneBuilder
{
    public static void Build(Scene scene)
    {
        new SceneObject("LoadingRoot");
    }
}
