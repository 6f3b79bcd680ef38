using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Salvobox.Desktop;

/// <summary>
/// On Linux without a sound card, ALSA writes dozens of lines to standard error while the audio device is
/// looked for. The game then runs silently, which is fine, but standard error is where a failure is reported
/// in one plain line, so ALSA's own messages are turned off before the device is opened.
/// </summary>
internal static unsafe class QuietAlsa
{
    public static void Apply()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa))
        {
            return;
        }

        // The library stays loaded: the audio layer loads the same one, and the handler lives in it.
        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler = &Ignore;
            ((delegate* unmanaged[Cdecl]<nint, int>)setHandler)((nint)handler);
        }
    }

    // ALSA's handler is variadic; the extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
