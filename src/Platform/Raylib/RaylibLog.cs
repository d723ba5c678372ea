using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace MotoPursuit.Platform;

/// <summary>
/// raylib's own lines (device set-up, a missing glyph, a refused audio device) go to the log file at debug
/// level instead of straight to the console; its errors are logged as errors. The console keeps our lines.
/// </summary>
internal static unsafe class RaylibLog
{
    private static bool installed;

    public static void Install()
    {
        if (installed) return;
        installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnLine);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLine(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string line = "raylib: " + Format(text, args);
            if (level >= (int)TraceLogLevel.Error) Log.Error(line);
            else Log.Debug(line);
        }
        catch (Exception)
        {
            // nothing may unwind into native code; a lost diagnostic line is the lesser harm
        }
    }

    /// <summary>The printf-style line filled in by the C library; its bare format when none can be found.</summary>
    private static string Format(sbyte* text, sbyte* args)
    {
        if (text == null) return "";
        if (NativeC.vsnprintf == null) return new string(text);
        const int Size = 2048;
        byte* buffer = stackalloc byte[Size];
        // a va_list may be walked only once: a longer line is cut rather than formatted again
        int length = NativeC.vsnprintf(buffer, Size, text, args);
        if (length < 0) return new string(text);
        return Encoding.UTF8.GetString(buffer, Math.Min(length, Size - 1));
    }
}
