/*
 * Records attempts, sends them through AttemptJson and plays them again in a new game, then
 * compares the two runs. PlayScript gets a record from scripted moves, one test gets its record
 * from simulated clicks and shots, and Replay runs a record to its end. Recording and replaying
 * use separate games, so the record and the level text are all they share. The remaining tests
 * cover an attempt left midway, a changed level, the numbered files in a data folder and
 * unreadable replay text.
 */
using Salvobox.Desktop.Services;
using Salvobox.Game;
using Salvobox.Game.Autoplay;
using Salvobox.Game.Controller;
using Salvobox.Game.Recording;
using Salvobox.Tests.Game.Turn;

namespace Salvobox.Tests.Game.Recording;

/// <summary>Attempts recorded as they are played, kept as files, read back and played again to the same end.</summary>
public sealed class ReplayTests : IDisposable
{
    /// <summary>Levels 1 to 3: one weak stack, a board of stacks that move every frame, a stack a move away from the loss line.</summary>
    private static readonly string Text = string.Join("\n",
        GameHarness.Level(10, (0, 4, "11"), (2, 7, "13")),
        GameHarness.Level(100, (0, 1, "h4"), (1, 0, "92"), (1, 6, "v3"), (2, 4, "h3"), (3, 8, "15"), (0, 8, "19")),
        GameHarness.Level(900, (7, 0, "19"), (7, 9, "19")));

    /// <summary>
    /// A fresh name for each instance, and xUnit makes an instance per test case, so cases do not
    /// meet in one folder. This is just a path; the tests that write files bring the folder into
    /// being.
    /// </summary>
    private readonly string work = Path.Combine(Path.GetTempPath(), "salvobox-replays-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Several tests leave the folder uncreated, and Directory.Delete throws on a missing path.
        if (Directory.Exists(work))
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>
    /// Each number in the script is one move. The cases cover a win, a script that runs out with
    /// the level undecided, and a loss; the undecided one is replayed at both speeds.
    /// </summary>
    [Theory]
    [InlineData(1, "-5,5,20,25", PlayOutcome.Won, 1)]
    [InlineData(2, "-33.3,8.25,41,-5", PlayOutcome.Playing, 1)]
    [InlineData(2, "-33.3,8.25,41,-5", PlayOutcome.Playing, 2)]
    [InlineData(3, "3,-7,0,0,0", PlayOutcome.Lost, 1)]
    public void ScriptedAttempt_WrittenReadBackAndReplayed_EndsTheSameAfterEveryMove(int level, string script, PlayOutcome outcome, int watchSpeed)
    {
        // The invariant culture keeps "-33.3" readable on a machine whose decimal mark is a comma.
        var moves = script.Split(',').Select(a => float.Parse(a, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var (played, record) = PlayScript(level, moves);
        Assert.Equal(outcome, played.Outcome);
        Assert.NotEmpty(played.Moves);
        // What the automatic player printed and what the attempt stored must agree first, or
        // comparing the replay with either would prove little.
        Assert.Equal(played.Lines(), record.Play.Lines());

        string file = Path.Combine(work, "attempt.json");
        Directory.CreateDirectory(work);
        File.WriteAllBytes(file, AttemptJson.Bytes(record));
        Assert.True(AttemptJson.TryRead(File.ReadAllText(file), out var read, out var problem), problem);
        // Compares the whole record after its trip through the file, so a value lost in writing
        // shows here and not later as a replay that drifts.
        Assert.Equal(record, read);

        var (playback, replayed, realFrames, gameFrames) = Replay(read!, watchSpeed);
        Assert.True(playback.Problem == null, playback.Problem);
        // Watched at twice the speed, real frames ran two game frames where they could.
        Assert.True(watchSpeed == 1 ? realFrames == gameFrames : realFrames < gameFrames * 0.75, $"{realFrames} real frames for {gameFrames} game frames");
        Assert.Equal(played.Lines(), playback.Lines);
        Assert.Equal(played.Moves.Select(m => m.Remaining), replayed.Moves.Select(m => m.Remaining));
        // Every fire at the same frame and the same angle, to the last bit.
        Assert.Equal(record.Events, replayed.Events);
    }

    [Fact]
    public void PlayersAttempt_WithSecondChanceBlastRecallAndTilt_ReplaysTheSame()
    {
        AttemptRecord record;
        using (var h = GameHarness.Start(3, levelText: Text))
        {
            h.Play();
            // Repeats one shot until the level is lost, which the second chance needs. The loop
            // has no limit of its own and relies on level 3 standing close to the loss line.
            while (h.Gm.state != GameManager.StateLost)
            {
                h.Shoot(0.5f, 3f);
                Assert.True(h.Runner.RunToEndOfMove());
            }

            // Waits for the button itself, since the offer comes up some frames after the state
            // turns to lost; 600 frames is the most it may take.
            h.StepUntil(() => h.Gm.b_savegem.ActiveInHierarchy, 600, "the second chance's offer");
            h.Click(h.Gm.b_savegem);
            // The state alone is not enough: the touch lock must be off as well before the next
            // click.
            h.StepUntil(() => h.Gm.state == GameManager.StatePlaying && !h.Gm.touch_lock, 600, "the push-back");
            h.Click(h.Gm.b_angle);
            h.StepUntil(() => h.Gm.state == GameManager.StatePlaying, 200, "the tilt");
            h.Shoot(-1f, 2f);
            // Lets the shot get under way, so the recall comes in the middle of the move.
            h.Step(30);
            h.Click(h.Gm.b_recall);
            Assert.True(h.Runner.RunToEndOfMove());
            h.Click(h.Gm.b_blast);
            h.StepUntil(() => h.Gm.state == GameManager.StateWon, 600, "the blast's win");
            record = h.Game.Attempts.Last!;
        }

        // Drops the start and the losing shots, whose number depends on how the level plays out,
        // and keeps what follows from the second chance on.
        var kinds = record.Events.Select(e => e.Kind).SkipWhile(k => k != AttemptEventKind.SecondChance).ToArray();
        Assert.Equal(
            new[] { AttemptEventKind.SecondChance, AttemptEventKind.Tilt, AttemptEventKind.Fire, AttemptEventKind.Recall, AttemptEventKind.Blast },
            kinds);
        // A move is counted per fire; the second chance, the tilt, the recall and the blast leave
        // events but add no move.
        Assert.Equal(record.Events.Count(e => e.Kind == AttemptEventKind.Fire), record.Moves.Count);
        Assert.Equal(PlayOutcome.Won, record.Outcome);

        Assert.True(AttemptJson.TryRead(System.Text.Encoding.UTF8.GetString(AttemptJson.Bytes(record)), out var read, out _));
        var (playback, replayed, _, _) = Replay(read!, 1);
        Assert.True(playback.Problem == null, playback.Problem);
        Assert.Equal(record.Play.Lines(), playback.Lines);
        Assert.Equal(record.Events, replayed.Events);
    }

    /// <summary>
    /// Without a data folder the record is not built at every move; leaving the level mid-attempt still hands the
    /// attempt over as it stood, its move and its fire included.
    /// </summary>
    [Fact]
    public void AttemptInMemory_LevelLeftMidAttempt_IsKeptAsItStood()
    {
        using var h = GameHarness.Start(3, levelText: Text);
        h.Play();
        h.Shoot(0.5f, 3f);
        Assert.True(h.Runner.RunToEndOfMove());
        h.Gm.NewGame();
        h.Step(2);

        var kept = h.Game.Attempts.Last;
        Assert.NotNull(kept);
        Assert.Single(kept.Moves);
        Assert.Equal(PlayOutcome.Playing, kept.Outcome);
        // Frame length events are left out, so the check speaks of the player's part alone.
        Assert.Equal(new[] { AttemptEventKind.Start, AttemptEventKind.Fire }, kept.Events.Select(e => e.Kind).Where(k => k != AttemptEventKind.FrameLength).ToArray());
    }

    [Fact]
    public void Replay_OfAChangedLevelLine_IsRefusedNamingTheLevel()
    {
        var (_, record) = PlayScript(1, new[] { -5f });
        // Moves the first stack from column 4 to 5. The slice starts at the line break itself, so
        // levels 2 and 3 follow unchanged on their own lines.
        string changed = GameHarness.Level(10, (0, 5, "11"), (2, 7, "13")) + Text[Text.IndexOf('\n', StringComparison.Ordinal)..];

        // The mismatch stops the game at start, before a frame is played.
        var e = Assert.Throws<SalvoboxStartupException>(() =>
            SalvoboxGame.Start(new GameOptions { LevelText = changed, Replay = record }, StandInServices.InMemory, TextWriter.Null));

        Assert.Contains("does not match level 1", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Attempts_InADataFolder_TakeTheSlotAfterTheNewest_AndWrapAfterFifty()
    {
        using var writer = Salvobox.Engine.Storage.SaveWriter.Inline();
        var attempts = RecordedAttempts.Open(work, writer);
        var (_, record) = PlayScript(1, new[] { -5f });
        // Two more attempts than there are slots: with fifty kept, number 51 goes into slot 1 and
        // number 52 into slot 2.
        for (int i = 1; i <= RecordedAttempts.Kept + 2; i++)
        {
            // The level number serves as a mark, to tell later which attempt a file holds.
            attempts.Update(attempts.Begin(), record with { Level = i });
        }

        string folder = Path.Combine(work, RecordedAttempts.FolderName);
        Assert.Equal(RecordedAttempts.Kept, Directory.GetFiles(folder).Length);
        Assert.True(AttemptJson.TryRead(File.ReadAllText(Path.Combine(folder, RecordedAttempts.FileName(2))), out var wrapped, out _));
        Assert.Equal(RecordedAttempts.Kept + 2, wrapped!.Level);

        // A new run goes on after the newest file, not from the first slot.
        var next = RecordedAttempts.Open(work, writer);
        // Newly opened, it can go by the files alone: the newest is in slot 2, so 3 is next,
        // although slot 3 is already taken by an older attempt.
        Assert.Equal(3, next.Begin());
    }

    /// <summary>
    /// The cases fail at successive stages: the text does not parse, it parses to an array, it
    /// lacks a field, or it has a version that is refused.
    /// </summary>
    [Theory]
    [InlineData("not json", "not JSON")]
    [InlineData("[1,2]", "one JSON object")]
    [InlineData("{\"version\":1}", "\"levelHash\" is missing")]
    [InlineData("{\"version\":7}", "version 7")]
    public void BadReplayFile_IsRefusedInOneSentence(string text, string says)
    {
        Assert.False(AttemptJson.TryRead(text, out var record, out var problem));
        Assert.Null(record);
        Assert.Contains(says, problem, StringComparison.Ordinal);
    }

    /// <summary>Plays the moves as a script; returns what the automatic player printed and the attempt the game kept.</summary>
    private static (PlayRecord Played, AttemptRecord Record) PlayScript(int level, float[] moves)
    {
        using var game = SalvoboxGame.Start(
            new GameOptions { Level = level, LevelText = Text, Moves = moves },
            StandInServices.InMemory,
            TextWriter.Null);
        // False would mean the run did not finish, and the record below would be cut short.
        Assert.True(new GameRunner(game).RunToEnd());
        return (game.Record!, game.Attempts.Last!);
    }

    /// <summary>Plays a record again (watched at the given speed) to its end; returns the playback and the replay's own record.</summary>
    private static (AttemptPlayback Playback, AttemptRecord Replayed, long RealFrames, long GameFrames) Replay(AttemptRecord record, int watchSpeed)
    {
        // No level is given in the options; the replay takes it from the record.
        using var game = SalvoboxGame.Start(
            new GameOptions { LevelText = Text, Replay = record, ReplayWatched = watchSpeed > 1 },
            StandInServices.InMemory,
            TextWriter.Null);
        game.Playback!.WatchSpeed = watchSpeed;
        var runner = new GameRunner(game);
        Assert.True(runner.RunUntil(() => game.Playback.Finished, GameRunner.MaxFrames));
        // Read before the game is disposed on return. The runner counts real frames and the clock
        // counts game frames, and the two part when the speed is above 1.
        return (game.Playback, game.Attempts.Last!, runner.Frames, game.Engine.Clock.GameFrameCount);
    }
}
