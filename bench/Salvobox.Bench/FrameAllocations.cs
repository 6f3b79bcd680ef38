using System.Diagnostics.Tracing;
using System.Globalization;
using Salvobox.Engine;
using Salvobox.Game;
using Salvobox.Game.Autoplay;
using Salvobox.Game.Controller;

namespace Salvobox.Bench;

/// <summary>
/// The bytes every frame of whole real games allocates: levels played by the automatic player, headless,
/// each frame measured on its own (the game thread's allocated bytes before and after), for the simple and the
/// casual player. Every frame after the level is built counts. Each game is first played unmeasured, all of them
/// before any is measured, so that the runtime's compilation is not counted: the first compilation, and the
/// recompilation of hot code, whose bookkeeping lands now and then on the thread that calls the code (about 12 KB
/// in one frame, seen only with the runtime's tiered compilation on). Then the same games are played
/// again with the runtime's allocation samples on (one every 100 KB or so, naming the type allocated), which
/// points at the allocating code: iterators and closures carry their method's name.
/// With --data every game plays with a data folder of its own (made empty for it, then deleted), as the window
/// game does: its saves and its attempt's record are written, by the save writer's own thread.
/// Run: dotnet run -c Release --project bench/Salvobox.Bench -- frame-allocations [games per level] [--list] [--data]
/// </summary>
public static class FrameAllocations
{
    /// <summary>
    /// The games played: shipped levels (63 has the first splitting blocks), and a board of many splitting cells
    /// of one to four levels each, played as level 64 in the shipped text.
    /// </summary>
    private static readonly BenchGame[] Games =
    [
        new("1", 1, null),
        new("50", 50, null),
        new("63", 63, null),
        new("150", 150, null),
        new("splits", 64, WithLine(64, "00,62,00,63,00,00,63,00,62,00-61,00,62,00,14,14,00,62,00,61-00,63,00,00,64,64,00,00,63,00-00,00,61,00,00,00,00,61,00,00-00,00,00,00,00,00,00,00,00,00-00,00,00,00,00,00,00,00,00,00-00,00,00,00,00,00,00,00,00,00-00,00,00,00,00,00,00,00,00,00;20")),
    ];

    /// <summary>Unmeasured rounds of every game first: enough for the runtime to have recompiled what play runs hot.</summary>
    private const int WarmUpRounds = 3;
    private static readonly AutoPlayerKind[] Players = [AutoPlayerKind.Simple, AutoPlayerKind.Casual];
    private static readonly int PhaseCount = Enum.GetValues<FramePhase>().Length;

    private static bool withData;

    public static int Run(int games, TextWriter output, bool listFrames = false, bool dataFolders = false)
    {
        withData = dataFolders;
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine($"Bytes allocated a frame over whole automatic games, {games} of each level and player, after {WarmUpRounds} unmeasured rounds of them all{(withData ? ", each with a data folder of its own" : "")}");
        output.WriteLine("(every frame after the level is built counts; steady frames are those that create no scene object):");
        output.WriteLine("player   level  frames   bytes/frame  frames allocating  largest frame   steady frames  their bytes  largest steady");
        bool clean = true;
        var listed = new List<string>();
        for (int warm = 0; warm < WarmUpRounds; warm++)
        {
            foreach (var player in Players)
            {
                foreach (var level in Games)
                {
                    Play(level, player, null);
                }
            }
        }

        foreach (var player in Players)
        {
            foreach (var level in Games)
            {
                long frames = 0, bytes = 0, allocating = 0, largest = 0, steady = 0, steadyBytes = 0, largestSteady = 0;
                for (int g = 0; g < games; g++)
                {
                    var parts = listFrames ? new long[PhaseCount + 1] : null;
                    Play(level, player, (frame, frameBytes, madeObjects) =>
                    {
                        frames++;
                        bytes += frameBytes;
                        if (frameBytes > 0)
                        {
                            allocating++;
                            largest = Math.Max(largest, frameBytes);
                            if (parts != null)
                            {
                                listed.Add(FrameLine(player, level, g, frame, frameBytes, madeObjects, parts));
                            }
                        }

                        if (!madeObjects)
                        {
                            steady++;
                            steadyBytes += frameBytes;
                            largestSteady = Math.Max(largestSteady, frameBytes);
                        }

                        if (parts != null)
                        {
                            Array.Clear(parts);
                        }
                    }, parts);
                }

                clean &= bytes == 0;
                output.WriteLine(string.Format(
                    inv,
                    "{0,6}  {1,6}  {2,6}  {3,12:F1}  {4,16:P1}  {5,11:N0} B  {6,14}  {7,9:N0} B  {8,12:N0} B",
                    PlayerName(player), level.Name, frames, (double)bytes / frames, (double)allocating / frames, largest, steady, steadyBytes, largestSteady));
            }
        }

        output.WriteLine(clean ? "No frame of play allocates." : "Frames of play allocate: the exit code is 1.");
        if (listFrames)
        {
            output.WriteLine();
            output.WriteLine("Every frame that allocated (player, level, game, frame, bytes, whether it made objects, then its bytes by part):");
            foreach (var line in listed)
            {
                output.WriteLine(line);
            }
        }

        output.WriteLine();
        output.WriteLine("Bytes by part of the frame over the same games (the player is the automatic player's turn after the frame):");
        var totals = new long[PhaseCount + 1];
        foreach (var player in Players)
        {
            foreach (var level in Games)
            {
                for (int g = 0; g < games; g++)
                {
                    Play(level, player, null, totals);
                }
            }
        }

        for (int i = 0; i < totals.Length; i++)
        {
            output.WriteLine(string.Format(inv, "{0,16}  {1,12:N0} B", PartName(i), totals[i]));
        }

        output.WriteLine();
        output.WriteLine("Types allocated, sampled by the runtime about every 100 KB (samples, type):");
        using var sampler = new AllocationSampler();
        foreach (var player in Players)
        {
            foreach (var level in Games)
            {
                for (int g = 0; g < games; g++)
                {
                    Play(level, player, null);
                }
            }
        }

        foreach (var (type, count) in sampler.Top(25))
        {
            output.WriteLine($"{count,6}  {type}");
        }

        return clean ? 0 : 1;
    }

    private static string PartName(int i) => i < PhaseCount ? ((FramePhase)i).ToString() : "Player";

    private static string PlayerName(AutoPlayerKind player) => player == AutoPlayerKind.Casual ? "casual" : "simple";

    private static string FrameLine(AutoPlayerKind player, BenchGame level, int game, long frame, long bytes, bool madeObjects, long[] parts)
    {
        var line = new System.Text.StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"{PlayerName(player)} {level.Name} {game} {frame} {bytes} B{(madeObjects ? " made" : "")}:");
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i] != 0)
            {
                line.Append(CultureInfo.InvariantCulture, $" {PartName(i)} {parts[i]}");
            }
        }

        return line.ToString();
    }

    /// <summary>Plays one whole game of the level, handing each frame's allocated bytes to the counter.</summary>
    private static void Play(BenchGame level, AutoPlayerKind player, Action<long, long, bool>? perFrame, long[]? parts = null)
    {
        var data = withData ? Directory.CreateTempSubdirectory("salvobox-bench-") : null;
        try
        {
            Play(level, player, perFrame, parts, data?.FullName);
        }
        finally
        {
            data?.Delete(recursive: true);
        }
    }

    private static void Play(BenchGame level, AutoPlayerKind player, Action<long, long, bool>? perFrame, long[]? parts, string? dataDir)
    {
        using var game = SalvoboxGame.Start(
            new GameOptions { DataDir = dataDir, Level = level.Level, LevelText = level.LevelText, Autoplay = true, Seed = 1, Player = player },
            UnattendedServices.Untimed,
            console: null);
        var runner = new GameRunner(game);
        long mark = 0;
        if (parts != null)
        {
            game.Engine.PhaseEnded = phase =>
            {
                long now = GC.GetAllocatedBytesForCurrentThread();
                parts[(int)phase] += now - mark;
                mark = now;
            };
        }

        for (int i = 0; i < GameRunner.MaxFrames && !game.Finished; i++)
        {
            var scene = game.Engine.Scene;
            long made = scene.ObjectsCreated;
            long before = GC.GetAllocatedBytesForCurrentThread();
            mark = before;
            runner.Step();
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (parts != null)
            {
                parts[PhaseCount] += after - mark;
            }

            perFrame?.Invoke(i, after - before, game.Engine.Scene != scene || scene.ObjectsCreated != made);
        }

        if (!game.Finished)
        {
            throw new InvalidOperationException($"Level {level.Name} did not finish.");
        }
    }

    /// <summary>The shipped level text with one line put in place of its own.</summary>
    private static string WithLine(int level, string line)
    {
        var lines = ContentTexts.ShippedLevels().Split('\n');
        lines[level - 1] = line;
        return string.Join('\n', lines);
    }

    /// <summary>One game of the bench: its name in the table, the level played and the level text, or null for the shipped one.</summary>
    private sealed record BenchGame(string Name, int Level, string? LevelText);

    /// <summary>The runtime's allocation samples, counted by type name.</summary>
    private sealed class AllocationSampler : EventListener
    {
        private const EventKeywords GcKeyword = (EventKeywords)0x1;
        private readonly Dictionary<string, int> counts = new();

        public IEnumerable<(string Type, int Count)> Top(int n)
        {
            lock (counts)
            {
                return counts.OrderByDescending(c => c.Value).Take(n).Select(c => (c.Key, c.Value)).ToList();
            }
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                EnableEvents(source, EventLevel.Verbose, GcKeyword);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null)
            {
                return;
            }

            int index = e.PayloadNames.IndexOf("TypeName");
            if (index >= 0 && e.Payload?[index] is string type)
            {
                lock (counts)
                {
                    counts[type] = counts.GetValueOrDefault(type) + 1;
                }
            }
        }
    }
}
