using Salvobox.Game;

namespace Salvobox.Desktop;

/// <summary>
/// Runs the game without a window on a simulated 60 fps clock, as fast as the machine allows: for scripted
/// runs, checks and servers without a display.
/// </summary>
internal static class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    /// <summary>An automatic run that has not ended after an hour of game time is stuck.</summary>
    public const int MaxScriptedFrames = 60 * 60 * 60;

    /// <summary>
    /// Steps the game until <see cref="RunSettings.Frames"/> frames have run or a scripted run has finished.
    /// Without either there is nothing to wait for: one frame shows that the game starts.
    /// </summary>
    public static int Run(SalvoboxGame game, RunSettings settings, TextWriter error)
    {
        var engine = game.Engine;
        int limit = settings.Frames ?? (settings.Scripted ? MaxScriptedFrames : 1);
        for (int frame = 0; frame < limit; frame++)
        {
            engine.Frame(FrameTime);
            game.AfterFrame();
            // Nobody listens; keep the engine's queue of sounds empty as a real host would.
            engine.Audio.ClearPending();
            if (game.Finished)
            {
                return game.ExitCode;
            }
        }

        if (settings.Frames == null && settings.Scripted)
        {
            error.WriteLine($"The automatic run did not finish within {MaxScriptedFrames} frames.");
            return 1;
        }

        return 0;
    }
}
