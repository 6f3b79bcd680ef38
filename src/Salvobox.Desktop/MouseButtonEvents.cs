using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Salvobox.Desktop;

/// <summary>
/// Counts the left button's presses as the window system reports them. raylib keeps only each button's state
/// and compares it once a frame, so a press whose release arrives in the same frame (a tap on a touchpad, a fast
/// click) leaves no trace there. raylib's window layer (GLFW, built into raylib and not exported) keeps the
/// window's event handlers as a table of function pointers in its window record; this finds that table by its
/// shape, puts a counter in front of raylib's mouse-button handler and passes every event on unchanged. On Linux only
/// (see <see cref="Install"/>); where the table is not found the game runs as before, with raylib's per-frame state only.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    // The window record's handlers, in order: position, size, close, refresh, focus, iconify, maximize,
    // framebuffer size, content scale, mouse button, cursor position, cursor enter, scroll, key, character,
    // character with modifiers, drop. raylib sets all but close, refresh, framebuffer size, content scale (on a
    // high-DPI window only) and character with modifiers.
    private const int Handlers = 17;
    private const int MouseButtonHandler = 9;
    private static readonly int[] SetByRaylib = [0, 1, 4, 5, 6, 9, 10, 11, 12, 13, 14, 16];

    /// <summary>How far into the window record the table is looked for; it lies about 1 KB in.</summary>
    private const int SearchBytes = 2048;

    /// <summary>How far from raylib's exported code its handlers may lie.</summary>
    private const long CodeReach = 32L << 20;

    private const int LeftButton = 0;
    private const int Press = 1;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> forward;
    private static int presses;

    /// <summary>Puts the counter in front of raylib's handler of the open window; false when the table is not found.</summary>
    public static bool Install()
    {
        if (forward != null)
        {
            return true;
        }

        // Only on Linux is raylib's window handle the window layer's own record; elsewhere it is the system's
        // window (a Win32 handle, a Cocoa window), whose memory is not ours to read or write.
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        nint window = (nint)Raylib.GetWindowHandle();
        if (window == 0 || !NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, "InitWindow", out var code))
        {
            return false;
        }

        nint* table = null;
        for (int offset = 0; offset + Handlers * sizeof(nint) <= SearchBytes; offset += sizeof(nint))
        {
            var candidate = (nint*)(window + offset);
            if (IsHandlerTable(candidate, code))
            {
                if (table != null)
                {
                    // Two tables of that shape: not sure which is the one, so leave both alone.
                    return false;
                }

                table = candidate;
            }
        }

        if (table == null)
        {
            return false;
        }

        forward = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)table[MouseButtonHandler];
        table[MouseButtonHandler] = (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton;
        return true;
    }

    /// <summary>The left button's presses since the last call.</summary>
    public static int TakePresses()
    {
        int taken = presses;
        presses = 0;
        return taken;
    }

    private static bool IsHandlerTable(nint* slots, nint code)
    {
        for (int i = 0; i < Handlers; i++)
        {
            bool set = Array.IndexOf(SetByRaylib, i) >= 0;
            // A slot raylib sets holds its code; one it leaves holds nothing or (in another version) its code.
            if (set ? !NearCode(slots[i], code) : slots[i] != 0 && !NearCode(slots[i], code))
            {
                return false;
            }
        }

        return true;
    }

    private static bool NearCode(nint pointer, nint code) => pointer != 0 && Math.Abs((long)pointer - code) < CodeReach;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && action == Press)
        {
            presses++;
        }

        forward(window, button, action, mods);
    }
}
