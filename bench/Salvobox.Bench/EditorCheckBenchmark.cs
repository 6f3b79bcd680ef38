using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Salvobox.Game;
using Salvobox.Game.Autoplay;
using Salvobox.Game.Editor;

namespace Salvobox.Bench;

/// <summary>
/// The level editor's live check, in a headless game with the editor open on a board of the kind players
/// draw (three rows of stacks, two moving ones): the time from a change of the board until each of the
/// three automatic players has a first result, until all their games are in, (the frame: <see cref="EditorFrameBenchmark"/>).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 8)]
public class EditorCheckBenchmark
{
    private const string Board =
        "00,00,15,15,15,15,15,15,00,00-00,13,00,93,00,00,93,00,13,00-00,00,h3,00,17,17,00,V3,00,00-"
        + "00,00,00,00,00,00,00,00,00,00-00,00,00,00,00,00,00,00,00,00-00,00,00,00,00,00,00,00,00,00-"
        + "00,00,00,00,00,00,00,00,00,00-00,00,00,00,00,00,00,00,00,00;30";

    private SalvoboxGame game = null!;
    private GameRunner runner = null!;
    private LevelEditor editor = null!;
    private int flip;

    [GlobalSetup]
    public void Setup() => (game, runner, editor) = Open();

    /// <summary>A headless game with the editor open on the benchmark's board, built as level 20.</summary>
    public static (SalvoboxGame Game, GameRunner Runner, LevelEditor Editor) Open()
    {
        var game = SalvoboxGame.Start(new GameOptions { Level = 1 }, UnattendedServices.Untimed, console: null);
        var runner = new GameRunner(game);
        game.Controller!.Screens.StartMenu.Editor.GetComponent<Salvobox.Engine.Ui.Button>()!.Click();
        runner.Step();
        var editor = game.Engine.Scene.Roots.First(o => o.Name == "LevelEditor").GetComponent<LevelEditor>()!;
        Salvobox.Game.Controller.LevelLine.TryParse(Board, out var line, out _);
        game.Editor.Level.Load(line!);
        game.Editor.StepLevel(19);
        runner.Step();
        return (game, runner, editor);
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    /// <summary>A change of one cell, then frames until each player has a result of the new board.</summary>
    [Benchmark]
    public int ChangeToFirstResults() => ChangeAndRunUntil(check => check.EachHasPlayed);

    /// <summary>A change of one cell, then frames until every game of the check is in.</summary>
    [Benchmark]
    public int ChangeToAllResults() => ChangeAndRunUntil(check => check.Complete);

    private int ChangeAndRunUntil(Func<BoardCheck, bool> done)
    {
        flip ^= 1;
        game.Editor.Paint(Salvobox.Game.Controller.BoardGeometry.Slot(0, 0), flip == 1 ? "13" : "00");
        int frames = 0;
        do
        {
            // Real time: each frame as the window would take it, with nothing drawn.
            Thread.Sleep(1);
            runner.Tick(1f / 60f);
            frames++;
        }
        while (editor.Check is not { } check || !done(check));

        return frames;
    }
}
