using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kettleburn.Desktop;

/// <summary>
/// The Linux sound library writes a few dozen lines to the terminal when it finds no sound card; the game's
/// own one-line notice says all the player needs, so the library's error printer is replaced by a silent one.
/// The sound device is still opened exactly as before.
/// </summary>
internal static unsafe class QuietAlsa
{
    private static bool done;

    public static void Install()
    {
        if (done || !OperatingSystem.IsLinux()) return;
        done = true;
        // The audio code opens the same library by this name, so the handler set here is the one it uses.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
