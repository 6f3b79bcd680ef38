using System.Diagnostics;
using System.Globalization;
using Salvobox.Desktop.Services;
using Salvobox.Game;

namespace Salvobox.Desktop;

/// <summary>
/// Runs the game without a window on the runner's simulated clock, as fast as the machine allows: for
/// scripted runs, checks and servers without a display.
/// </summary>
internal static class HeadlessHost
{
    /// <summary>
    /// Steps the game until <see cref="RunSettings.Frames"/> frames have run or a scripted run has finished.
    /// Without either there is nothing to wait for: one frame shows that the game starts.
    /// </summary>
    public static int Run(SalvoboxGame game, IHostedServices services, RunSettings settings, TextWriter error)
    {
        int limit = settings.Frames ?? (settings.Scripted ? GameRunner.MaxFrames : 1);
        var runner = new GameRunner(game, services.Tick);
        var clock = Stopwatch.StartNew();
        bool finished = runner.RunToEnd(limit);
        clock.Stop();
        if (settings.Timing)
        {
            error.WriteLine(TimingLine(runner.Frames, runner.FrameTime, clock.Elapsed));
        }

        if (finished)
        {
            return game.ExitCode;
        }

        if (settings.Frames == null && settings.Scripted)
        {
            error.WriteLine($"The automatic run did not finish within {GameRunner.MaxFrames} frames.");
            return 1;
        }

        return 0;
    }

    /// <summary>How long the frames took against the time they stand for, e.g. "game loop: 217 frames (3.6 s of play) in 8.2 ms, 441 times real time".</summary>
    public static string TimingLine(long frames, float frameTime, TimeSpan took)
    {
        double played = frames * (double)frameTime;
        double ms = took.TotalMilliseconds;
        return string.Create(
            CultureInfo.InvariantCulture,
            $"game loop: {frames} frames ({played:F1} s of play) in {ms:F1} ms, {played * 1000 / Math.Max(ms, 1e-3):F0} times real time");
    }
}
