using System.Numerics;
using Merrowby.Platform.Input;

namespace Merrowby.Platform.Host;

/// <summary>Runs the engine without a window: fixed 1/60 s frames, no drawing, scripted input.</summary>
public sealed class HeadlessHost
{
    public const float FrameDelta = 1f / 60f;

    public Engine Engine { get; }

    private HeadlessHost(Engine engine) { Engine = engine; }

    public static HeadlessHost Create(TimeProvider? clock = null, int seed = 1, int width = 1280, int height = 720)
    {
        var e = new Engine(clock, seed);
        e.Screen.width = width;
        e.Screen.height = height;
        return new HeadlessHost(e);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(FrameDelta);
    }

    /// <summary>Steps until the condition holds (checked before each frame); false when it never did.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void PointerMove(Vector2 screen) => Engine.Input.SetPointer(screen, Engine.Input.PointerHeld);
    public void PointerPress(Vector2 screen) => Engine.Input.SetPointer(screen, true);
    public void PointerRelease(Vector2 screen) => Engine.Input.SetPointer(screen, false);

    /// <summary>Press, then release one frame later.</summary>
    public void Tap(Vector2 screen)
    {
        PointerPress(screen);
        Step();
        PointerRelease(screen);
        Step();
    }

    /// <summary>Press at one point, move to another over some frames, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 6)
    {
        PointerPress(from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        PointerRelease(to);
        Step();
    }

    public void PressKey(KeyCode key)
    {
        Engine.Input.SetKey(key, true);
        Step();
        Engine.Input.SetKey(key, false);
        Step();
    }

    /// <summary>Queues input as the window reports it: the frames to come take it in order.</summary>
    public void Queue(InputEventKind kind, Vector2 position = default, KeyCode key = KeyCode.None) =>
        Engine.Input.Enqueue(new InputEvent(kind, position, key));

    /// <summary>A press and its release that arrive together, between two frames (a touchpad tap, a fast click).</summary>
    public void QueueClick(Vector2 screen)
    {
        Queue(InputEventKind.PointerDown, screen);
        Queue(InputEventKind.PointerUp, screen);
    }

    /// <summary>A key's press and release that arrive together, between two frames.</summary>
    public void QueueKeyTap(KeyCode key)
    {
        Queue(InputEventKind.KeyDown, key: key);
        Queue(InputEventKind.KeyUp, key: key);
    }

    public void Quit() => Engine.SendQuit();
}
