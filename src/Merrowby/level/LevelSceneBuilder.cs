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
        cam.backgroundColor = new Merrowby.Platform.Color(0.42f, 0.66f, 0.72f);
        camera.transform.localPosition = new System.Numerics.Vector3(0f, 0f, -10f);

        BoardArt.RegisterAll();
        SpecialsWiring.Wire();
        BoardSound.Sink = static name => { if (SoundManager.Instance != null) Merrowby.Platform.Audio.Sound.PostEvent(name); };
        var hud = new SceneObject("LevelView");
        var view = hud.AddComponent<LevelView>();
        var root = new SceneObject("LevelManager");
        var field = new SceneObject("GameField", root.transform);
        root.AddComponent<EffectsManager>();
        root.AddComponent<SpineAnimManager>();
        var level = root.AddComponent<LevelManager>();
        level.GameField = field.transform;
        level.view = view;
        root.AddComponent<AI>().level = level;
        level.noMoreMatches = NoMoreMatchesController.Build(level);
        // The level's own panels: settings, exit, buying a power-up, giving up, the gift and the lessons.
        GUIEvents.Create(level);
        GUIEvents.Wire();
        // Added after the controller, so a press taken by the controller is measured by the pieces in the same frame.
        root.AddComponent<TileUpdateManager>();
        SpecialsWiring.AddTo(root, level);
    }

    /// <summary>How the scene flow hands a loaded level over; wired once when the game registers its scenes.</summary>
    public static void WireSceneFlow()
    {
        LevelStartHooks.PrepareBoosters = static (lm, info) => lm.PrepareBoosters(info);
        LevelStartHooks.LaunchGoalsBeforeLevelAnimation = static lm => lm.LaunchGoalsBeforeLevelAnimation();
    }
}
