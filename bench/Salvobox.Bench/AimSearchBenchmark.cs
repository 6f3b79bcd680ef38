using BenchmarkDotNet.Attributes;
using Salvobox.Game;
using Salvobox.Game.Autoplay;
using Salvobox.Game.Controller;

namespace Salvobox.Bench;

/// <summary>
/// The simple player's choice of angle (a fan of 41 jittered angles) on the boards of levels 1, 50 and 150
/// at their first move, the search against the reference that tests every stack at every point, side by side.
/// Before it measures, it checks the two agree to the bit on every angle of a fine fan and on the choices of
/// many seeds, so the ratio compares the same answer.
/// </summary>
[MemoryDiagnoser]
public class AimSearchBenchmark
{
    private readonly AimSearch search = new();
    private SalvoboxGame? game;
    private GameManager? gm;

    [Params(1, 50, 150)]
    public int Level { get; set; }

    [GlobalSetup]
    public void AtFirstMove()
    {
        game = SalvoboxGame.Start(new GameOptions { DataDir = null, Level = Level }, UnattendedServices.Untimed, console: null);
        var runner = new GameRunner(game);
        gm = game.Controller ?? throw new InvalidOperationException("No controller.");
        var board = gm;
        if (!runner.RunUntil(() => board.b_play?.ActiveInHierarchy == true, 600))
        {
            throw new InvalidOperationException("No start menu.");
        }

        gm.StartGame();
        if (!runner.RunUntil(() => board.state == GameManager.StatePlaying && !board.touch_lock, 60 * 60))
        {
            throw new InvalidOperationException($"Level {Level} never waited for its first move.");
        }

        Agree();
    }

    [GlobalCleanup]
    public void End() => game?.Dispose();

    [Benchmark(Baseline = true)]
    public float Reference() => ReferenceAimSearch.Choose(gm!, new Random(1));

    [Benchmark]
    public float Search() => search.Choose(gm!, new Random(1));

    private void Agree()
    {
        search.Read(gm!);
        for (float a = -85f; a <= 85f; a += 0.25f)
        {
            float reference = ReferenceAimSearch.ValueAlong(gm!, a);
            float value = search.ValueAlong(a);
            if (BitConverter.SingleToInt32Bits(reference) != BitConverter.SingleToInt32Bits(value))
            {
                throw new InvalidOperationException($"Level {Level}, angle {a}: {value} against {reference}.");
            }
        }

        for (int seed = 1; seed <= 200; seed++)
        {
            float reference = ReferenceAimSearch.Choose(gm!, new Random(seed));
            float chosen = search.Choose(gm!, new Random(seed));
            if (BitConverter.SingleToInt32Bits(reference) != BitConverter.SingleToInt32Bits(chosen))
            {
                throw new InvalidOperationException($"Level {Level}, seed {seed}: {chosen} against {reference}.");
            }
        }
    }
}
