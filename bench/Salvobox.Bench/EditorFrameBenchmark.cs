using BenchmarkDotNet.Attributes;
using Salvobox.Game;
using Salvobox.Game.Editor;

namespace Salvobox.Bench;

/// <summary>
/// The open editor's frame while the live check of its board keeps every other core busy: it may take at most
/// a quarter of a 60 Hz frame (4.17 ms), and allocates nothing while no result comes in.
/// </summary>
[MemoryDiagnoser]
public class EditorFrameBenchmark
{
    private SalvoboxGame game = null!;
    private GameRunner runner = null!;
    private LevelEditor editor = null!;

    [GlobalSetup]
    public void Setup() => (game, runner, editor) = EditorCheckBenchmark.Open();

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    /// <summary>One frame of the open editor while the check of its board runs on the other cores.</summary>
    [Benchmark]
    public void FrameWhileChecking()
    {
        if (editor.Check is not { Complete: false })
        {
            // Keep a check running: the same board again, so the frame does not rebuild the preview.
            game.Editor.Check.Start(game.Editor.Level.Line, game.Editor.Level.Level, game.Editor.Difficulty);
        }

        runner.Tick(1f / 60f);
    }

}
