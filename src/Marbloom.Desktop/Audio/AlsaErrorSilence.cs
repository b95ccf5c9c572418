using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Marbloom.Desktop.Audio;

/// <summary>
/// Keeps ALSA's own error printing quiet while the sound device is probed: on a Linux machine without a sound card it
/// writes some forty lines to the console before the probe fails, and the game reports the outcome in one.
/// </summary>
internal static unsafe class AlsaErrorSilence
{
    private const string LIBRARY = "libasound.so.2";
    private const string SET_HANDLER = "snd_lib_error_set_handler";

    public static void During(Action probe)
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(LIBRARY, out var library))
        {
            probe();
            return;
        }

        try
        {
            if (!NativeLibrary.TryGetExport(library, SET_HANDLER, out var export))
            {
                probe();
                return;
            }

            var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)export;
            setHandler(&Ignore);
            try
            {
                probe();
            }
            finally
            {
                // No handler puts ALSA's default printing back.
                setHandler(null);
            }
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }

    /// <summary>ALSA's handler takes a format and its arguments; they are not read, so the fixed part is enough.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
