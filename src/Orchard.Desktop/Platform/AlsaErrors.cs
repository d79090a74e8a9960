using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Orchard.Desktop.Platform;

/// <summary>
/// Keeps the sound library's own error printing off standard error. Without a sound card it prints dozens of
/// lines while the audio device is probed; the game says once, in its log, that it plays without sound.
/// </summary>
internal static unsafe class AlsaErrors
{
    private static bool installed;

    /// <summary>Installs a handler that drops the library's messages. Does nothing where the library is absent.</summary>
    public static void Silence()
    {
        if (installed || !OperatingSystem.IsLinux())
        {
            return;
        }

        // The same library the audio backend opens later: the handler is global to it.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)
            || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
        {
            return;
        }

        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler;
        installed = set(&Ignore) == 0;
    }

    // The library's handler is variadic; the fixed arguments are all that is read, and nothing is.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
