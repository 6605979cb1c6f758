using System.Runtime.InteropServices;

namespace Nivra.Engine.Raylib.Rendering;

/// <summary>
/// OpenGL calls raylib does not expose, looked up once in the system's GL library. When the library
/// or the entry point is missing the calls do nothing, so drawing never depends on them.
/// </summary>
internal static unsafe class GlCommands
{
    private const uint Triangles = 0x0004;
    private const uint UnsignedInt = 0x1405;

    private static readonly delegate* unmanaged<void> _flush = (delegate* unmanaged<void>)Find("glFlush");
    private static readonly delegate* unmanaged<uint, int, uint, void*, int, void> _drawElementsInstanced =
        (delegate* unmanaged<uint, int, uint, void*, int, void>)Find("glDrawElementsInstanced");

    /// <summary>
    /// Draws <paramref name="count"/> 32-bit indices from <paramref name="first"/> of the bound
    /// vertex array, <paramref name="instances"/> times: raylib's own call reads only 16-bit ones.
    /// </summary>
    public static void DrawWideElementsInstanced(int first, int count, int instances)
    {
        if (_drawElementsInstanced != null)
            _drawElementsInstanced(Triangles, count, UnsignedInt, (void*)((nint)first * sizeof(uint)), instances);
    }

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
