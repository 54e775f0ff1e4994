using System.Numerics;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;
using Raylib_cs;

namespace Merrowby.Platform.RaylibBackend;

public sealed class RaylibHostOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public string Title { get; set; } = "Merrowby";
    /// <summary>Stop after this many frames through the normal quit path.</summary>
    public int? FrameLimit { get; set; }
    /// <summary>PNG of the last frame, written just before stopping.</summary>
    public string? ScreenshotPath { get; set; }
    public string? FontPath { get; set; }
    /// <summary>Characters the font must carry (the translations' glyphs); ASCII is always included.</summary>
    public IEnumerable<char>? Glyphs { get; set; }
    public bool VSync { get; set; } = true;
    public int TargetFps { get; set; } = 60;
    /// <summary>Sound output to pump each frame and close at the end.</summary>
    public RaylibSoundOutput? Sound { get; set; }
    /// <summary>When set, each frame moves the game on by this many seconds whatever the wall clock did: a test that
    /// holds the window between frames still sees the game's time pass as its frames count it.</summary>
    public float? FixedDelta { get; set; }
    /// <summary>Runs after the engine frame has drawn into the view, before it reaches the window (the FPS harness uses it).</summary>
    public Action? AfterFrame { get; set; }
}

/// <summary>
/// The desktop window: runs the engine's frames, feeds it input and window events, and draws its draw list into a
/// 16:9 view letterboxed inside the window.
/// </summary>
public static class RaylibHost
{
    public const int ReferenceWidth = 1920;
    public const int ReferenceHeight = 1080;

    public const int ExitOk = 0;
    public const int ExitNoDisplay = 2;
    public const int ExitNoGraphics = 3;

    private static readonly (KeyCode code, KeyboardKey key)[] Keys = BuildKeyMap();

    public static int Run(Engine engine, RaylibHostOptions o)
    {
        bool window = false;
        try
        {
            int code = OpenWindow(o);
            if (code != ExitOk) return code;
            window = true;
            return Loop(engine, o);
        }
        finally
        {
            // The sound output is closed on every way out, early ones included.
            o.Sound?.Dispose();
            if (window) Raylib.CloseWindow();
        }
    }

    private static int OpenWindow(RaylibHostOptions o)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Log.Error("No display: neither DISPLAY nor WAYLAND_DISPLAY is set. Run with --headless, or under xvfb-run.");
            return ExitNoDisplay;
        }
        try
        {
            RaylibTrace.Install();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = ConfigFlags.ResizableWindow;
            if (o.VSync) flags |= ConfigFlags.VSyncHint;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(o.Width, o.Height, o.Title);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Error($"The graphics library could not be loaded ({e.Message}). Is OpenGL (Mesa) installed?");
            return ExitNoGraphics;
        }
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (no OpenGL 3.3 context?). Try LIBGL_ALWAYS_SOFTWARE=1, or --headless.");
            return ExitNoGraphics;
        }
        return ExitOk;
    }

    private static int Loop(Engine engine, RaylibHostOptions o)
    {
        // Escape is the game's back key, never a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        WindowEvents.TryInstall(Keys);
        Raylib.SetTargetFPS(o.TargetFps);
        Rlgl.DisableBackfaceCulling();

        var font = LoadFont(o);
        var world = RenderWorld.Of(engine);
        world.Metrics = new RaylibFontMetrics(font);
        using var renderer = new RaylibRenderer(font);
        var view = new Viewport();
        view.Update(engine);

        engine.Render = () => renderer.Draw(world.Build(view.Width, view.Height), view.Target);

        bool hadFocus = false, focused = true, minimised = false, fullscreen = false;
        int frames = 0;
        try
        {
            while (true)
            {
                if (Raylib.WindowShouldClose()) { engine.SendQuit(); break; }

                // Focus is only reported lost once the window has had it: a bare X server may never give it.
                bool f = Raylib.IsWindowFocused();
                if (f) hadFocus = true;
                if (hadFocus && f != focused) { focused = f; engine.SendFocus(f); }
                bool m = Raylib.IsWindowMinimized();
                if (m != minimised) { minimised = m; engine.SendPause(m); }

                view.Update(engine);
                var input = engine.Input;
                PollInput(input, view);
                bool alt = input.GetKey(KeyCode.LeftAlt) || input.GetKey(KeyCode.RightAlt);
                if (input.GetKeyDown(KeyCode.F11) || (alt && input.GetKeyDown(KeyCode.Return))) engine.Screen.fullScreen = !engine.Screen.fullScreen;
                if (engine.Screen.fullScreen != fullscreen)
                {
                    Raylib.ToggleBorderlessWindowed();
                    fullscreen = engine.Screen.fullScreen;
                    view.Update(engine);
                }
                o.Sound?.Update();

                Raylib.BeginDrawing();
                engine.Frame(o.FixedDelta ?? Raylib.GetFrameTime());
                o.AfterFrame?.Invoke();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                Raylib.DrawTexturePro(view.Target.Texture,
                    new Rectangle(0, 0, view.Width, -view.Height),
                    new Rectangle(view.X, view.Y, view.Width, view.Height),
                    Vector2.Zero, 0, Raylib_cs.Color.White);
                Raylib.EndDrawing();
                frames++;

                bool limit = o.FrameLimit is int n && frames >= n;
                if (limit || engine.QuitRequested)
                {
                    if (o.ScreenshotPath != null) SaveScreenshot(view.Target, o.ScreenshotPath);
                    engine.SendQuit();
                    break;
                }
            }
        }
        finally
        {
            engine.Render = null;
            world.Metrics = ApproxFontMetrics.Instance;
            view.Dispose();
            if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
        }
        return ExitOk;
    }

    private static Vector2? pinchCentre;

    private static void PollInput(InputState input, Viewport view)
    {
        if (WindowEvents.Installed) WindowEvents.Drain(input, view.X, view.Y, view.Height);
        else
        {
            // Without the window's events: its state once a frame.
            input.SetPointer(ToView(Raylib.GetMousePosition(), view), Raylib.IsMouseButtonDown(MouseButton.Left));
            input.SetSecondary(Raylib.IsMouseButtonPressed(MouseButton.Right));
            foreach (var (code, key) in Keys) input.SetKey(code, Raylib.IsKeyDown(key));
        }
        input.ApplyQueued();
        var p = input.PointerPosition;
        bool held = input.PointerHeld;
        // Ctrl+drag stands in for a pinch: a second finger mirrors the pointer about a point just left of where the drag began.
        bool ctrl = input.GetKey(KeyCode.LeftControl) || input.GetKey(KeyCode.RightControl);
        if (held && ctrl)
        {
            bool began = pinchCentre == null;
            pinchCentre ??= p - new Vector2(60, 0); // start the fingers apart so the spread is never zero
            input.SetSecondTouch(2 * pinchCentre.Value - p, began ? TouchPhase.Began : TouchPhase.Moved);
        }
        else if (pinchCentre != null)
        {
            pinchCentre = null;
            input.SetSecondTouch(null);
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddWheel(wheel);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c <= 0xFFFF) input.AddTyped((char)c);
            else foreach (var ch in char.ConvertFromUtf32(c)) input.AddTyped(ch);
        }
    }

    /// <summary>Window pixels (top left, y down) to view pixels (bottom left, y up).</summary>
    private static Vector2 ToView(Vector2 window, Viewport view) => new(window.X - view.X, view.Height - (window.Y - view.Y));

    private static Font LoadFont(RaylibHostOptions o)
    {
        var set = new SortedSet<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        foreach (var c in "…’‘“”–—•€£×·°«»¡¿") set.Add(c);
        // Friends' names come from outside the texts: the accented Latin letters are always there.
        for (int c = 0xA0; c < 0x180; c++) set.Add(c);
        if (o.Glyphs != null) foreach (var c in o.Glyphs) if (c >= 32 && !char.IsSurrogate(c)) set.Add(c);
        if (string.IsNullOrEmpty(o.FontPath) || !File.Exists(o.FontPath))
        {
            Log.Error($"Font file '{o.FontPath}' not found; using the built-in bitmap font.");
            return Raylib.GetFontDefault();
        }
        var codepoints = set.ToArray();
        // Big glyph sets get a smaller base size so the font atlas stays within texture limits.
        int baseSize = codepoints.Length <= 800 ? 64 : 36;
        Font font;
        try { font = RaylibFonts.Load(o.FontPath, baseSize, codepoints) ?? default; }
        catch (IOException e)
        {
            Log.Error($"Font '{o.FontPath}' could not be read ({e.Message}); using the built-in bitmap font.");
            return Raylib.GetFontDefault();
        }
        if (!Raylib.IsFontValid(font) || font.Texture.Id == 0)
        {
            if (font.GlyphCount > 0) Raylib.UnloadFont(font);
            Log.Error($"Font '{o.FontPath}' could not be loaded; using the built-in bitmap font.");
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private static void SaveScreenshot(RenderTexture2D target, string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref img);
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
            bool ok = Raylib.ExportImage(img, path);
            Raylib.UnloadImage(img);
            if (ok) Log.Info($"Screenshot written to {path}");
            else Log.Error($"Screenshot could not be written to {path}");
        }
        catch (Exception e) { Log.Exception(e, $"Screenshot to {path}"); }
    }

    /// <summary>The largest 16:9 box that fits the window, and the texture the frame is drawn into at that size.</summary>
    private sealed class Viewport : IDisposable
    {
        public int X, Y, Width, Height;
        public RenderTexture2D Target;
        private bool hasTarget;

        public void Update(Engine engine)
        {
            int ww = Math.Max(1, Raylib.GetScreenWidth()), wh = Math.Max(1, Raylib.GetScreenHeight());
            float scale = Math.Min(ww / (float)ReferenceWidth, wh / (float)ReferenceHeight);
            int w = Math.Max(1, (int)MathF.Round(ReferenceWidth * scale));
            int h = Math.Max(1, (int)MathF.Round(ReferenceHeight * scale));
            X = (ww - w) / 2;
            Y = (wh - h) / 2;
            if (!hasTarget || w != Width || h != Height)
            {
                if (hasTarget) Raylib.UnloadRenderTexture(Target);
                Target = Raylib.LoadRenderTexture(w, h);
                Raylib.SetTextureFilter(Target.Texture, TextureFilter.Bilinear);
                hasTarget = true;
            }
            Width = w;
            Height = h;
            engine.Screen.width = w;
            engine.Screen.height = h;
        }

        public void Dispose()
        {
            if (hasTarget) Raylib.UnloadRenderTexture(Target);
            hasTarget = false;
        }
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Delete, KeyboardKey.Delete), (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt), (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.Plus, KeyboardKey.Equal), (KeyCode.Minus, KeyboardKey.Minus),
        };
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        return list.ToArray();
    }
}
