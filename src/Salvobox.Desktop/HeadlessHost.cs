using Salvobox.Engine.Services;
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
    public static int Run(SalvoboxGame game, StandInServices services, RunSettings settings, TextWriter error)
    {
        int limit = settings.Frames ?? (settings.Scripted ? GameRunner.MaxFrames : 1);
        if (new GameRunner(game, services.Tick).RunToEnd(limit))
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
}
