/*
 * Checks that a data folder admits one running game at a time and becomes free when that game
 * ends, whether it closes normally or is killed. The first test holds the folder with a game
 * object in this process, the second with a separate process that can be killed. In both, a
 * further game started through Program.Run must be turned away with one exact line. Snapshots of
 * the folder and the saved player file show what was written.
 */
using Salvobox.Desktop;
using Salvobox.Desktop.Services;
using Salvobox.Engine.Storage;
using Salvobox.Game;

namespace Salvobox.Tests.Desktop;

/// <summary>One running game owns a data folder; a second one on it starts nothing and writes nothing there.</summary>
public sealed class DataFolderOwnerTests : IDisposable
{
    private readonly string work = Path.Combine(Path.GetTempPath(), "salvobox-owner-" + Guid.NewGuid().ToString("N"));

    public DataFolderOwnerTests() => Directory.CreateDirectory(work);

    public void Dispose() => Directory.Delete(work, recursive: true);

    private string Folder => Path.Combine(work, "data");

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>Every file in the folder with its bytes and time of change.</summary>
    private static string Snapshot(string folder) => string.Join("\n", Directory.GetFiles(folder).Order(StringComparer.Ordinal)
        .Select(f => $"{Path.GetFileName(f)} {File.GetLastWriteTimeUtc(f):O} {new FileInfo(f).Length} {Contents(f)}"));

    // The lock file is held shut by its owner (and stays empty).
    private static string Contents(string file) =>
        Path.GetFileName(file) == DataFolderLock.FileName ? "" : Convert.ToHexString(File.ReadAllBytes(file));

    private static void AssertTurnedAway((int Code, string Output, string Error) second, string folder)
    {
        Assert.Equal(Program.Failure, second.Code);
        string line = Assert.Single(second.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"Salvobox is already running with this data folder ({folder}).", line);
        Assert.DoesNotContain("   at ", second.Output + second.Error);
    }

    [Fact]
    public void SecondGame_OnAFolderInUse_SaysSoInOneLineAndWritesNothing()
    {
        // This game holds the folder until it is disposed in the finally block, which must also
        // happen before the test's folder can be deleted.
        var first = SalvoboxGame.Start(new GameOptions { DataDir = Folder, Level = 3 }, StandInServices.InMemory, console: null);
        string before;
        try
        {
            // Flushing first puts the owner's pending saves on disk, so that they cannot look like
            // changes made by the second game.
            first.Engine.Store.Flush();
            before = Snapshot(Folder);

            AssertTurnedAway(Run("--headless", "--data-dir", Folder, "--level", "9", "--frames", "2"), Folder);
            // On a machine without a display this gives the expected line only if the folder is
            // checked before a window is opened.
            AssertTurnedAway(Run("--data-dir", Folder, "--frames", "2"), Folder);
            Assert.Equal(before, Snapshot(Folder));
        }
        finally
        {
            first.Dispose();
        }

        // Once the first has ended, the folder is free.
        Assert.Equal(Program.Done, Run("--headless", "--data-dir", Folder, "--frames", "2").Code);
    }

    [Fact]
    public void KilledOwner_LeavesTheFolderFreeAndItsProgressWhole()
    {
        Directory.CreateDirectory(Folder);
        // The frame count is far too large to be reached during the test, so the owner ends only
        // when it is killed.
        using (var owner = GameProcess.Start(work, "--headless", "--data-dir", Folder, "--level", "5", "--frames", "2000000000"))
        {
            // Owned once the game has saved its start-up; another game is turned away while it runs.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (!File.Exists(Path.Combine(Folder, "player.json")) || !File.ReadAllText(Path.Combine(Folder, "player.json")).Contains("\"session_count\": 1"))
            {
                // An owner that has ended, or has saved nothing within 30 seconds, fails the test
                // instead of leaving it polling.
                Assert.False(owner.HasExited, "the owner ended on its own");
                Assert.True(DateTime.UtcNow < deadline, "the owner never saved its start-up");
                Thread.Sleep(20);
            }

            AssertTurnedAway(Run("--headless", "--data-dir", Folder, "--frames", "2"), Folder);
            owner.Kill();
        }

        var (code, _, error) = Run("--headless", "--data-dir", Folder, "--frames", "2");
        Assert.Equal((Program.Done, ""), (code, error));
        string player = File.ReadAllText(Path.Combine(Folder, "player.json"));
        // This run names no level, so 5 can only come from what the killed owner saved.
        Assert.Contains("\"level\": 5", player);
        // The owner's session was the first and this is the second; the game that was turned away
        // must not have been counted.
        Assert.Contains("\"session_count\": 2", player);
    }
}
