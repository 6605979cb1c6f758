using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Nivra.Engine.Raylib.Audio;

/// <summary>
/// Stops the Linux sound library from writing its own error lines to the console: with no sound card
/// it prints some thirty of them while the audio device is probed. The player gets one warning from
/// the game instead.
/// </summary>
public static unsafe partial class AlsaErrorSilencer
{
    private static bool _installed;

    public static void Install()
    {
        if (_installed || !OperatingSystem.IsLinux())
            return;
        try
        {
            SetErrorHandler(&Ignore);
            _installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No such library: nothing to silence.
        }
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);

    // The library's handler is variadic; the fixed arguments are all it needs to be ignored.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
