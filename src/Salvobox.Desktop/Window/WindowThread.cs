using System.Collections.Concurrent;
using Salvobox.Desktop.Rendering;

namespace Salvobox.Desktop.Window;

/// <summary>
/// Where the window's work runs: the display check, opening the window, and everything done in it. Here
/// (<see cref="Here"/>) that is the calling thread. <see cref="EarlyWindow"/> has the main thread open the window
/// while a worker reads the command line, and then run what the worker hands it.
/// </summary>
internal class WindowThread
{
    public static readonly WindowThread Here = new();

    /// <summary>As <see cref="DisplayCheck.Refused"/>.</summary>
    public virtual bool DisplayRefused(TextWriter error) => DisplayCheck.Refused(error);

    /// <summary>As <see cref="DesktopWindow.Open"/>.</summary>
    public virtual DesktopWindow? Open(AntiAliasing antiAliasing, string? remembered, TextWriter error) =>
        DesktopWindow.Open(antiAliasing, remembered, error);

    /// <summary>Runs <paramref name="work"/> (anything that touches the window) on the window's thread.</summary>
    public virtual T Run<T>(Func<T> work) => work();

    /// <summary>Whether the process ends when the run on this thread does, so that what it leaves open the system closes.</summary>
    public virtual bool EndsWithProcess => false;
}

/// <summary>
/// A start that will most likely open the window opens it at once, hidden, on the main thread, while a worker
/// reads the command line and runs the checks that come first: the two take about as long as each other. When
/// the worker gets to the window, it takes this one if it was opened as it would open it, and otherwise has
/// it closed and opened again; a run that opens no window (a usage error, a folder in use) has it closed
/// unseen. Nothing else changes: the same checks in the same order, the same lines, the same exit codes.
/// </summary>
internal sealed class EarlyWindow : WindowThread
{
    private readonly BlockingCollection<Action> work = new();
    private DesktopWindow? early;

    private EarlyWindow()
    {
    }

    /// <summary>
    /// Whether to open the window before the command line is read: not for the options that open none or
    /// open their own (help, version, --headless, --tour, --export-icon, --timing), nor for "[...]" directives,
    /// nor where the display check would refuse (the worker's own check then says why, as before).
    /// </summary>
    public static bool Worthwhile(string[] args)
    {
        string[] windowless = ["--headless", "--tour", "--export-icon", "--timing", "--help", "--version", "-h", "-?", "/?", "/h"];
        foreach (var arg in args)
        {
            if (arg.StartsWith('['))
            {
                return false;
            }

            foreach (var name in windowless)
            {
                if (arg.StartsWith(name, StringComparison.Ordinal)
                    && (arg.Length == name.Length || arg[name.Length] is '=' or ':'))
                {
                    return false;
                }
            }
        }

        return DisplayCheck.CanOpenWindow(out _);
    }

    /// <summary>
    /// Runs <paramref name="run"/> on a worker while this thread opens the window, then does on this thread
    /// what the run hands over until it ends; returns its exit code.
    /// </summary>
    public static int RunBeside(string[] args, Func<WindowThread, int> run)
    {
        var host = new EarlyWindow();
        var running = Task.Run(() =>
        {
            try
            {
                return run(host);
            }
            finally
            {
                host.work.CompleteAdding();
            }
        });

        // Opened as the run would open it with no --antialias given, after the renderer its data folder remembers.
        // Whatever goes wrong here goes wrong again when the run opens its window, and is reported then.
        try
        {
            host.early = DesktopWindow.Open(AntiAliasing.Auto, RendererFile.RememberedFor(args), TextWriter.Null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            host.early = null;
        }

        StartupTrace.Mark("early window open");
        foreach (var job in host.work.GetConsumingEnumerable())
        {
            job();
        }

        // Not taken: the run ended before its window (a usage error, say), and nobody saw this one.
        host.early?.Close();
        return running.GetAwaiter().GetResult();
    }

    /// <summary><see cref="Program.Main"/> returns the run's exit code as soon as <see cref="RunBeside"/> does.</summary>
    public override bool EndsWithProcess => true;

    /// <summary>Asked already (<see cref="Worthwhile"/>): the display was there. A window that fails to open all the same says so when it is opened again.</summary>
    public override bool DisplayRefused(TextWriter error) => false;

    public override DesktopWindow? Open(AntiAliasing antiAliasing, string? remembered, TextWriter error) => Run(() =>
    {
        if (early is { } window)
        {
            early = null;
            if (window.Suits(antiAliasing))
            {
                return window;
            }

            window.Close();
        }

        return DesktopWindow.Open(antiAliasing, remembered, error);
    });

    public override T Run<T>(Func<T> job)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        work.Add(() =>
        {
            try
            {
                // Anything asked for before the window opened waits for it, as it would have in one thread.
                done.SetResult(job());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task.GetAwaiter().GetResult();
    }
}
