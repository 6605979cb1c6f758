using System.Runtime.InteropServices;

namespace Nivra.Engine.Raylib.Rendering;

/// <summary>
/// OpenGL calls raylib does not expose, looked up once in the system's GL library. When the library
/// or the entry point is missing the calls do nothing, so drawing never depends on them.
/// </summary>
internal static unsafe class GlCommands
{
    private static readonly delegate* unmanaged<void> _flush = (delegate* unmanaged<void>)Find("glFlush");

    /// <summary>
    /// Hands the commands issued so far to the driver. A software driver starts rasterizing them on
    /// its worker threads while this thread goes on issuing the rest of the frame.
    /// </summary>
    public static void Flush()
    {
        if (_flush != null)
            _flush();
    }

    private static nint Find(string name)
    {
        foreach (string library in Libraries())
        {
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var address))
                return address;
        }
        return 0;
    }

    private static string[] Libraries()
    {
        if (OperatingSystem.IsWindows())
            return new[] { "opengl32.dll" };
        if (OperatingSystem.IsMacOS())
            return new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" };
        // The vendor-neutral dispatch libraries route a call to the context current on this thread.
        return new[] { "libGL.so.1", "libOpenGL.so.0", "libGL.so" };
    }
}
