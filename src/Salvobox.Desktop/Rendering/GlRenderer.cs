using System.Runtime.InteropServices;
using Raylib_cs;

namespace Salvobox.Desktop.Rendering;

/// <summary>
/// The OpenGL renderer the window got, and whether it draws on the processor. Multisampling there costs more
/// than the whole rest of a frame, so anti-aliasing follows the renderer unless the player chose.
/// </summary>
public static unsafe class GlRenderer
{
    private const uint GlRendererName = 0x1F01;

    // The names software renderers give: Mesa's (llvmpipe, softpipe, the old swrast "Software Rasterizer"),
    // Google's SwiftShader, Windows' own "GDI Generic" and "Basic Render Driver", Apple's software renderer.
    private static readonly string[] SoftwareNames =
        ["llvmpipe", "softpipe", "software rasterizer", "swiftshader", "gdi generic", "basic render", "apple software renderer", "swrast"];

    /// <summary>The GL_RENDERER string of the window's context, or "" when it cannot be read.</summary>
    public static string Name()
    {
        // raylib loads the GL functions at start-up and keeps them in exported pointers.
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, "glad_glGetString", out var slot))
        {
            return "";
        }

        var getString = *(delegate* unmanaged<uint, byte*>*)slot;
        return getString == null ? "" : Marshal.PtrToStringUTF8((nint)getString(GlRendererName)) ?? "";
    }

    /// <summary>True for a renderer that draws on the processor; an unknown ("") one counts as software.</summary>
    public static bool IsSoftware(string renderer)
    {
        if (renderer.Length == 0)
        {
            return true;
        }

        foreach (var name in SoftwareNames)
        {
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether to multisample: as asked, or on a hardware renderer only.</summary>
    public static bool WantsMultisampling(AntiAliasing asked, string renderer) => asked switch
    {
        AntiAliasing.On => true,
        AntiAliasing.Off => false,
        _ => !IsSoftware(renderer),
    };
}

/// <summary>The player's choice of anti-aliasing: follow the renderer, or force it on or off.</summary>
public enum AntiAliasing
{
    Auto,
    On,
    Off,
}
