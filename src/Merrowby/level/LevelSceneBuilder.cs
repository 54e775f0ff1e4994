using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;

namespace Merrowby.Level;

/// <summary>Builds the level scene: its camera and the level controller with the board's field.</summary>
public static class LevelSceneBuilder
{
    // Nine rows of one unit plus a margin fit the camera's height.
    public const float CameraSize = 5.6f;

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.orthographicSize = CameraSize;
        camera.transform.localPosition = new System.Numerics.Vector3(0f, 0f, -10f);

        var root = new SceneObject("LevelManager");
        var field = new SceneObject("GameField", root.transform);
        root.AddComponent<EffectsManager>();
        root.AddComponent<SpineAnimManager>();
        var level = root.AddComponent<LevelManager>();
        level.GameField = field.transform;
    }
}
