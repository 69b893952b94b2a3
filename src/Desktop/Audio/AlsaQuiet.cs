using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SnipRun.Desktop.Audio;

/// <summary>
/// ALSA prints its own errors to stderr when a machine has no sound card (a dozen lines while the audio
/// device is probed). Installing a handler that drops them leaves our single "running silent" line.
/// </summary>
internal static unsafe class AlsaQuiet
{
    public static void Install()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library))
            return;
        // Kept loaded: the sound backend opens the same library and shares its handler.
        if (NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export))
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)export)(&Ignore);
    }

    // The C handler is variadic; the extra arguments are never read, which the calling convention allows.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
