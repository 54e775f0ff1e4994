using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Merrowby.Platform.Input;
using Raylib_cs;

namespace Merrowby.Platform.RaylibBackend;

/// <summary>
/// The window's own button, key and cursor events, in the order they happened. Raylib only keeps each button's
/// state once a frame, so a press and a release between two frames (a touchpad tap, a fast click, a synthetic
/// click) never show. Its window library reports every one through callbacks; these are installed beside raylib's,
/// which they call first so raylib's own state stays right.
/// </summary>
internal static unsafe class WindowEvents
{
    private const int Release = 0, Press = 1;
    private const int ButtonLeft = 0, ButtonRight = 1;

    private static readonly string[] Needed =
    {
        "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "glfwSetKeyCallback", "glfwGetCursorPos",
    };

    private struct Raw
    {
        public InputEventKind kind;
        public Vector2 window; // window pixels, top left, y down
        public KeyCode key;
        public double time;
    }

    private static readonly List<Raw> pending = new();
    private static Dictionary<int, KeyCode> keyMap = new();
    private static nint prevButton, prevCursor, prevKey;
    private static Vector2 cursor;

    /// <summary>Whether the callbacks are in; without them the host polls raylib's per-frame state.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Installs the callbacks on raylib's window. False (said once in the log) when the window library
    /// cannot be reached in this build of raylib.</summary>
    public static bool TryInstall(IEnumerable<(KeyCode code, KeyboardKey key)> keys)
    {
        if (Installed) return true;
        string? why = null;
        try { why = Install(keys); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or InvalidOperationException)
        {
            why = e.Message;
        }
        if (why != null)
        {
            Log.Once("window-events", LogLevel.Warning, $"Input: the window's own events cannot be reached ({why}); buttons and keys are read once a frame, so very quick taps may be missed");
            return false;
        }
        Installed = true;
        return true;
    }

    private static string? Install(IEnumerable<(KeyCode code, KeyboardKey key)> keys)
    {
        if (!OperatingSystem.IsLinux()) return "only known on Linux";
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return "the raylib library is not loaded";
        if (!NativeLibrary.TryGetExport(lib, "InitWindow", out var initWindow)) return "raylib has no InitWindow";
        var dladdr = DlAddr();
        if (dladdr == null) return "dladdr is missing";
        Dl_info info;
        if (dladdr(initWindow, &info) == 0 || info.dli_fname == 0) return "the raylib library's file is unknown";
        var path = Marshal.PtrToStringUTF8(info.dli_fname);
        if (string.IsNullOrEmpty(path)) return "the raylib library's file is unknown";
        var names = new List<string>(Needed) { "InitWindow" };
        var syms = ElfSymbols.Find(path, names);
        if (syms == null) return $"{Path.GetFileName(path)} could not be read";
        foreach (var n in names) if (!syms.ContainsKey(n)) return $"{Path.GetFileName(path)} does not name {n}";
        // The file must be the image in memory: its own InitWindow must land where the loader put it.
        nint fbase = info.dli_fbase;
        nint Addr(string n) => (nint)((ulong)fbase + syms[n]);
        if (Addr("InitWindow") != initWindow) return $"{Path.GetFileName(path)} does not match the loaded library";

        var getContext = (delegate* unmanaged[Cdecl]<nint>)Addr("glfwGetCurrentContext");
        var window = getContext();
        if (window == 0) return "no current window";

        keyMap = new Dictionary<int, KeyCode>();
        foreach (var (code, key) in keys) keyMap[(int)key] = code;
        double x, y;
        ((delegate* unmanaged[Cdecl]<nint, double*, double*, void>)Addr("glfwGetCursorPos"))(window, &x, &y);
        cursor = new Vector2((float)x, (float)y);

        prevButton = ((delegate* unmanaged[Cdecl]<nint, nint, nint>)Addr("glfwSetMouseButtonCallback"))(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
        prevCursor = ((delegate* unmanaged[Cdecl]<nint, nint, nint>)Addr("glfwSetCursorPosCallback"))(window, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnCursor);
        prevKey = ((delegate* unmanaged[Cdecl]<nint, nint, nint>)Addr("glfwSetKeyCallback"))(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
        return null;
    }

    /// <summary>Hands what came since the last frame to the game's input queue, in view pixels (bottom left, y up).</summary>
    public static void Drain(InputState input, int viewX, int viewY, int viewHeight)
    {
        foreach (var r in pending)
            input.Enqueue(new InputEvent(r.kind, new Vector2(r.window.X - viewX, viewHeight - (r.window.Y - viewY)), r.key, r.time));
        pending.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (prevButton != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)prevButton)(window, button, action, mods);
        try
        {
            if (button == ButtonLeft && action is Press or Release)
                Add(action == Press ? InputEventKind.PointerDown : InputEventKind.PointerUp, KeyCode.None);
            else if (button == ButtonRight && action == Press) Add(InputEventKind.SecondaryDown, KeyCode.None);
        }
        catch (Exception) { /* nothing may unwind into the window library */ }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnCursor(nint window, double x, double y)
    {
        if (prevCursor != 0) ((delegate* unmanaged[Cdecl]<nint, double, double, void>)prevCursor)(window, x, y);
        try
        {
            cursor = new Vector2((float)x, (float)y);
            Add(InputEventKind.PointerMove, KeyCode.None);
        }
        catch (Exception) { }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (prevKey != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)prevKey)(window, key, scancode, action, mods);
        try
        {
            // Repeats are not new presses.
            if (action is Press or Release && keyMap.TryGetValue(key, out var code))
                Add(action == Press ? InputEventKind.KeyDown : InputEventKind.KeyUp, code);
        }
        catch (Exception) { }
    }

    private static void Add(InputEventKind kind, KeyCode key)
    {
        if (kind == InputEventKind.PointerMove && pending.Count > 0 && pending[^1].kind == InputEventKind.PointerMove) pending.RemoveAt(pending.Count - 1);
        pending.Add(new Raw { kind = kind, window = cursor, key = key, time = Raylib.GetTime() });
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Dl_info
    {
        public nint dli_fname;
        public nint dli_fbase;
        public nint dli_sname;
        public nint dli_saddr;
    }

    // In the C library since glibc 2.34, in libdl before.
    private static delegate* unmanaged[Cdecl]<nint, Dl_info*, int> DlAddr()
    {
        foreach (var name in new[] { "libc.so.6", "libdl.so.2" })
            if (NativeLibrary.TryLoad(name, out var h) && NativeLibrary.TryGetExport(h, "dladdr", out var f))
                return (delegate* unmanaged[Cdecl]<nint, Dl_info*, int>)f;
        return null;
    }
}
