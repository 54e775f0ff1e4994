using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Merrowby.Platform.RaylibBackend;

/// <summary>
/// Sends raylib's own messages through the game's log instead of straight to the console, so they reach the log
/// file with everything else. Its note that a glyph stands taller than the font's size is only a note here: the
/// font's atlas rows are made as high as the tallest glyph (<see cref="RaylibFonts"/>), so it stays in the file.
/// </summary>
internal static unsafe class RaylibTrace
{
    private const int BufferSize = 1024;
    private static bool installed;
    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> format;

    public static void Install()
    {
        if (installed) return;
        installed = true;
        format = FindFormatter();
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>The line a raylib message becomes, and how loud it is: null drops it.</summary>
    internal static (LogLevel level, string text)? Translate(int raylibLevel, string message)
    {
        if (raylibLevel < (int)TraceLogLevel.Warning) return null;
        var text = $"Graphics library: {message.TrimEnd()}";
        if (message.Contains("size is bigger than expected font size", StringComparison.Ordinal)) return (LogLevel.Info, text);
        return (raylibLevel >= (int)TraceLogLevel.Error ? LogLevel.Error : LogLevel.Warning, text);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message;
            if (format != null)
            {
                byte* buffer = stackalloc byte[BufferSize];
                int n = format(buffer, BufferSize, text, args);
                message = n < 0 ? Marshal.PtrToStringUTF8((nint)text) ?? "" : Encoding.UTF8.GetString(buffer, Math.Min(n, BufferSize - 1));
            }
            else message = Marshal.PtrToStringUTF8((nint)text) ?? "";
            if (Translate(level, message) is var (l, line)) Log.Write(l, line);
        }
        catch (Exception) { /* nothing may unwind into raylib */ }
    }

    // vsnprintf fills in the message's arguments; without it the bare format text is logged.
    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> FindFormatter()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "ucrtbase.dll", "msvcrt.dll" } : OperatingSystem.IsMacOS() ? new[] { "libSystem.dylib" } : new[] { "libc.so.6" };
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var h) && NativeLibrary.TryGetExport(h, "vsnprintf", out var f))
                return (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int>)f;
        return null;
    }
}
