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

public enum InputEventKind { PointerMove, PointerDown, PointerUp, SecondaryDown, KeyDown, KeyUp }

/// <summary>One thing the window reported, in the order it happened. Positions are in the same pixels as
/// <see cref="InputState.PointerPosition"/>; the time (seconds, any origin) is for diagnostics.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, KeyCode Key = KeyCode.None, double Time = 0);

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
    private readonly List<InputEvent> queued = new();
    private int head;
    private readonly bool[] keyChanged = new bool[KeyCount];
    private bool drained;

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

    /// <summary>Events waiting for the frames to come.</summary>
    public int QueuedCount => queued.Count - head;

    /// <summary>Queues what the window reported; the next frames take it in order (see <see cref="ApplyQueued"/>).
    /// Main thread only.</summary>
    public void Enqueue(in InputEvent e)
    {
        // Only the last of a run of moves matters to anyone, and it keeps the queue short at slow frames.
        if (e.Kind == InputEventKind.PointerMove && queued.Count > head && queued[^1].Kind == InputEventKind.PointerMove) queued[^1] = e;
        else queued.Add(e);
    }

    /// <summary>
    /// Takes queued events into this frame's state, in order, until one would be a second change of the same
    /// button or key: a press and its release that came between two frames become a press in this frame and the
    /// release in the next, so every consumer sees both. Moves after a change wait too, so a press is seen where
    /// it happened and a release where it let go. Runs once a frame; later calls in the same frame do nothing.
    /// </summary>
    public void ApplyQueued()
    {
        if (drained) return;
        drained = true;
        if (head == queued.Count) return;
        Array.Clear(keyChanged);
        var pos = pointer;
        bool isHeld = pointerHeld, pointerChanged = false, pointerTouched = false;
        for (; head < queued.Count; head++)
        {
            var e = queued[head];
            switch (e.Kind)
            {
                case InputEventKind.PointerMove:
                    if (pointerChanged) goto done;
                    pos = e.Position;
                    pointerTouched = true;
                    break;
                case InputEventKind.PointerDown:
                case InputEventKind.PointerUp:
                    if (pointerChanged) goto done;
                    pos = e.Position;
                    pointerTouched = true;
                    bool press = e.Kind == InputEventKind.PointerDown;
                    // A press while already held (or a release while free) only moves the pointer.
                    if (press != isHeld) { isHeld = press; pointerChanged = true; }
                    break;
                case InputEventKind.SecondaryDown:
                    if (secondaryDown) goto done;
                    secondaryDown = true;
                    break;
                case InputEventKind.KeyDown:
                case InputEventKind.KeyUp:
                    int k = (int)e.Key;
                    if (k <= 0 || k >= KeyCount) break;
                    if (keyChanged[k]) goto done;
                    bool down = e.Kind == InputEventKind.KeyDown;
                    if (held[k] != down) { keyChanged[k] = true; SetKey(e.Key, down); }
                    break;
            }
        }
        done:
        if (head == queued.Count) { queued.Clear(); head = 0; }
        if (pointerTouched) SetPointer(pos, isHeld);
    }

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
        drained = false;
        pointerDown = pointerUp = false;
        secondaryDown = false;
        ConsumedByUi = false;
        Wheel = 0;
        typed.Clear();
        Array.Clear(down);
        Array.Clear(up);
        if (!pointerHeld && touchCount > 0 && touches[0].phase == TouchPhase.Ended) touchCount = touchCount == 2 ? 1 : 0;
        // A held pointer that reports nothing next frame has stood still (queued input sends only changes).
        if (pointerHeld) { touches[0].deltaPosition = Vector2.Zero; touches[0].phase = TouchPhase.Stationary; }
        lastPointer = pointer;
    }
}

/// <summary>Input of the current frame for the engine on this thread.</summary>
public static class Input
{
    static readonly EngineSlot<InputState> noneSlot = new(() => new());
    private static InputState none => noneSlot.Value;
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
