using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Salvobox.Engine.Ui;
using Salvobox.Game;
using Salvobox.Game.Autoplay;
using Salvobox.Game.Controller;
using Salvobox.Game.Services;

namespace Salvobox.Bench;

/// <summary>
/// A long session in one process: level after level is started, one volley played and recalled, and the next
/// level started, with adverts that never fill so their retries run the whole time. It prints the heap after a
/// forced collection at the start and at the end, and the slowest level change (the frame that reloads the
/// scene). The player data, the log and the services' files are real files in a real folder on the disk (a
/// temporary folder in the home folder unless one is given), as a player's are.
/// Run: dotnet run -c Release --project bench/Salvobox.Bench -- long-session [ATTEMPTS] [FOLDER]
/// </summary>
public static class LongSession
{
    public const long HeapGrowthLimit = 2 * 1024 * 1024;
    public static readonly TimeSpan LevelChangeLimit = TimeSpan.FromMilliseconds(5);

    public static int Run(int attempts, TextWriter output, string? folder = null)
    {
        string dataDir = folder ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".salvobox-long-session-" + Environment.ProcessId);
        bool own = folder == null;
        try
        {
            return RunIn(dataDir, attempts, output);
        }
        finally
        {
            if (own && Directory.Exists(dataDir))
            {
                Directory.Delete(dataDir, recursive: true);
            }
        }
    }

    private static int RunIn(string dataDir, int attempts, TextWriter output)
    {
        var services = new UnattendedServices(new SimulatedAdvert(fillRate: 0f, loadSeconds: 0.5f));
        using var game = SalvoboxGame.Start(new GameOptions { Level = 2, DataDir = dataDir }, _ => services.Registry, console: null);
        var runner = new GameRunner(game, services.Tick);

        // One attempt first, not counted, so that the start figure is taken with everything loaded and compiled once.
        Attempt(runner, 2);
        long before = HeapAfterCollection();
        var slowest = TimeSpan.Zero;
        int slowestAttempt = 0;
        var changes = new double[attempts];
        for (int i = 1; i <= attempts; i++)
        {
            var change = Attempt(runner, 2 + (i % 60));
            changes[i - 1] = change.TotalMilliseconds;
            if (change > slowest)
            {
                slowest = change;
                slowestAttempt = i;
            }
        }

        long after = HeapAfterCollection();
        long growth = after - before;
        game.Engine.Store.Flush();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Level attempts: {attempts} in one process, player data in {dataDir}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Saves asked for: {game.Engine.Store.SaveCount}; written to the disk by the writer beside the game loop: {game.Saves.Written}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Heap after a forced collection: {before / 1048576.0:0.00} MB at the start, {after / 1048576.0:0.00} MB at the end ({growth / 1048576.0:+0.00;-0.00} MB)"));
        Array.Sort(changes);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Slowest level change: {slowest.TotalMilliseconds:0.00} ms (attempt {slowestAttempt}); median {changes[attempts / 2]:0.00} ms"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Advert load requests: {services.Advert.LoadRequests}; handler sets: {services.Advert.DismissHandlers}"));
        bool flat = Math.Abs(growth) <= HeapGrowthLimit;
        bool quick = slowest < LevelChangeLimit;
        output.WriteLine(flat && quick ? "Within the limits (2 MB, 5 ms)." : "OUTSIDE the limits (2 MB, 5 ms).");
        return flat && quick ? 0 : 1;
    }

    /// <summary>Starts the level afresh, plays one volley and recalls it; returns how long the reload frame took.</summary>
    private static TimeSpan Attempt(GameRunner runner, int level)
    {
        var game = runner.Game;
        game.Engine.Store.SetInt(PlayerKeys.Level, level);
        Controller(game).NewGame();
        long start = Stopwatch.GetTimestamp();
        runner.Step();
        var change = Stopwatch.GetElapsedTime(start);

        var gm = Controller(game);
        if (gm.LevelError != null)
        {
            throw new InvalidOperationException($"Level {level} did not build: {gm.LevelError}");
        }

        gm.b_play!.GetComponent<Button>()!.Click();
        if (!runner.RunUntil(() => gm.state == GameManager.StatePlaying, 600))
        {
            throw new InvalidOperationException($"Level {level} never came to aiming.");
        }

        var input = game.Engine.Input;
        if (!gm.CameraInner!.WorldToScreenPoint(new Vector3(0.5f, 0f, 3f), out var aim))
        {
            throw new InvalidOperationException("The aim point is off screen.");
        }

        input.SetPointer(true, aim);
        runner.Step();
        input.SetPointer(false, aim);
        runner.Step(30);
        gm.b_recall!.GetComponent<Button>()!.Click();
        runner.RunToEndOfMove(60 * 60);
        return change;
    }

    private static GameManager Controller(SalvoboxGame game) =>
        game.Controller ?? throw new InvalidOperationException("The play scene has no controller.");

    private static long HeapAfterCollection()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
