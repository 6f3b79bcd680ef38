using Salvobox.Engine.Storage;
using Salvobox.Game.Controller;
using Salvobox.Game.Screens;
using Salvobox.Game.Stats;
using Salvobox.Tests.Game.Menus;
using Salvobox.Tests.Game.Turn;

namespace Salvobox.Tests.Game.Map;

/// <summary>The level map: what it shows of each level, and the replay of a won level that records nothing but its best.</summary>
public class LevelMapTests
{
    private const int Current = 8;

    /// <summary>Eight levels of one stack each, in the left column where straight shots never reach it.</summary>
    private static readonly string Levels = string.Join("\n", Enumerable.Repeat(MenuMoves.LeftStack, Current));

    private static void Returning(PreferenceStore store)
    {
        store.SetInt(PlayerKeys.SessionCount, 5);
        store.SetInt(PlayerKeys.Level, Current);
        store.SetInt(PlayerKeys.Gem, 300);
        store.SetInt(PlayerKeys.DifficultyAdjust, 12000);
        store.SetInt(PlayerKeys.PreviousResult, 1);
        store.SetInt(PlayerKeys.TotalFirstPlay, 7);
        store.SetInt(PlayerKeys.LevelDifficulty(Current), 0);
        store.SetInt(PlayerKeys.LevelAttempts(5), 3);
        store.SetInt(PlayerKeys.LevelBest(5), 4);
        store.SetInt(PlayerKeys.LevelAttempts(2), 1);
        store.SetInt(PlayerKeys.LevelBest(2), 1);
    }

    private static void OpenMapAndChoose(GameHarness h, int level)
    {
        h.Click(h.Gm.Screens.StartMenu.Map);
        h.Click(h.Gm.Screens.LevelMap.Cells[level - 1].Button);
    }

    // Keys the replay may change: its level's best, and the counts of play (balls, blocks, seconds).
    // "session_count" is the start-up's: every scene load counts one, the replay's and the return's.
    private static readonly string[] MayChange =
    [
        PlayerKeys.LevelBest(5), PlayerKeys.BallsFired, PlayerKeys.BlocksBroken, PlayerKeys.SecondsPlayed, PlayerKeys.SessionCount,
    ];

    [Theory]
    // The difficulty recorded at the level's first play, whatever the player's difficulty is now.
    [InlineData(6000, 6000)]
    // A level won with one volley recorded none: it builds with the current difficulty.
    [InlineData(0, 12000)]
    // A damaged record builds at the floor.
    [InlineData(-3, 2500)]
    public void Replay_OfAWonLevel_BuildsAtItsRecordedDifficulty_AndRecordsOnlyItsBest(int recorded, int builtWith)
    {
        using var h = GameHarness.Start(Current, levelText: Levels, seed: store =>
        {
            Returning(store);
            store.SetInt(PlayerKeys.LevelDifficulty(5), recorded);
        });
        var before = h.Store.Values.ToDictionary(kv => kv.Key, kv => kv.Value);
        int events = h.Progression().Events.Count;

        OpenMapAndChoose(h, 5);
        h.Click(h.Gm.Screens.LevelMap.PlayLevel);
        h.Step();
        Assert.Equal(5, h.Gm.level_id);
        Assert.True(h.Gm.Attempt.IsReplay);
        Assert.Equal(builtWith, h.Gm.this_level_user_difficulty);
        Assert.Equal("REPLAY 5", h.Gm.l_level.Text);
        h.StepUntil(() => h.Gm.state == GameManager.StatePlaying, 200, "the replay starts at once");

        // Two volleys: the second is where a first play would adjust the difficulty.
        h.ShootAndRecall();
        h.ShootAndRecall();
        h.RemoveAllStacks();
        h.StepUntil(() => h.Gm.state == GameManager.StateWon, 60, "the win");
        h.Step(130);

        var after = h.Store.Values.ToDictionary(kv => kv.Key, kv => kv.Value);
        foreach (var key in before.Keys.Union(after.Keys).Except(MayChange))
        {
            Assert.True(before.GetValueOrDefault(key) == after.GetValueOrDefault(key), $"the replay changed \"{key}\" from {before.GetValueOrDefault(key)} to {after.GetValueOrDefault(key)}");
        }

        Assert.Equal(2, after[PlayerKeys.LevelBest(5)]);
        Assert.Equal(events, h.Progression().Events.Count);
        Assert.Empty(h.Services.Leaderboards.Best);

        // Its win leads back to the current level.
        h.Click(h.Gm.b_next);
        h.Step();
        Assert.Equal(Current, h.Gm.level_id);
        Assert.False(h.Gm.Attempt.IsReplay);
        Assert.Equal("LEVEL 8", h.Gm.l_level.Text);
    }

    [Fact]
    public void Replay_KeepsAWorseBest_AndItsRestartsStayReplays_UntilQuitToTheMenu()
    {
        using var h = GameHarness.Start(Current, levelText: Levels, seed: Returning);
        OpenMapAndChoose(h, 2);
        h.Click(h.Gm.Screens.LevelMap.PlayLevel);
        h.StepUntil(() => h.Gm.state == GameManager.StatePlaying, 200, "the replay");
        h.ShootAndRecall();
        h.ShootAndRecall();

        // A reset starts the replay again; it is still a replay.
        h.Gm.ToggleReset();
        h.Step();
        Assert.Equal(2, h.Gm.level_id);
        Assert.True(h.Gm.Attempt.IsReplay);

        h.Play();
        h.ShootAndRecall();
        h.RemoveAllStacks();
        h.StepUntil(() => h.Gm.state == GameManager.StateWon, 60, "the win");
        Assert.Equal(1, h.Store.GetInt(PlayerKeys.LevelBest(2)));

        h.Gm.Pause.QuitToMenu();
        h.Step();
        Assert.Equal(Current, h.Gm.level_id);
        Assert.False(h.Gm.Attempt.IsReplay);
    }

    [Fact]
    public void Map_ShowsWonCurrentAndLockedLevels_WithTheirRecords()
    {
        using var h = GameHarness.Start(Current, levelText: Levels, seed: Returning);
        h.Click(h.Gm.Screens.StartMenu.Map);
        var map = h.Gm.Screens.LevelMap;
        Assert.Equal("LEVELS 1 - 8", map.Page.Text);
        Assert.False(map.Next.ActiveSelf);
        Assert.False(map.Previous.ActiveSelf);

        // Level 2 won at the first try, level 5 in three attempts, level 3 before records were kept.
        Assert.True(map.Cells[1].Star.ActiveSelf);
        Assert.Equal("best 1", map.Cells[1].Record.Text);
        Assert.False(map.Cells[4].Star.ActiveSelf);
        Assert.Equal("best 4", map.Cells[4].Record.Text);
        Assert.Equal("won", map.Cells[2].Record.Text);
        Assert.Equal("play", map.Cells[Current - 1].Record.Text);
        Assert.Equal(LevelMapScreen.CurrentFace, map.Cells[Current - 1].Face.Color);
        Assert.Equal(LevelMapScreen.WonFace, map.Cells[0].Face.Color);
        Assert.False(map.Cells[Current].Button.ActiveSelf, "a cell past the last level");

        // The current level is chosen on opening; it plays, it does not replay.
        Assert.Equal("PLAY", map.PlayText.Text);
        h.Click(map.Cells[4].Button);
        Assert.Equal("Level 5: won in 3 attempts\nbest win in 4 moves", map.Detail.Text);
        Assert.Equal("REPLAY", map.PlayText.Text);

        h.Click(map.Back);
        Assert.True(h.Gm.b_play.ActiveSelf);
    }

    [Fact]
    public void Map_OfTheShippedLevels_PagesThroughAllOfThem_AndHidesPlayOnALockedOne()
    {
        using var h = GameHarness.Start(27, levelText: ContentTexts.ShippedLevels());
        h.Click(h.Gm.Screens.StartMenu.Map);
        var map = h.Gm.Screens.LevelMap;
        Assert.Equal("LEVELS 21 - 40", map.Page.Text);
        for (int i = 0; i < 8; i++)
        {
            h.Click(map.Next);
        }

        Assert.Equal("LEVELS 181 - 200", map.Page.Text);
        Assert.False(map.Next.ActiveSelf);
        Assert.False(map.PlayLevel.ActiveSelf);
        Assert.Equal(LevelState.Locked, LevelRecord.Of(h.Store, 181, 27).State);
    }
}
