using BenchmarkDotNet.Attributes;
using Salvobox.Game;
using Salvobox.Game.Autoplay;
using Salvobox.Game.Content;

namespace Salvobox.Bench;

/// <summary>
/// The cost of building the play scene on the fullest board there is: all 80 cells hold a stack of five
/// square pieces (cell code "19"), on level 20, where the strength factor is measured from the board.
/// </summary>
[MemoryDiagnoser]
public class BoardBuildBenchmark
{
    public const int Level = 20;

    private SalvoboxGame? game;

    /// <summary>A level text whose every line is the full board, so the level plays it whatever line it maps to.</summary>
    public static string FullBoardText(string cell, int multiplier, int lines)
    {
        string row = string.Join(",", Enumerable.Repeat(cell, 10));
        string line = string.Join("-", Enumerable.Repeat(row, 8)) + ";" + multiplier.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return string.Join("\n", Enumerable.Repeat(line, lines));
    }

    private static GameOptions Options() => new()
    {
        DataDir = null,
        Level = Level,
        LevelText = FullBoardText("19", 10, Level),
        ThemeText = null,
    };

    [GlobalSetup]
    public void Setup()
    {
        game = SalvoboxGame.Start(Options(), UnattendedServices.Untimed, console: null);
        var gm = game.Controller ?? throw new InvalidOperationException("The play scene has no controller.");
        if (gm.LevelError != null)
        {
            throw new InvalidOperationException("The full board did not build: " + gm.LevelError);
        }

        int stacks = gm.tiles.Count(t => t != null && t.Exists);
        if (stacks != 80)
        {
            throw new InvalidOperationException($"Expected 80 stacks on the board, found {stacks}.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => game?.Dispose();

    /// <summary>
    /// Throws the current scene away and builds it anew: box, camera, controls, then the 80 stacks of five
    /// pieces with their colliders, as a restart or a new level does.
    /// </summary>
    [Benchmark]
    public void ReloadScene() => game!.Engine.LoadScene(PlayScene.Index);

    /// <summary>A whole start: player data, services, engine, templates and the scene with its board.</summary>
    [Benchmark]
    public void StartGame()
    {
        using var started = SalvoboxGame.Start(Options(), UnattendedServices.Untimed, console: null);
    }
}
