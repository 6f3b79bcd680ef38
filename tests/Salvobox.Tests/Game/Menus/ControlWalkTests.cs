using Salvobox.Game.Controller;
using Salvobox.Tests.Game.Turn;

namespace Salvobox.Tests.Game.Menus;

/// <summary>
/// Every screen walked from the keyboard alone and from a gamepad alone: the focus reaches each button,
/// Enter (A) presses it and Escape (B) goes back, with no pointer used at all.
/// </summary>
public class ControlWalkTests
{
    /// <summary>Two weak blocks straight ahead: a straight volley wins.</summary>
    private static readonly string Ahead = GameHarness.Level(1, (2, 4, "11"), (2, 5, "11"));

    [Theory]
    [InlineData("menus", false)]
    [InlineData("menus", true)]
    [InlineData("win", false)]
    [InlineData("win", true)]
    [InlineData("video", false)]
    [InlineData("video", true)]
    [InlineData("gems", false)]
    [InlineData("gems", true)]
    [InlineData("rating", false)]
    [InlineData("rating", true)]
    [InlineData("leaderboard", false)]
    [InlineData("leaderboard", true)]
    [InlineData("pause", false)]
    [InlineData("pause", true)]
    [InlineData("map", false)]
    [InlineData("map", true)]
    public void Walk_ByKeysOrGamepadAlone_ReachesAndWorksEveryScreen(string walk, bool pad)
    {
        switch (walk)
        {
            case "menus": Menus(pad); break;
            case "win": Win(pad, level: 3); break;
            case "video": SecondChance(pad, byVideo: true); break;
            case "gems": SecondChance(pad, byVideo: false); break;
            case "rating": Rating(pad); break;
            case "leaderboard": Leaderboard(pad); break;
            case "pause": PauseAndQuit(pad); break;
            case "map": MapAndStats(pad); break;
            default: throw new ArgumentOutOfRangeException(nameof(walk), walk, null);
        }
    }

    /// <summary>Settings (a switch, the controls screen, a volume), then the themes: browse, buy, select, back.</summary>
    private static void Menus(bool pad)
    {
        using var h = GameHarness.Start(3, Ahead, themeText: MenuMoves.ThemeText(3), seed: s => { s.SetInt("session_count", 1); s.SetInt("gem", 1000); });
        var hands = new Hands(h, pad);
        var gm = h.Gm;

        hands.Press(gm.b_setting);
        Assert.True(gm.b_sound.ActiveInHierarchy);
        hands.Press(gm.b_sound);
        Assert.Equal(-1, h.Store.GetInt("sound"));
        hands.Press(gm.Screens.Settings.KeysButton);
        Assert.True(gm.ControlsPanel.IsOpen);
        hands.Back();
        Assert.False(gm.ControlsPanel.IsOpen);

        // The effects volume, set from the focus: down twice from full and up once; each press is stored once let go.
        var effects = gm.Screens.Settings.EffectsVolume;
        hands.FocusOn(effects.Slider.Owner);
        hands.Left();
        hands.Left();
        hands.Right();
        Assert.Equal(0.9f, h.Engine.Audio.EffectsVolume, 3);
        Assert.Equal(81, h.Store.GetInt("effects_volume"));
        h.Step();
        Assert.Equal(91, h.Store.GetInt("effects_volume"));
        hands.Back();
        Assert.False(gm.b_sound.ActiveInHierarchy);
        Assert.True(gm.b_theme.ActiveInHierarchy);

        // Browse to the third theme (the first two come with the game) and buy it: buying uses it and closes the browser.
        hands.Press(gm.b_theme);
        Assert.True(gm.b_theme_back.ActiveInHierarchy);
        hands.Press(gm.b_theme_next);
        hands.Confirm();
        Assert.Equal(3, gm.new_theme_id);
        hands.Press(gm.b_theme_select);
        // A purchase over 100 gems asks first.
        hands.Press(gm.Screens.Confirm.Accept);
        Assert.Equal(1, h.Store.GetInt("theme3"));
        Assert.Equal(3, h.Store.GetInt("theme"));
        Assert.Equal(500, h.Store.GetInt("gem"));
        Assert.False(gm.b_theme_back.ActiveInHierarchy);

        // Back to the second, owned: select uses it.
        hands.Press(gm.b_theme);
        hands.Press(gm.b_theme_previous);
        Assert.Equal(2, gm.new_theme_id);
        hands.Press(gm.b_theme_select);
        Assert.Equal(2, h.Store.GetInt("theme"));

        // Opened and left by back: nothing changes.
        hands.Press(gm.b_theme);
        hands.Back();
        Assert.False(gm.b_theme_back.ActiveInHierarchy);
        Assert.True(gm.b_play.ActiveInHierarchy);
        Assert.Equal(2, h.Store.GetInt("theme"));
        Assert.Equal(500, h.Store.GetInt("gem"));
    }

    /// <summary>
    /// The map over the menu, the stats over the map: back closes the stats, then the map; a won level is
    /// chosen and replayed from the focus.
    /// </summary>
    private static void MapAndStats(bool pad)
    {
        using var h = GameHarness.Start(3, levelText: string.Join("\n", Enumerable.Repeat(Ahead, 3)), seed: s =>
        {
            s.SetInt(PlayerKeys.SessionCount, 1);
            s.SetInt(PlayerKeys.LevelAttempts(2), 1);
            s.SetInt(PlayerKeys.LevelBest(2), 2);
        });
        var hands = new Hands(h, pad);
        var gm = h.Gm;
        var (menu, map, stats) = (gm.Screens.StartMenu, gm.Screens.LevelMap, gm.Screens.Stats);

        hands.Press(menu.Map);
        Assert.True(gm.Map.IsOpen);
        Assert.Same(map.PlayLevel, gm.Controls.Focus.Focused);
        // The map covers the menu: a whole round of the focus stays on the map's buttons.
        for (int i = 0; i < map.FocusOrder.Count; i++)
        {
            hands.Next();
            Assert.Contains(gm.Controls.Focus.Focused!, map.FocusOrder);
        }

        hands.Press(map.Stats);
        Assert.True(stats.IsShown);
        Assert.Same(stats.Back, gm.Controls.Focus.Focused);
        hands.Back();
        Assert.False(stats.IsShown);
        Assert.True(gm.Map.IsOpen);
        hands.Back();
        Assert.False(gm.Map.IsOpen);
        Assert.True(gm.b_play.ActiveInHierarchy);
        Assert.Same(menu.Map, gm.Controls.Focus.Focused);

        hands.Press(menu.Map);
        hands.Press(map.Cells[1].Button);
        Assert.Equal(2, gm.Map.Chosen);
        hands.Press(map.PlayLevel);
        h.Step();
        // The replay is a scene of its own, with its own controller.
        Assert.Equal(2, h.Gm.level_id);
        Assert.True(h.Gm.Attempt.IsReplay);
        h.StepUntil(() => h.Gm.state == GameManager.StatePlaying, 200, "the replay to start");
    }

    /// <summary>Plays the straight-ahead level to its win and presses next; returns the harness on the next level.</summary>
    private static GameHarness WinLevel(Hands hands, GameHarness h)
    {
        hands.Play();
        for (int move = 0; move < 10 && h.Gm.state == GameManager.StatePlaying; move++)
        {
            hands.FireAndWait();
        }

        Assert.Equal(GameManager.StateWon, h.Gm.state);
        h.StepUntil(() => h.Gm.b_next.ActiveInHierarchy, 200, "the next button");
        // The focus follows what came up in the frame before.
        h.Step();
        Assert.Same(h.Gm.b_next, h.Gm.Controls.Focus.Focused);
        return h;
    }

    private static void Win(bool pad, int level)
    {
        using var h = GameHarness.Start(level, Ahead);
        var hands = new Hands(h, pad);
        WinLevel(hands, h);
        int loads = h.Engine.SceneLoads;
        hands.Confirm();
        h.Step();
        Assert.Equal(loads + 1, h.Engine.SceneLoads);
        Assert.Equal(level + 1, h.Gm.level_id);
    }

    /// <summary>Lost by one move, then the second chance by video (watched to its end) or for gems, and play goes on.</summary>
    private static void SecondChance(bool pad, bool byVideo)
    {
        using var h = GameHarness.Start(3, MenuMoves.LeftStack, seed: s => { s.SetInt("session_count", 1); s.SetInt("gem", 300); }, ads: new Salvobox.Desktop.Services.AdStandInSettings(FillRate: 1f, LoadSeconds: 0.1f, AdvertSeconds: 1f));
        var hands = new Hands(h, pad);
        var stack = h.StackAt(7, 0);
        stack.Position = stack.Position with { Z = -5f };
        hands.Play();
        hands.FireAndWait();
        Assert.Equal(GameManager.StateLost, h.Gm.state);
        h.StepUntil(() => h.Gm.b_savevideo.ActiveInHierarchy, 200, "the offer");
        h.Step();
        Assert.Same(h.Gm.b_taptoskip, h.Gm.Controls.Focus.Focused);

        if (byVideo)
        {
            h.StepUntil(() => h.Services.Ads.IsRewardedAdReady(h.Gm.adManager.adUnitIdReward), 300, "an advert to load");
            hands.Press(h.Gm.b_savevideo);
            Assert.True(h.Gm.Overlays.AnyOpen);
            h.StepUntil(() => h.Services.Ads.RewardEarned, 300, "the advert's reward");
            hands.Confirm();
            Assert.False(h.Gm.Overlays.AnyOpen);
        }
        else
        {
            hands.Press(h.Gm.b_savegem);
            Assert.Equal(100, h.Store.GetInt("gem"));
        }

        h.StepUntil(() => h.Gm.state == GameManager.StatePlaying && !h.Gm.touch_lock, 600, "play to go on");
        Assert.False(h.Gm.b_savevideo.ActiveInHierarchy);
        Assert.Equal(2, h.Gm.game_continued);
    }

    /// <summary>Level 4 is a rating level: after its win, next opens the prompt; five stars by the focus.</summary>
    private static void Rating(bool pad)
    {
        using var h = GameHarness.Start(4, Ahead);
        var hands = new Hands(h, pad);
        WinLevel(hands, h);
        hands.Confirm();
        h.StepUntil(() => h.Services.RatingPrompt.IsOpen, 200, "the rating prompt");
        h.Step();
        var stars = h.Gm.Overlays.FocusOrder;
        Assert.Same(stars[^1], h.Gm.Controls.Focus.Focused);
        hands.Press(stars[4]);
        Assert.Equal(5, h.Services.RatingPrompt.Rating);
        Assert.False(h.Services.RatingPrompt.IsOpen);
    }

    private static void Leaderboard(bool pad)
    {
        using var h = GameHarness.Start(3, Ahead);
        var hands = new Hands(h, pad);
        hands.Press(h.Gm.b_setting);
        hands.Press(h.Gm.b_leader);
        Assert.True(h.Services.Leaderboards.IsOpen);
        // Keys under the board reach nothing below it.
        hands.Next();
        Assert.Same(h.Gm.Overlays.FocusOrder[0], h.Gm.Controls.Focus.Focused);
        hands.Back();
        Assert.False(h.Services.Leaderboards.IsOpen);
        Assert.True(h.Gm.b_sound.ActiveInHierarchy);
    }

    /// <summary>The pause by its key (Start): resume, then quit to the menu, then quit the game.</summary>
    private static void PauseAndQuit(bool pad)
    {
        using var h = GameHarness.Start(3, Ahead);
        var hands = new Hands(h, pad);
        hands.Play();
        hands.Pause();
        Assert.True(h.Gm.Machine.Paused);
        Assert.Same(h.Gm.Screens.Pause.Resume, h.Gm.Controls.Focus.Focused);
        hands.Confirm();
        Assert.False(h.Gm.Machine.Paused);

        hands.Pause();
        int loads = h.Engine.SceneLoads;
        hands.Press(h.Gm.Screens.Pause.QuitToMenu);
        h.Step();
        Assert.Equal(loads + 1, h.Engine.SceneLoads);
        Assert.True(h.Gm.b_play.ActiveInHierarchy);
        Assert.Equal(GameManager.StateNotReady, h.Gm.state);

        hands.Play();
        hands.Pause();
        hands.Back();
        Assert.False(h.Gm.Machine.Paused);
        hands.Pause();
        hands.Press(h.Gm.Screens.Pause.QuitGame);
        Assert.True(h.Game.QuitRequested);
    }
}
