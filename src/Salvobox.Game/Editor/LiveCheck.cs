using System.Collections.Concurrent;
using Salvobox.Game.Autoplay;

namespace Salvobox.Game.Editor;

/// <summary>
/// The automatic players' games of the board being drawn, played on worker threads and never on the frame.
/// Each board handed in starts a new check and cancels the one before (the newest board wins); every game
/// that ends is queued with the number of its check, and the game loop takes them off the queue each frame,
/// dropping those of older boards.
/// </summary>
public sealed class LiveCheck : IDisposable
{
    /// <summary>Games of the simple and the casual player per board.</summary>
    public const int GamesEach = 20;

    /// <summary>Games of the strong player per board: it replays the game for every candidate angle of every move.</summary>
    public const int StrongGames = 20;

    private readonly ConcurrentQueue<CheckedGameResult> results = new();
    private CancellationTokenSource? running;
    private Task finished = Task.CompletedTask;
    private int checkNumber;

    /// <summary>How many games run at once: every core but one, which the game loop keeps.</summary>
    public int Workers { get; init; } = Math.Max(1, Environment.ProcessorCount - 1);

    /// <summary>The number of the newest check; results of any other are stale.</summary>
    public int Current => Volatile.Read(ref checkNumber);

    /// <summary>The games each player plays in one check.</summary>
    public static int Planned(AutoPlayerKind player) => player == AutoPlayerKind.Strong ? StrongGames : GamesEach;

    /// <summary>Starts checking a board (a one-line level text) at a level number and a difficulty; returns the check's number.</summary>
    public int Start(string levelText, int level, int difficulty)
    {
        running?.Cancel();
        var cancel = new CancellationTokenSource();
        running = cancel;
        int number = Interlocked.Increment(ref checkNumber);
        var token = cancel.Token;
        finished = Task.Run(() => Play(number, levelText, level, difficulty, token), token);
        return number;
    }

    /// <summary>Cancels the check under way.</summary>
    public void Cancel() => running?.Cancel();

    /// <summary>Takes one finished game off the queue, of any check.</summary>
    public bool TryTake(out CheckedGameResult result) => results.TryDequeue(out result!);

    /// <summary>Waits for the check under way to end or give up; for tests and benchmarks.</summary>
    public bool Wait(TimeSpan timeout)
    {
        try
        {
            return finished.Wait(timeout);
        }
        catch (AggregateException ex) when (ex.InnerException is OperationCanceledException)
        {
            return true;
        }
    }

    public void Dispose()
    {
        running?.Cancel();
        Wait(TimeSpan.FromSeconds(10));
    }

    private void Play(int number, string levelText, int level, int difficulty, CancellationToken token)
    {
        // The strong games take longest: they start first, spread among the others.
        var jobs = new List<(AutoPlayerKind Player, int Seed)>();
        for (int seed = 1; seed <= Math.Max(GamesEach, StrongGames); seed++)
        {
            foreach (var player in (ReadOnlySpan<AutoPlayerKind>)[AutoPlayerKind.Strong, AutoPlayerKind.Simple, AutoPlayerKind.Casual])
            {
                if (seed <= Planned(player))
                {
                    jobs.Add((player, seed));
                }
            }
        }

        try
        {
            Parallel.ForEach(
                jobs,
                new ParallelOptions { MaxDegreeOfParallelism = Workers, CancellationToken = token },
                job =>
                {
                    var options = CheckedGame.AtDifficulty(levelText, level, difficulty, job.Seed);
                    var record = job.Player == AutoPlayerKind.Strong
                        ? new StrongPlayer(options).Play()
                        : StrongPlayer.PlaySimple(options with { Player = job.Player });
                    if (!token.IsCancellationRequested)
                    {
                        results.Enqueue(new CheckedGameResult(number, job.Player, record));
                    }
                });
        }
        catch (OperationCanceledException)
        {
            // A newer board took over.
        }
    }
}
