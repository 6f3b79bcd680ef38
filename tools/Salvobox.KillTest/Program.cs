/*
 * Plays two roles from one executable: with "child" and a folder it is a game that saves without
 * end, otherwise the parent that starts, kills and inspects that game. They talk through the
 * child's standard output, where "ready N" gives the counter loaded at start and "durable N" a
 * counter already flushed. Each round the parent compares "ready" with the highest durable value
 * so far, runs a second game on the folder, kills the child and checks three files. The exit code
 * is 0 when all checks pass, 1 when one fails and 2 when a child does not get ready.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Salvobox.Desktop.Services;
using Salvobox.Desktop.Window;
using Salvobox.Engine.Storage;
using Salvobox.Game;

// Kills a game with kill -9 in the middle of its saves, round after round, while a second game tries to start
// on the same data folder, and checks after every kill that no file is torn, empty or lost and that no save the
// game had seen reach the disk went missing.
// Run: dotnet run -c Release --project tools/Salvobox.KillTest -- [ROUNDS] [FOLDER]
if (args.Length >= 2 && args[0] == "child")
{
    return KillTest.Child(args[1]);
}

// Text that is not a positive whole number, such as "0", "-5" or "abc", falls back to 100 rounds
// without a message.
int rounds = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 100;
string folder = args.Length > 1 ? Path.GetFullPath(args[1]) : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".salvobox-killtest-" + Environment.ProcessId);
// Only the default folder is deleted at the end, even after a failed check; one named on the
// command line is kept with its files.
bool own = args.Length <= 1;
try
{
    return KillTest.Run(rounds, folder, Console.Out);
}
finally
{
    if (own && Directory.Exists(folder))
    {
        Directory.Delete(folder, recursive: true);
    }
}

internal static class KillTest
{
    private const string Counter = "killtest";

    /// <summary>The game under test: saves through its writer without pause, reporting each save it has seen on the disk.</summary>
    public static int Child(string folder)
    {
        // Set inside the callback given to Start, because the loop below needs the leaderboards as
        // well as the game.
        StandInServices? services = null;
        using var game = SalvoboxGame.Start(
            new GameOptions { DataDir = folder },
            log => (services = StandInServices.Create(new StandInOptions(folder, ServiceSettingsFile.StandIn, new AdStandInSettings()), log)).Registry,
            console: null);
        var store = game.Engine.Store;
        string window = Path.Combine(folder, WindowFile.FileName);
        // Counting goes on from the stored value, so the counter rises across rounds and a start
        // below an earlier durable value means lost progress.
        int start = store.GetInt(Counter);
        Console.Out.WriteLine($"ready {start}");
        Console.Out.Flush();
        // There is no way out of this loop: the process ends when the parent kills it.
        for (int i = start + 1; ; i++)
        {
            store.SetInt(Counter, i);
            store.Save();
            // The other two files are written every eighth save, so that kills can land in their
            // writes too; i % 500 varies the window's contents.
            if (i % 8 == 0)
            {
                services!.Leaderboards.ReportScore(Counter, i);
                WindowFile.Write(window, new WindowPlace(0, i % 500, 0, 540, 960, false));
            }

            if (i % 16 == 0)
            {
                // The flush must come before the "durable" line. Printed earlier, the line could
                // announce a save that a kill then cuts off, and the parent would report it as
                // lost.
                store.Flush();
                Console.Out.WriteLine($"durable {i}");
                Console.Out.Flush();
            }
        }
    }

    public static int Run(int rounds, string folder, TextWriter output)
    {
        Directory.CreateDirectory(folder);
        string tool = typeof(KillTest).Assembly.Location;
        string game = Path.Combine(Path.GetDirectoryName(tool)!, "Salvobox.dll");
        var random = new Random(1);
        int torn = 0, empty = 0, lost = 0, turnedAway = 0, secondStarted = 0, kills = 0;
        // The highest value reported in any round so far. A round killed before its first
        // "durable" line leaves seenDurable at 0, so the maximum is kept.
        int durable = 0;
        var clock = Stopwatch.StartNew();
        for (int round = 1; round <= rounds; round++)
        {
            using var child = Start(tool, "child", folder);
            // Written by the output handler on another thread and read by this one, hence the
            // volatile access.
            int seenDurable = 0;
            var ready = new TaskCompletionSource<int>();
            child.OutputDataReceived += (_, e) =>
            {
                // A null line marks the end of the child's output.
                if (e.Data is not string line)
                {
                    return;
                }

                if (line.StartsWith("ready ", StringComparison.Ordinal))
                {
                    ready.TrySetResult(int.Parse(line[6..], CultureInfo.InvariantCulture));
                }
                else if (line.StartsWith("durable ", StringComparison.Ordinal))
                {
                    Volatile.Write(ref seenDurable, int.Parse(line[8..], CultureInfo.InvariantCulture));
                }
            };
            child.BeginOutputReadLine();
            if (!ready.Task.Wait(TimeSpan.FromSeconds(30)))
            {
                output.WriteLine($"round {round}: the game did not start: {child.StandardError.ReadToEnd()}");
                return 2;
            }

            // Progress the last game saw on the disk must be there when the next one starts.
            if (ready.Task.Result < durable)
            {
                lost++;
                output.WriteLine($"round {round}: the game started at {ready.Task.Result}, below the {durable} seen on the disk");
            }

            // A second game on the folder, while the first saves: it must be turned away and write nothing.
            using (var second = Start(game, "--headless", "--data-dir", folder, "--frames", "2"))
            {
                // Read to the end before waiting: the other way round, a game that filled the
                // error pipe would block and never exit.
                string error = second.StandardError.ReadToEnd();
                second.WaitForExit();
                // Both the exit code and the message are needed, so a second game that crashes
                // with code 1 is not counted as turned away.
                if (second.ExitCode == 1 && error.Contains("already running with this data folder", StringComparison.Ordinal))
                {
                    turnedAway++;
                }
                else
                {
                    secondStarted++;
                    output.WriteLine($"round {round}: the second game was not turned away (exit {second.ExitCode}): {error.Trim()}");
                }
            }

            // A pause of 0 to 39 ms moves the kill to different points of the save cycle; the
            // fixed seed repeats the pauses, not the exact kill points.
            Thread.Sleep(random.Next(0, 40));
            child.Kill();
            // Besides the exit, this waits until the redirected output has been handled, so the
            // last "durable" lines are in before seenDurable is read.
            child.WaitForExit();
            kills++;
            durable = Math.Max(durable, Volatile.Read(ref seenDurable));

            foreach (string name in new[] { "player.json", "leaderboards.json", WindowFile.FileName })
            {
                // Only player.json holds the counter, so the other two files are checked for
                // presence and form alone.
                string? problem = Check(Path.Combine(folder, name), name == "player.json" ? durable : null);
                if (problem == null)
                {
                    continue;
                }

                // The first word of Check's answer picks the tally, and anything that is neither
                // "empty" nor "lost" counts as torn; keep the two in step.
                if (problem.StartsWith("empty", StringComparison.Ordinal))
                {
                    empty++;
                }
                else if (problem.StartsWith("lost", StringComparison.Ordinal))
                {
                    lost++;
                }
                else
                {
                    torn++;
                }

                output.WriteLine($"round {round}: {name} is {problem}");
            }
        }

        // Counted once, after the last round; a single match makes the exit code 1.
        int corrupt = Directory.GetFiles(folder, "*.corrupt-*").Length;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"kill -9 during saves: {kills} kills in {clock.Elapsed.TotalSeconds:0} s, the last save seen on the disk {durable}"));
        output.WriteLine($"second game on the folder: {turnedAway} turned away, {secondStarted} started");
        output.WriteLine($"files after the kills: {torn} torn, {empty} empty, {lost} lost; {corrupt} moved aside as damaged");
        return torn + empty + lost + secondStarted + corrupt == 0 ? 0 : 1;
    }

    /// <summary>What is wrong with the file after a kill, or null.</summary>
    private static string? Check(string path, int? atLeast)
    {
        if (!File.Exists(path))
        {
            return "lost: missing";
        }

        byte[] bytes = File.ReadAllBytes(path);
        if (bytes.Length == 0)
        {
            return "empty";
        }

        if (path.EndsWith(WindowFile.FileName, StringComparison.Ordinal))
        {
            try
            {
                using var document = JsonDocument.Parse(bytes);
                return document.RootElement.TryGetProperty("width", out _) ? null : "torn: no width";
            }
            catch (JsonException e)
            {
                return "torn: " + e.Message;
            }
        }

        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        var dropped = new List<string>();
        string? problem = IntegerMapFile.Parse(bytes, values, dropped);
        // Entries the parser had to drop count as damage even when the rest of the file could be
        // read.
        if (problem != null || dropped.Count > 0)
        {
            return "torn: " + (problem ?? string.Join("; ", dropped));
        }

        // A higher value is fine, as saves after the last reported flush may have reached the disk
        // too: with 48 seen, 53 passes and 47 or no counter is a loss.
        if (atLeast is int least && (!values.TryGetValue(Counter, out int value) || value < least))
        {
            return $"lost: {Counter} reads {(values.TryGetValue(Counter, out int v) ? v : 0)}, below the {least} seen on the disk";
        }

        return null;
    }

    /// <summary>Runs a program of this build under dotnet, its output read by the caller.</summary>
    private static Process Start(string dll, params string[] args)
    {
        // Redirecting the streams requires UseShellExecute to be false.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        return Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
    }
}
