/*
 * Exercises the helps a player can call on during a level: the blast, the second chance for gems
 * or for a video, the restart and the tap counter on the level label. Each test starts a game
 * through GameHarness, or takes one already lost from MenuMoves.Lost, presses a button or calls
 * its handler, and then reads the GameManager, the board and the store. The number of saves is
 * compared too, because some of these actions must save the player data and others must not. A
 * restart or a next level builds a new GameManager, so tests that go past one read h.Gm again.
 */
using Salvobox.Engine.Input;
using Salvobox.Engine.Scene;
using Salvobox.Game.Controller;
using Salvobox.Tests.Game.Turn;

namespace Salvobox.Tests.Game.Menus;

public class BoostersTests
{
    /// <summary>One stack in every row of the left column: each blast clears the two nearest rows.</summary>
    private static readonly string Column = GameHarness.Level(
        50, (0, 0, "11"), (1, 0, "11"), (2, 0, "11"), (3, 0, "11"), (4, 0, "11"), (5, 0, "11"), (6, 0, "11"), (7, 0, "11"));

    /// <summary>
    /// The picture, both ways to continue and the skip button must change together; an offer half
    /// shown fails here.
    /// </summary>
    private static void AssertOfferShown(GameManager gm, bool shown)
    {
        Assert.Equal(shown, gm.img_secondchance!.ActiveSelf);
        Assert.Equal(shown, gm.b_savevideo!.ActiveSelf);
        Assert.Equal(shown, gm.b_savegem!.ActiveSelf);
        Assert.Equal(shown, gm.b_taptoskip!.ActiveSelf);
    }

    /// <summary>
    /// Shared end of the tests in which a second chance is granted, whether by gems or by reward.
    /// It expects to be called while the board is still being pushed back, or just before.
    /// </summary>
    private static void AssertContinuedOnce(GameHarness h, GameObject stack)
    {
        var gm = h.Gm;
        Assert.Equal(GameManager.StatePlaying, gm.state);
        Assert.Equal(2, gm.game_continued);
        Assert.Equal(1, gm.s_secondchance!.PlayCount);
        AssertOfferShown(gm, shown: false);
        h.StepUntil(() => !gm.touch_lock, 120, "the push-back");
        // The extra second gives a second push-back time to show: the stack would then stand at 0
        // instead of -3.
        h.Step(60);
        // Lost at -6, pushed back three rows once.
        Assert.Equal(-3f, stack.Position.Z, 4);
    }

    [Fact]
    public void Blast_TheFirstTwoAreFree_ThenEachCosts100()
    {
        using var h = GameHarness.Start(3, Column);
        var gm = h.Gm;
        h.Play();
        Assert.Equal(3, h.Store.GetInt("freeblast"));
        Assert.Equal("2 free", gm.l_blastcost!.Text);
        Assert.Equal(200, h.Store.GetInt("gem"));

        (int FreeBlast, string Label, int Gems)[] after = { (2, "1 free", 200), (1, "100", 200), (1, "100", 100), (1, "100", 0) };
        for (int blast = 0; blast < after.Length; blast++)
        {
            // Each blast takes two rows from the near end: rows 7 and 6 first, then 5 and 4, 3 and
            // 2, and 1 and 0 with the fourth.
            var nearest = h.StackAt(7 - 2 * blast, 0);
            var next = h.StackAt(6 - 2 * blast, 0);
            int saves = h.Store.SaveCount;

            h.Click(gm.b_blast);
            h.Step();

            Assert.Equal(after[blast].FreeBlast, h.Store.GetInt("freeblast"));
            Assert.Equal(after[blast].Label, gm.l_blastcost.Text);
            Assert.Equal(after[blast].Gems, h.Store.GetInt("gem"));
            // Free or paid, a blast saves exactly once, so its cost is on record as soon as it is
            // used.
            Assert.Equal(saves + 1, h.Store.SaveCount);
            Assert.False(nearest.Exists);
            Assert.False(next.Exists);
            Assert.Equal(blast + 1, gm.s_featureButton!.PlayCount);
        }
    }

    [Fact]
    public void Blast_CostLabel_ReadsFromTheStoreAtEveryLevelStart()
    {
        using var h = GameHarness.Start(3, Column, seed: s => s.SetInt("freeblast", 2));
        Assert.Equal("1 free", h.Gm.l_blastcost!.Text);
        h.Play();
        h.Click(h.Gm.b_blast);
        Assert.Equal("100", h.Gm.l_blastcost.Text);

        // The new level has a new label, so its text shows what was read from the store and not
        // what the last blast wrote on it.
        h.NextLevelStart();

        Assert.Equal(1, h.Store.GetInt("freeblast"));
        Assert.Equal("100", h.Gm.l_blastcost!.Text);
    }

    [Theory]
    [InlineData(100, 0, true)]
    [InlineData(101, 1, true)]
    [InlineData(99, 99, false)]
    [InlineData(0, 0, false)]
    public void Blast_WithoutFreeUses_Takes100Gems_OrDoesNothingButCancelTheAim(int gems, int left, bool breaks)
    {
        // With 1 stored there is no free blast, and only the gems decide. The price is inclusive:
        // 100 is enough and leaves 0, while 99 is refused and kept whole.
        using var h = GameHarness.Start(3, Column, seed: s => s.SetInt("freeblast", 1));
        var gm = h.Gm;
        h.Play();
        h.Store.SetInt("gem", gems);
        // An aim in progress: the finger is down behind the launch line and steers the slider.
        h.PressBoard(2f, -7.5f);
        Assert.Equal(1, gm.touched);
        Assert.True(gm.Aims!.ActiveSelf);
        Assert.NotEqual(0f, gm.control_bar!.Value);
        // Counted after the aim has begun, so that only what the blast itself does is measured.
        int saves = h.Store.SaveCount;
        int selections = h.Haptics().Selections;
        var nearest = h.StackAt(7, 0);

        gm.ToggleBlastGem();

        // The aim is dropped even when the blast is refused, and the finger is still down at this
        // point, so it is the blast and not the release that ends it.
        Assert.Equal(0, gm.touched);
        Assert.False(gm.Aims.ActiveSelf);
        Assert.Equal(0f, gm.control_bar.Value);
        Assert.Equal(left, h.Store.GetInt("gem"));
        Assert.Equal(1, h.Store.GetInt("freeblast"));
        Assert.Equal(breaks ? saves + 1 : saves, h.Store.SaveCount);
        // One splash for each broken stack: the two nearest rows hold one stack each, which takes
        // the board from 8 to 6.
        Assert.Equal(breaks ? 2 : 0, h.Splashes().Count);
        // The sound and the haptic tick answer the press itself, so they come with a refused blast
        // too.
        Assert.Equal(1, gm.s_featureButton!.PlayCount);
        Assert.Equal(selections + 1, h.Haptics().Selections);
        h.Release();
        h.Step();
        Assert.Equal(!breaks, nearest.Exists);
        Assert.Equal(breaks ? 6 : 8, h.StacksLeft());
    }

    [Theory]
    [InlineData(200, 0, true)]
    [InlineData(450, 250, true)]
    [InlineData(199, 199, false)]
    public void SaveGem_Takes200AndContinues_OrLeavesTheOfferUp(int gems, int left, bool continues)
    {
        using var h = MenuMoves.Lost(out var stack);
        var gm = h.Gm;
        // Replaces the 200 gems the lost game comes with, so that each side of the price is tried:
        // 200 pays and leaves 0, 199 does not.
        h.Store.SetInt("gem", gems);
        int saves = h.Store.SaveCount;
        int selections = h.Haptics().Selections;

        h.Click(gm.b_savegem);

        Assert.Equal(left, h.Store.GetInt("gem"));
        Assert.Equal(continues ? saves + 1 : saves, h.Store.SaveCount);
        Assert.Equal(1, gm.s_featureButton!.PlayCount);
        Assert.Equal(selections + 1, h.Haptics().Selections);
        if (continues)
        {
            AssertContinuedOnce(h, stack);
        }
        else
        {
            Assert.Equal(GameManager.StateLost, gm.state);
            Assert.Equal(0, gm.game_continued);
            Assert.Equal(0, gm.s_secondchance!.PlayCount);
            AssertOfferShown(gm, shown: true);
            // A push-back that started late would show within this second; the stack must still
            // stand where the level was lost.
            h.Step(60);
            Assert.Equal(-6f, stack.Position.Z, 4);
        }
    }

    [Fact]
    public void SaveVideo_AsksForTheAdvert_AndTheRewardContinues()
    {
        using var h = MenuMoves.Lost(out var stack);
        var gm = h.Gm;
        Assert.Equal(0, gm.video_reward);
        int saves = h.Store.SaveCount;

        h.Click(gm.b_savevideo);

        // 1 means a video has been asked for and its reward is awaited; PresentReward puts it back
        // to 0.
        Assert.Equal(1, gm.video_reward);
        Assert.Equal(1, gm.s_featureButton!.PlayCount);
        // No advert is loaded on the desktop: the offer stays until a reward comes.
        Assert.Equal(GameManager.StateLost, gm.state);
        AssertOfferShown(gm, shown: true);

        gm.PresentReward();

        Assert.Equal(0, gm.video_reward);
        // Continuing by video costs nothing: the gems stay at 200 and, unlike the gem continue, it
        // does not save.
        Assert.Equal(saves, h.Store.SaveCount);
        Assert.Equal(200, h.Store.GetInt("gem"));
        AssertContinuedOnce(h, stack);
    }

    [Fact]
    public void Reward_ArrivingTwice_ContinuesOnce()
    {
        using var h = MenuMoves.Lost(out var stack);
        var gm = h.Gm;
        h.Click(gm.b_savevideo);

        gm.PresentReward();
        // The second reward comes five steps after the first, when the game is already running
        // again. It must find nothing to continue, or the stack would end three rows too far back.
        h.Step(5);
        gm.PresentReward();

        Assert.Equal(0, gm.video_reward);
        AssertContinuedOnce(h, stack);
    }

    [Theory]
    // The player never asked for a video: the reward finds video_reward at 0.
    [InlineData(false)]
    // A video asked for earlier and never finished: the reward comes late, while the board runs again.
    [InlineData(true)]
    public void Reward_AfterAGemContinue_DoesNotPushTheBoardBackAgain(bool askedForVideo)
    {
        using var h = MenuMoves.Lost(out var stack);
        var gm = h.Gm;
        if (askedForVideo)
        {
            h.Click(gm.b_savevideo);
        }

        // The gem continue takes the 200 gems but leaves a pending video request as it is, so
        // video_reward is still 1 if a video was asked for.
        h.Click(gm.b_savegem);
        Assert.Equal(GameManager.StatePlaying, gm.state);
        Assert.Equal(askedForVideo ? 1 : 0, gm.video_reward);
        h.Step(3);

        gm.PresentReward();

        // A reward that comes too late is still used up: the request is cleared although the board
        // does not move.
        Assert.Equal(0, gm.video_reward);
        Assert.Equal(0, h.Store.GetInt("gem"));
        AssertContinuedOnce(h, stack);
    }

    /// <summary>
    /// A level can be continued once. The request made at the first loss is still open at the
    /// second, and its reward must not bring the game back again.
    /// </summary>
    [Fact]
    public void Reward_AfterTheSecondLoss_DoesNotContinue()
    {
        using var h = MenuMoves.Lost(out var stack);
        var gm = h.Gm;
        h.Click(gm.b_savevideo);
        h.Click(gm.b_savegem);
        h.StepUntil(() => !gm.touch_lock, 120, "the push-back");
        // Past the loss line at z = -4.8, so the next move ends in a loss without playing the
        // stack all the way down.
        stack.Position = stack.Position with { Z = -5f };
        h.ShootAndRecall();
        Assert.Equal(GameManager.StateLost, gm.state);
        Assert.Equal(1, gm.video_reward);

        gm.PresentReward();

        Assert.Equal(GameManager.StateLost, gm.state);
        Assert.Equal(1, gm.s_secondchance!.PlayCount);
        // Only the way out is offered after the second loss; the button that continues for gems
        // stays hidden.
        Assert.True(gm.b_taptoskip!.ActiveSelf);
        Assert.False(gm.b_savegem!.ActiveSelf);
        Assert.Equal(0, gm.video_reward);
    }

    [Theory]
    // A first play that is still going: it counts as lost.
    [InlineData(true, false, -1, 1)]
    // A replay: the recorded result belongs to the first play and stays.
    [InlineData(false, false, 1, 1)]
    // A first play already won: the win's result stays and nothing is saved.
    [InlineData(true, true, 1, 0)]
    public void Reset_RecordsALostFirstPlay_OnlyWhileTheLevelIsNotWon(bool firstPlay, bool won, int previousResult, int savesAdded)
    {
        using var h = GameHarness.Start(3, MenuMoves.LeftStack, seed: s =>
        {
            if (!firstPlay)
            {
                // A difficulty on record for level 3 means it has been played before, so this game
                // does not count as its first play.
                s.SetInt("lvldiff3", 7000);
            }
        });
        var gm = h.Gm;
        h.Play();
        h.ShootAndRecall();
        // The second volley matters: a first play is only under way from then on, and after one
        // volley a reset would record no loss.
        h.ShootAndRecall();
        Assert.Equal(firstPlay, gm.level_first_play);
        Assert.Equal(1, h.Store.GetInt("previous_result"));
        if (won)
        {
            h.RemoveAllStacks();
            h.StepUntil(() => gm.state == GameManager.StateWon, 60, "the win");
        }

        int saves = h.Store.SaveCount;
        int selections = h.Haptics().Selections;
        int clicks = gm.s_button!.PlayCount;
        int level = h.Store.GetInt("level");

        gm.ToggleReset();

        Assert.Equal(previousResult, h.Store.GetInt("previous_result"));
        // A lost first play and a replay each save once, but only the first play turns the result
        // from 1 to -1.
        Assert.Equal(saves + savesAdded, h.Store.SaveCount);
        Assert.Equal(selections + 1, h.Haptics().Selections);
        // The handler gives the haptic tick but not the click sound, which is why the count of the
        // sound is unchanged.
        Assert.Equal(clicks, gm.s_button.PlayCount);

        h.Step();
        // The restart takes effect with the next step, which loads the scene again and brings a
        // new GameManager with no second chance used.
        Assert.NotSame(gm, h.Gm);
        Assert.Equal(level, h.Gm.level_id);
        Assert.Equal(0, h.Gm.game_continued);
        Assert.Equal(GameManager.StateNotReady, h.Gm.state);
    }

    [Fact]
    public void ResetButton_AsksFirst_AndTheConfirmingPressRestartsTheSameLevel()
    {
        using var h = GameHarness.Start(3, MenuMoves.LeftStack);
        h.Play();
        h.ShootAndRecall();
        // With two moves played the first play is under way, so the question must warn that a
        // restart counts as lost.
        h.ShootAndRecall();
        int loads = h.Engine.SceneLoads;
        var gm = h.Gm;

        h.Click(gm.b_reset);
        h.Step();

        // The press on its own changes nothing: same game and same number of scene loads, with the
        // clock stopped until the question is answered.
        Assert.Same(gm, h.Gm);
        Assert.Equal(loads, h.Engine.SceneLoads);
        Assert.True(gm.Screens.Confirm.Asking);
        Assert.Equal("RESTART", gm.Screens.Confirm.AcceptText);
        Assert.Contains("counts as lost", gm.Screens.Confirm.Text, StringComparison.Ordinal);
        Assert.True(h.Engine.Clock.Paused);

        h.Click(gm.Screens.Confirm.Accept);
        h.Step();

        Assert.Equal(loads + 1, h.Engine.SceneLoads);
        Assert.Equal(3, h.Gm.level_id);
        // Row 7 starts at z = -1, and the two moves had brought the stack nearer; finding it back
        // there shows that the board was built afresh.
        Assert.Equal(-1f, h.StackAt(7, 0).Position.Z, 4);
        Assert.Equal(-1, h.Store.GetInt("previous_result"));
        Assert.False(h.Engine.Clock.Paused);
        Assert.False(h.Gm.Screens.Confirm.Asking);
    }

    [Theory]
    [InlineData("cancel button")]
    [InlineData("escape")]
    public void ResetButton_Cancelled_KeepsTheLevelAndItsData(string how)
    {
        using var h = GameHarness.Start(3, MenuMoves.LeftStack);
        h.Play();
        h.ShootAndRecall();
        var gm = h.Gm;
        int loads = h.Engine.SceneLoads;
        float z = h.StackAt(7, 0).Position.Z;
        // A copy is taken because the store goes on changing; comparing it with itself later would
        // prove nothing.
        var before = h.Store.Values.ToDictionary(kv => kv.Key, kv => kv.Value);
        int saves = h.Store.SaveCount;
        h.Click(gm.b_reset);
        h.Step();
        // One move in, the level's first play is not under way yet: a restart would record nothing, and the question says no more.
        Assert.DoesNotContain("counts as lost", gm.Screens.Confirm.Text, StringComparison.Ordinal);

        if (how == "escape")
        {
            h.Tap(Key.Escape);
        }
        else
        {
            h.Click(gm.Screens.Confirm.Cancel);
        }

        // Half a second more with the clock running again, so that a restart which was only
        // delayed would show in the checks below.
        h.Step(30);

        Assert.Same(gm, h.Gm);
        Assert.Equal(loads, h.Engine.SceneLoads);
        Assert.False(gm.Screens.Confirm.Asking);
        Assert.False(h.Engine.Clock.Paused);
        // Escape answered the question; it did not go on to open the pause.
        Assert.False(gm.Screens.Pause.Resume.ActiveInHierarchy);
        Assert.Equal(GameManager.StatePlaying, gm.state);
        Assert.Equal(z, h.StackAt(7, 0).Position.Z, 4);
        Assert.Equal(before, h.Store.Values.ToDictionary(kv => kv.Key, kv => kv.Value));
        Assert.Equal(saves, h.Store.SaveCount);
    }

    [Fact]
    public void MediationCheck_CountsEveryTap_AndStartsAfreshWithTheNextLevel()
    {
        using var h = GameHarness.Start(3, MenuMoves.LeftStack);
        int saves = h.Store.SaveCount;
        for (int tap = 1; tap <= 11; tap++)
        {
            // The scene puts the check on the level label.
            h.Click(h.Gm.l_level!.Owner);
            // The count goes up by one with each tap and does not stop or start over within these
            // eleven.
            Assert.Equal(tap, h.Gm.open_ad_test_suite);
        }

        Assert.Equal(saves, h.Store.SaveCount);

        h.NextLevelStart();
        // The counter belongs to the GameManager and is not stored, so the next level's manager
        // begins at 0.
        Assert.Equal(0, h.Gm.open_ad_test_suite);
    }
}
