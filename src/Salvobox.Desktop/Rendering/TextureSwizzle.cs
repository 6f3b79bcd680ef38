using System.Runtime.InteropServices;
using Raylib_cs;

namespace Salvobox.Desktop.Rendering;

/// <summary>
/// Which of a texture's channels a shader reads as red, green, blue and alpha (OpenGL 3.3's texture swizzle),
/// set through the GL functions raylib loaded, which rlgl does not wrap.
/// </summary>
internal static unsafe class TextureSwizzle
{
    private const int Texture2D = 0x0DE1;
    private const int SwizzleRgba = 0x8E46;
    private const int One = 1;
    private const int Red = 0x1903;

    // Where raylib keeps the function, which it fills in each time a window opens.
    private static readonly nint Slot = Find();

    /// <summary>Whether the swizzle can be set in the open window.</summary>
    public static bool Available => Slot != 0 && Function != null;

    private static delegate* unmanaged<int, int, int*, void> Function => *(delegate* unmanaged<int, int, int*, void>*)Slot;

    /// <summary>Has a one-channel texture read as white with its one channel as alpha; needs <see cref="Available"/>.</summary>
    public static void WhiteWithRedAsAlpha(uint texture)
    {
        int* mask = stackalloc int[] { One, One, One, Red };
        Rlgl.EnableTexture(texture);
        Function(Texture2D, SwizzleRgba, mask);
        Rlgl.DisableTexture();
    }

    private static nint Find()
    {
        // raylib loads the GL functions at start-up and keeps them in exported pointers (as GlRenderer reads them).
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, "glad_glTexParameteriv", out var slot))
        {
            return 0;
        }

        return slot;
    }
}
