/*
 * Plays a level to its end, opens the level map and watches the attempt from there, in a game that
 * keeps a real data folder. The first test checks that the replay matches what was played and that
 * the folder's files come out unchanged, using DataFiles for a snapshot before and after. The
 * second leaves a replay midway and checks that the next attempt takes the slot it would have had
 * anyway.
 */
using Salvobox.Game.Autoplay;
using Salvobox.Game.Controller;
using Salvobox.Game.Map;
using Salvobox.Game.Recording;
using Salvobox.Tests.Game.Turn;

namespace Salvobox.Tests.Game.Recording;

/// <summary>A won or lost attempt watched again from the level map: the same replay as --replay's, on data of its own.</summary>
public sealed class WatchFromMapTests : IDisposable
{
    /// <summary>Level 1 falls to a few straight shots; level 2 is one stack a move from the loss line.</summary>
    private static readonly string Text = string.Join("\n",
        GameHarness.Level(10, (0, 4, "11"), (2, 7, "13")),
        GameHarness.Level(900, (7, 0, "19"), (7, 9, "19")));

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "salvobox-watch-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The harness inside the test is disposed before xUnit calls this, so the game has let go
        // of the folder by now.
        if (Directory.Exists(dataDir))
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Theory]
    [InlineData(1, PlayOutcome.Won, 1)]
    [InlineData(1, PlayOutcome.Won, 3)]
    [InlineData(2, PlayOutcome.Lost, 2)]
    public void WatchButton_AfterAnAttempt_ReplaysItToTheSameEnd_AndLeavesThePlayersDataAsTheyWere(int level, PlayOutcome outcome, int speed)
    {
        using var h = GameHarness.Start(level, levelText: Text, dataDir: dataDir);
        h.Click(h.Gm.Screens.StartMenu.Map);
        // With nothing played yet there is no attempt to watch, so the button is hidden.
        Assert.False(h.Gm.Screens.LevelMap.Watch.ActiveSelf);
        h.Click(h.Gm.Screens.LevelMap.Back);

        h.Play();
        float[] shots = [-1.2f, 1.5f, 0.3f, -0.6f, 2.2f, -2.5f, 0f, 1f];
        for (int i = 0; h.Gm.state != GameManager.StateWon && h.Gm.state != GameManager.StateLost; i++)
        {
            // The angles are used in turn and start over when they run out: the ninth shot is -1.2
            // again.
            h.Shoot(shots[i % shots.Length], 3f);
            Assert.True(h.Runner.RunToEndOfMove());
        }

        var played = h.Game.Attempts.Last!;
        Assert.Equal(outcome, played.Outcome);
        h.Gm.Pause.QuitToMenu();
        h.Step();

        h.Click(h.Gm.Screens.StartMenu.Map);
        var map = h.Gm.Screens.LevelMap;
        // Cells count from zero, so level 2 is Cells[1].
        h.Click(map.Cells[level - 1].Button);
        Assert.True(map.Watch.ActiveInHierarchy);
        Assert.EndsWith(LevelMap.WatchLine(played), map.Detail.Text);
        Assert.Equal(outcome == PlayOutcome.Won ? $"watch: won in {played.Moves.Count}" : "watch: lost", LevelMap.WatchLine(played));

        // Taken after the attempt was saved and before the watch starts, so any difference later
        // comes from watching.
        var before = DataFiles(h);
        h.Click(map.Watch);
        h.Step();
        var playback = h.Game.Playback!;
        Assert.True(h.Game.Watch.IsWatching);
        Assert.Equal(level, h.Gm.level_id);
        // The speed can only be stepped through its cycle, so the one asked for must be part of it
        // or this would not end.
        while (playback.WatchSpeed != speed)
        {
            playback.CycleWatchSpeed();
        }

        h.StepUntil(() => playback.Finished, 60 * 60, "the replay's end");
        Assert.True(playback.Problem == null, playback.Problem);
        Assert.Equal(played.Play.Lines(), playback.Lines);
        Assert.Equal(played.Events, h.Game.Attempts.Last!.Events);

        // A finished replay stays on screen for HoldFrames before the map returns; five frames are
        // allowed on top.
        h.StepUntil(() => !h.Game.Watch.IsWatching && h.Gm.Map.IsOpen, ReplayWatch.HoldFrames + 5, "the map again");
        Assert.Null(h.Game.Playback);
        Assert.Equal(level, h.Gm.Map.Chosen);
        Assert.True(h.Gm.Screens.LevelMap.Watch.ActiveInHierarchy);
        var after = DataFiles(h);
        // Sorted keys come out in one order, so this catches a file added or removed; the loop
        // then compares contents.
        Assert.Equal(before.Keys, after.Keys);
        foreach (var (file, bytes) in before)
        {
            Assert.True(bytes == after[file], $"watching changed {file}");
        }
    }

    [Fact]
    public void Escape_DuringAWatch_GoesBackToTheMap_AndTheNextAttemptIsKeptAgain()
    {
        using var h = GameHarness.Start(1, levelText: Text, dataDir: dataDir);
        h.Play();
        while (h.Gm.state != GameManager.StateWon)
        {
            h.Shoot(0.3f, 3f);
            Assert.True(h.Runner.RunToEndOfMove());
        }

        h.Gm.Pause.QuitToMenu();
        h.Step();
        h.Click(h.Gm.Screens.StartMenu.Map);
        h.Click(h.Gm.Screens.LevelMap.Cells[0].Button);
        h.Click(h.Gm.Screens.LevelMap.Watch);
        h.Step(20);
        // Makes sure the replay is still running, as leaving one that had ended would test
        // something else.
        Assert.False(h.Game.Playback!.Finished);

        Assert.False(h.Game.LeaveReplay());
        h.Step();
        Assert.False(h.Game.Watch.IsWatching);
        Assert.True(h.Gm.Map.IsOpen);

        // The player's next attempt takes the slot after the first, as if no replay had been watched.
        h.Click(h.Gm.Screens.LevelMap.Back);
        h.Play();
        h.Shoot(0.3f, 3f);
        Assert.True(h.Runner.RunToEndOfMove());
        // Saves wait in a queue, so the file may be missing until they are flushed.
        h.Game.Saves.Flush();
        Assert.Equal(Path.Combine(dataDir, RecordedAttempts.FolderName, RecordedAttempts.FileName(2)), h.Game.Attempts.LastFile);
        Assert.True(File.Exists(h.Game.Attempts.LastFile));
    }

    /// <summary>Every file of the data folder but the log and the lock, with its bytes, once the saves waiting are written.</summary>
    private SortedDictionary<string, string> DataFiles(GameHarness h)
    {
        h.Game.Saves.Flush();
        var files = new SortedDictionary<string, string>();
        foreach (var file in Directory.EnumerateFiles(dataDir, "*", SearchOption.AllDirectories))
        {
            if (Path.GetFileName(file) is not ("log.txt" or "salvobox.lock"))
            {
                // Base64 text compares by content with ==, where two byte arrays would compare by
                // reference.
                files[Path.GetRelativePath(dataDir, file)] = Convert.ToBase64String(File.ReadAllBytes(file));
            }
        }

        return files;
    }
}
