/*
 * Plays short games and reads the counters they leave in the store: balls, blocks, gems, attempts,
 * wins and seconds. The boards are chosen so that the right count is known beforehand, either two
 * weak blocks that are soon broken or one stack that straight shots miss. The last test runs the
 * game twice on one data folder to show when the counters reach the disk.
 */
using Salvobox.Game.Controller;
using Salvobox.Tests.Game.Menus;
using Salvobox.Tests.Game.Turn;

namespace Salvobox.Tests.Game.Map;

/// <summary>The stats are counted where they happen and kept in the player data.</summary>
public class PlayerStatsTests
{
    private static readonly string TwoBlocks = GameHarness.Level(1, (2, 4, "11"), (2, 5, "11"));

    [Fact]
    public void AWonLevel_CountsItsBallsBlocksGemsWinAndFirstTry()
    {
        using var h = GameHarness.Start(3, TwoBlocks);
        h.Play();
        Assert.Equal(1, h.Store.GetInt(PlayerKeys.LevelAttempts(3)));
        h.Shoot(0f, 3f);
        h.StepUntil(() => h.Gm.state == GameManager.StateWon, 60 * 60, "the win");

        // The level can be won before the whole volley has left, so the number fired is only known
        // to lie between one ball and all of them.
        Assert.InRange(h.Store.GetInt(PlayerKeys.BallsFired), 1, h.Gm.total_ball_count);
        Assert.Equal(2, h.Store.GetInt(PlayerKeys.BlocksBroken));
        Assert.Equal(3, h.Store.GetInt(PlayerKeys.GemsEarned));
        Assert.Equal(1, h.Store.GetInt(PlayerKeys.LevelsWon));
        Assert.Equal(1, h.Store.GetInt(PlayerKeys.FirstTryWins));
        Assert.Equal(1, h.Store.GetInt(PlayerKeys.LevelBest(3)));
    }

    [Fact]
    public void AWholeVolley_CountsEveryBall()
    {
        using var h = GameHarness.Start(3, MenuMoves.LeftStack);
        h.Play();
        h.Shoot(0f, 3f);
        h.StepUntil(() => h.Gm.state == GameManager.StatePlaying && !h.Gm.touch_lock, 60 * 60, "the end of the move");
        // The stack is out of the way and the level goes on, so nothing cuts the volley short and
        // the count must be exact.
        Assert.Equal(h.Gm.total_ball_count, h.Store.GetInt(PlayerKeys.BallsFired));
        Assert.Equal(0, h.Store.GetInt(PlayerKeys.BlocksBroken));
    }

    [Fact]
    public void ASecondAttempt_IsNoFirstTry_AndSpendingIsCounted()
    {
        using var h = GameHarness.Start(3, TwoBlocks, seed: s =>
        {
            s.SetInt(PlayerKeys.SessionCount, 1);
            s.SetInt(PlayerKeys.Gem, 250);
            // A stored 1 means no free blast is left, so the blast below is paid for: 100 of the
            // 250 gems, the amount expected in GemsSpent.
            s.SetInt(PlayerKeys.FreeBlast, 1);
        });
        h.Play();
        h.Gm.ToggleReset();
        h.Step();
        h.Play();
        // The blast wins without a shot, which is why BallsFired stays 0 although the level counts
        // as won.
        h.Gm.ToggleBlastGem();
        h.StepUntil(() => h.Gm.state == GameManager.StateWon, 600, "the blast's win");

        Assert.Equal(2, h.Store.GetInt(PlayerKeys.LevelAttempts(3)));
        Assert.Equal(0, h.Store.GetInt(PlayerKeys.FirstTryWins));
        Assert.Equal(1, h.Store.GetInt(PlayerKeys.LevelsWon));
        Assert.Equal(100, h.Store.GetInt(PlayerKeys.GemsSpent));
        Assert.Equal(0, h.Store.GetInt(PlayerKeys.BallsFired));
    }

    [Fact]
    public void TimePlayed_CountsRealSecondsInPlayOnly_AtAnyFastForward()
    {
        using var h = GameHarness.Start(3, MenuMoves.LeftStack);
        h.Step(180);
        Assert.Equal(0, h.Store.GetInt(PlayerKeys.SecondsPlayed));

        h.Play();
        int start = h.Store.GetInt(PlayerKeys.SecondsPlayed);
        h.Gm.Speed.SetFastForward(3);
        // 240 steps are 4 seconds at 60 steps a second. Counting game time at triple speed would
        // give about 12; the range starts at 3 because a second that is not yet full does not
        // count.
        h.Step(60 * 4);
        int played = h.Store.GetInt(PlayerKeys.SecondsPlayed) - start;
        Assert.InRange(played, 3, 4);

        h.Gm.Pause.Open(click: false);
        int paused = h.Store.GetInt(PlayerKeys.SecondsPlayed);
        h.Step(60 * 3);
        Assert.Equal(paused, h.Store.GetInt(PlayerKeys.SecondsPlayed));
    }

    [Fact]
    public void TheCounts_AreNotSavedEachFrame_ButAtTheEndOfTheRun()
    {
        string dir = Path.Combine(Path.GetTempPath(), "salvobox-stats-" + Guid.NewGuid().ToString("N"));
        try
        {
            int saves;
            using (var h = GameHarness.Start(3, MenuMoves.LeftStack, dataDir: dir))
            {
                h.Play();
                // Read after Play, so that saves made while the level starts are not held against
                // the three seconds that follow.
                saves = h.Store.SaveCount;
                h.Step(60 * 3);
                Assert.Equal(saves, h.Store.SaveCount);
                Assert.True(h.Store.GetInt(PlayerKeys.SecondsPlayed) >= 2);
            }

            // The first run has been disposed of by now and this one has not played, so its
            // seconds can only come from the folder. It is disposed of in turn before the finally
            // block deletes that folder.
            using var again = GameHarness.Start(3, MenuMoves.LeftStack, dataDir: dir);
            Assert.True(again.Store.GetInt(PlayerKeys.SecondsPlayed) >= 2);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
