using System.Runtime.InteropServices;

namespace MotoPursuit.Platform;

/// <summary>The few C library calls the raylib side needs (formatting raylib's lines, quieting native stderr); null where absent.</summary>
internal static unsafe class NativeC
{
    public static readonly delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> vsnprintf;
    public static readonly delegate* unmanaged[Cdecl]<int, int> dup;
    public static readonly delegate* unmanaged[Cdecl]<int, int, int> dup2;
    public static readonly delegate* unmanaged[Cdecl]<int, int> close;

    static NativeC()
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["ucrtbase.dll", "msvcrt.dll"]
            : OperatingSystem.IsMacOS() ? ["/usr/lib/libSystem.dylib"]
            : ["libc.so.6", "libc.so"];
        foreach (string name in libraries)
        {
            if (!NativeLibrary.TryLoad(name, out IntPtr library)) continue;
            vsnprintf = (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int>)Export(library, "vsnprintf");
            if (OperatingSystem.IsWindows()) break; // file descriptors are not how Windows programs write to the console
            dup = (delegate* unmanaged[Cdecl]<int, int>)Export(library, "dup");
            dup2 = (delegate* unmanaged[Cdecl]<int, int, int>)Export(library, "dup2");
            close = (delegate* unmanaged[Cdecl]<int, int>)Export(library, "close");
            break;
        }
    }

    private static IntPtr Export(IntPtr library, string name) => NativeLibrary.TryGetExport(library, name, out IntPtr f) ? f : IntPtr.Zero;

    /// <summary>
    /// Runs <paramref name="action"/> with the process's standard error (descriptor 2) sent to a temporary file,
    /// and gives back what native code wrote there: the sound library's complaints on a machine without sound
    /// stay off the console. Where descriptors cannot be redirected the action runs as it is.
    /// </summary>
    public static string CaptureStandardError(Action action)
    {
        if (dup == null || dup2 == null || close == null)
        {
            action();
            return "";
        }
        string path = Path.Combine(Path.GetTempPath(), $"moto-stderr-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
        try
        {
            using var capture = new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite);
            Console.Error.Flush();
            int saved = dup(2);
            if (saved < 0 || dup2((int)capture.SafeFileHandle.DangerousGetHandle(), 2) < 0)
            {
                if (saved >= 0) close(saved);
                action();
                return "";
            }
            try
            {
                action();
            }
            finally
            {
                dup2(saved, 2);
                close(saved);
            }
            capture.Position = 0;
            using var reader = new StreamReader(capture);
            return reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // no temporary file: the lines go where they always went
            action();
            return "";
        }
        finally
        {
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
