using Raylib_cs;
using Salvobox.Desktop.Rendering;

namespace Salvobox.Desktop.Window;

/// <summary>
/// The game's window, opened hidden before the game is started (the two are made side by side), with what was
/// learnt opening it: the renderer and the anti-aliasing it got, and the font's atlas, rasterised on a worker
/// meanwhile.
/// </summary>
internal sealed class DesktopWindow
{
    private DesktopWindow(string renderer, bool multisample, FontAtlas font)
    {
        Renderer = renderer;
        Multisample = multisample;
        Font = font;
    }

    /// <summary>The OpenGL renderer's name, "" when it could not be read.</summary>
    public string Renderer { get; }

    public bool Multisample { get; }

    public FontAtlas Font { get; }

    /// <summary>
    /// Opens the window, hidden so it never flashes up at the wrong size before it is placed; null, with the
    /// reason said on <paramref name="error"/> in one line, when there is none to be had.
    /// <paramref name="remembered"/> is the renderer the last window got (<see cref="RendererFile"/>), if known.
    /// </summary>
    public static DesktopWindow? Open(AntiAliasing antiAliasing, string? remembered, TextWriter error)
    {
        if (DisplayCheck.Refused(error))
        {
            return null;
        }

        WindowLibraries.BeginLoadingDriver(remembered);
        var font = FontAtlas.Begin(GameFont.DefaultPath);
        FirstFrameCode.Begin();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling is asked for when the window opens, but the renderer is known only once it is open: the
        // window opens as the last renderer wanted (without, the first time), and again if this one wants otherwise.
        bool multisample = GlRenderer.WantsMultisampling(antiAliasing, remembered ?? "");
        Init(multisample);
        StartupTrace.Mark("window made");
        DisplayCheck.EndCheck();
        if (!Raylib.IsWindowReady())
        {
            error.WriteLine("Salvobox could not open a window; --headless runs without one.");
            return null;
        }

        string renderer = GlRenderer.Name();
        if (GlRenderer.WantsMultisampling(antiAliasing, renderer) != multisample)
        {
            Raylib.CloseWindow();
            multisample = !multisample;
            Init(multisample);
            if (!Raylib.IsWindowReady())
            {
                error.WriteLine("Salvobox could not open a window; --headless runs without one.");
                return null;
            }
        }

        return new DesktopWindow(renderer, multisample, font);
    }

    /// <summary>Whether <see cref="Open"/> with <paramref name="antiAliasing"/> would have given this window, now that its renderer is known.</summary>
    public bool Suits(AntiAliasing antiAliasing) => GlRenderer.WantsMultisampling(antiAliasing, Renderer) == Multisample;

    /// <summary>Closes the window when the game that was to fill it did not start.</summary>
    public void Close() => Raylib.CloseWindow();

    private static void Init(bool multisample)
    {
        // Vertical sync is the game's choice, read from its clock once it is built (DesktopHost).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (multisample ? ConfigFlags.Msaa4xHint : 0) | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(WindowPlacement.PortraitWidth, WindowPlacement.PortraitHeight, DesktopHost.Title);
    }
}
