using System.Runtime.InteropServices;

namespace Salvobox.Desktop.Window;

/// <summary>
/// Loads the system libraries the window will load, on a worker, ahead of it. Opening the first window on
/// Linux loads a dozen X and OpenGL libraries (Mesa's software renderer pulls in all of LLVM) and links each
/// in turn; loaded here while the command line is read and the game is built, the window only finds them
/// already there. A library that is missing is simply skipped: the window reports its own problems as before.
/// </summary>
internal static class WindowLibraries
{
    /// <summary>What the window's layer (raylib's GLFW on X11) opens, in the order it opens them.</summary>
    private static readonly string[] X11AndGlx =
    [
        "libX11.so.6", "libXrandr.so.2", "libXinerama.so.1", "libXcursor.so.1", "libXi.so.6", "libXxf86vm.so.1",
        "libX11-xcb.so.1", "libGLX.so.0", "libGLX_mesa.so.0",
    ];

    /// <summary>Where the distributions keep Mesa's drivers, when LIBGL_DRIVERS_PATH does not say.</summary>
    private static readonly string[] DriverFolders =
        ["/usr/lib/x86_64-linux-gnu/dri", "/usr/lib/aarch64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri"];

    private static int driverBegun;

    /// <summary>
    /// Starts loading the window's X and GLX libraries, and after them the driver the last window drew with
    /// (<see cref="BeginLoadingDriver"/>), as remembered in the data folder <paramref name="args"/> name; nothing
    /// to do but on Linux. The libraries load one at a time whoever loads them, so one worker takes them in
    /// the order the window wants them, from the first line of <c>Main</c>.
    /// </summary>
    public static void BeginLoading(string[] args)
    {
        if (OperatingSystem.IsLinux())
        {
            Task.Run(() =>
            {
                LoadAll(X11AndGlx);
                if (WantsDriver(RendererFile.RememberedFor(args)) && Interlocked.Exchange(ref driverBegun, 1) == 0)
                {
                    LoadDriver();
                }
            });
        }
    }

    /// <summary>
    /// Starts loading Mesa's software renderer when the last window drew with it (<paramref name="remembered"/>,
    /// from <see cref="RendererFile"/>), unless that was begun already: its driver is the largest of the
    /// libraries, and only that renderer's name says which driver file it is.
    /// </summary>
    public static void BeginLoadingDriver(string? remembered)
    {
        if (WantsDriver(remembered) && Interlocked.Exchange(ref driverBegun, 1) == 0)
        {
            Task.Run(LoadDriver);
        }
    }

    private static bool WantsDriver(string? remembered) =>
        OperatingSystem.IsLinux() && remembered != null
        && (remembered.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || remembered.Contains("softpipe", StringComparison.OrdinalIgnoreCase));

    private static void LoadDriver()
    {
        string? custom = Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH");
        var folders = custom is { Length: > 0 } ? custom.Split(':', StringSplitOptions.RemoveEmptyEntries) : DriverFolders;
        foreach (var folder in folders)
        {
            string driver = Path.Combine(folder, "swrast_dri.so");
            if (File.Exists(driver))
            {
                NativeLibrary.TryLoad(driver, out _);
                return;
            }
        }
    }

    private static void LoadAll(string[] names)
    {
        // Each stays loaded for the run; the window's own loads of the same names find them.
        foreach (var name in names)
        {
            NativeLibrary.TryLoad(name, out _);
        }
    }
}
