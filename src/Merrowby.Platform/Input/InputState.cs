using System.Numerics;
using Merrowby.Platform.Host;

namespace Merrowby.Platform.Input;

public enum KeyCode
{
    None, Escape, Space, Return, Backspace, Delete, Tab, LeftArrow, RightArrow, UpArrow, DownArrow,
    LeftAlt, RightAlt, LeftShift, RightShift, LeftControl, RightControl, Home, End,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Plus, Minus,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}

/// <summary>
/// Input of one frame, written by the backend (or a test) before the frame runs.
/// Screen positions are in window pixels with the origin at the bottom left, y up.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)KeyCode.Minus + 1;
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] down = new bool[KeyCount];
    private readonly bool[] up = new bool[KeyCount];
    private readonly Touch[] touches = new Touch[2];
    private int touchCount;
    private bool pointerHeld, pointerDown, pointerUp;
    private bool secondaryDown;
    private Vector2 pointer;
    private Vector2 lastPointer;
    private readonly System.Text.StringBuilder typed = new();

    public Vector2 PointerPosition => pointer;
    public bool PointerHeld => pointerHeld;
    public bool PointerDown => pointerDown;
    public bool PointerUp => pointerUp;
    public bool SecondaryDown => secondaryDown;
    public float Wheel { get; private set; }
    public string Typed => typed.ToString();
    public int TouchCount => touchCount;
    public Touch GetTouch(int i) => touches[i];

    /// <summary>Set by the UI when it took this frame's press, so the world beneath never sees it.</summary>
    public bool ConsumedByUi { get; set; }

    public void SetPointer(Vector2 screenPos, bool isHeld)
    {
        lastPointer = pointer;
        pointer = screenPos;
        if (isHeld && !pointerHeld) pointerDown = true;
        if (!isHeld && pointerHeld) pointerUp = true;
        pointerHeld = isHeld;
        // The primary pointer doubles as the first touch.
        if (pointerHeld || pointerUp)
        {
            touchCount = Math.Max(touchCount, 1);
            touches[0] = new Touch
            {
                fingerId = 0,
                position = pointer,
                deltaPosition = pointer - lastPointer,
                phase = pointerDown ? TouchPhase.Began : pointerUp ? TouchPhase.Ended : pointer != lastPointer ? TouchPhase.Moved : TouchPhase.Stationary,
            };
        }
    }

    /// <summary>A second finger (a modifier stands in for it on the desktop, for pinching).</summary>
    public void SetSecondTouch(Vector2? position, TouchPhase phase = TouchPhase.Moved)
    {
        if (position is Vector2 p)
        {
            touches[1] = new Touch { fingerId = 1, position = p, phase = phase };
            touchCount = 2;
        }
        else if (touchCount == 2) touchCount = pointerHeld ? 1 : 0;
    }

    public void SetSecondary(bool pressedThisFrame) => secondaryDown = pressedThisFrame;
    public void AddWheel(float delta) => Wheel += delta;
    public void AddTyped(char c) => typed.Append(c);

    public void SetKey(KeyCode key, bool isHeld)
    {
        int k = (int)key;
        if (isHeld && !held[k]) down[k] = true;
        if (!isHeld && held[k]) up[k] = true;
        held[k] = isHeld;
    }

    public bool GetKey(KeyCode k) => held[(int)k];
    public bool GetKeyDown(KeyCode k) => down[(int)k];
    public bool GetKeyUp(KeyCode k) => up[(int)k];

    internal void EndFrame()
    {
        pointerDown = pointerUp = false;
        secondaryDown = false;
        ConsumedByUi = false;
        Wheel = 0;
        typed.Clear();
        Array.Clear(down);
        Array.Clear(up);
        if (!pointerHeld && touchCount > 0 && touches[0].phase == TouchPhase.Ended) touchCount = touchCount == 2 ? 1 : 0;
        lastPointer = pointer;
    }
}

/// <summary>Input of the current frame for the engine on this thread.</summary>
public static class Input
{
    private static readonly InputState none = new();
    private static InputState S => Engine.Current?.Input ?? none;

    public static Vector3 mousePosition => new(S.PointerPosition, 0);
    public static bool GetMouseButtonDown(int button) => button == 0 ? S.PointerDown : button == 1 && S.SecondaryDown;
    public static bool GetMouseButton(int button) => button == 0 && S.PointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.PointerUp;
    public static float mouseScrollDelta => S.Wheel;
    public static int touchCount => S.TouchCount;
    public static Touch GetTouch(int i) => S.GetTouch(i);
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    public static string inputString => S.Typed;

    /// <summary>The back key (Escape on the desktop).</summary>
    public static bool BackPressed => S.GetKeyDown(KeyCode.Escape);
    public static bool ConsumedByUi { get => S.ConsumedByUi; set => S.ConsumedByUi = value; }
}
