/*
 * Brings a fresh game into named situations by clicks, shots and moved or removed stacks, and
 * checks that the screen meant for each is shown whole while the controls of the others are
 * hidden. Reach carries out the steps, Shown judges a whole screen, and the theory's rows pair a
 * situation with a screen name and the controls allowed to stay. A second test guards what the
 * first relies on, unique screen names, and ties the b_ buttons of GameManager to the screens.
 */
using Salvobox.Game.Controller;
using Salvobox.Game.Screens;
using Salvobox.Tests.Game.Turn;

namespace Salvobox.Tests.Game.Content;

public class ScreensTests
{
    /// <summary>A strong stack in the left column, which straight shots at x = 0 never reach.</summary>
    private static readonly string LeftStack = GameHarness.Level(50, (7, 0, "19"));

    /// <summary>
    /// Reads each control's own flag, not its parents', and leaves out ShownByRules: a control
    /// governed by rules may be on or off and its screen still counts as whole.
    /// </summary>
    private static bool Shown(Screen screen) => screen.Controls.All(c => c.ActiveSelf);

    /// <summary>
    /// Expects a game still on its start menu, so the longer routes repeat the clicks of the
    /// shorter ones. The labels must match the theory's rows letter for letter, as a label without
    /// a case does nothing.
    /// </summary>
    private static void Reach(GameHarness h, string situation)
    {
        var gm = h.Gm;
        switch (situation)
        {
            case "start":
                break;
            case "settings":
                h.Click(gm.b_setting);
                break;
            case "themes":
                h.Click(gm.b_theme);
                break;
            case "play":
                h.Play();
                break;
            case "offer":
            case "final":
                var stack = h.StackAt(7, 0);
                // Row 7 normally stands at Z = -1. Brought nearer before play, the stack, which
                // the straight shot misses, turns the end of a single volley into a loss.
                stack.Position = stack.Position with { Z = -5f };
                h.Play();
                if (situation == "final")
                {
                    // Spent before the shot, so that the loss finds no second chance left and ends
                    // on the final screen instead of the offer.
                    gm.Machine.SpendSecondChance();
                }
                h.ShootAndRecall();
                Assert.Equal(GameManager.StateLost, gm.state);
                break;
            case "won":
                h.Play();
                h.RemoveAllStacks();
                // The state turns to won first; the screen is judged only after 90 further steps.
                h.StepUntil(() => gm.state == GameManager.StateWon, 60, "the win");
                h.Step(90);
                break;
            case "map":
                h.Click(gm.Screens.StartMenu.Map);
                break;
            case "stats from the map":
                h.Click(gm.Screens.StartMenu.Map);
                h.Click(gm.Screens.LevelMap.Stats);
                break;
            case "back from stats to the map":
                h.Click(gm.Screens.StartMenu.Map);
                h.Click(gm.Screens.LevelMap.Stats);
                h.Click(gm.Screens.Stats.Back);
                break;
            case "back from the map":
                h.Click(gm.Screens.StartMenu.Map);
                h.Click(gm.Screens.LevelMap.Back);
                break;
            case "editor":
                h.Click(gm.Screens.StartMenu.Editor);
                h.Step();
                break;
            case "back from themes":
                h.Click(gm.b_theme);
                h.Click(gm.b_theme_back);
                break;
        }
    }

    /// <summary>
    /// Which screen each situation shows whole, and which controls of the other screens stay (the settings
    /// take the theme button's place and leave the first start's title; the palette switch stays in the
    /// theme browser).
    /// </summary>
    [Theory]
    [InlineData("start", "start menu", "")]
    [InlineData("settings", "settings", "b_play b_setting b_light b_map b_stats b_editor Title")]
    [InlineData("map", "level map", "")]
    [InlineData("stats from the map", "stats", "")]
    [InlineData("back from stats to the map", "level map", "")]
    [InlineData("back from the map", "start menu", "")]
    [InlineData("editor", "editor", "")]
    [InlineData("themes", "theme browser", "b_light")]
    [InlineData("back from themes", "start menu", "")]
    [InlineData("play", "play HUD", "")]
    [InlineData("offer", "loss offer", "")]
    [InlineData("final", "final loss", "")]
    [InlineData("won", "win", "")]
    public void EachSituationShowsItsScreensWhole_AndNoOther(string situation, string screenShown, string staying)
    {
        using var h = GameHarness.Start(3, LeftStack);
        Reach(h, situation);
        var all = h.Gm.Screens!.All.ToList();
        var expected = all.Single(s => s.Name == screenShown);

        Assert.True(Shown(expected), $"the {expected.Name} is not shown whole at '{situation}'");
        // The names are parted by spaces, so a control listed here cannot have one in its name. An
        // empty text gives no names at all.
        var stays = staying.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (var screen in all.Where(s => s != expected))
        {
            // Controls a screen shares with the shown one (the loss screens' dark backdrop) stay.
            var own = screen.Controls.Concat(screen.ShownByRules)
                .Where(c => !expected.Controls.Contains(c) && !stays.Contains(c.Name));
            Assert.All(own, c => Assert.False(c.ActiveSelf, $"{c.Name} of the {screen.Name} is shown at '{situation}'"));
        }
    }

    [Fact]
    public void EveryScreenHasAName_AndEveryControlOfTheCanvasBelongsToAScreenOrTheTopBar()
    {
        using var h = GameHarness.Start(3, LeftStack);
        var screens = h.Gm.Screens!.All.ToList();
        // The theory above finds its screen by name with Single, which throws when two screens
        // share one.
        Assert.Equal(screens.Count, screens.Select(s => s.Name).Distinct().Count());

        var inScreens = screens.SelectMany(s => s.Controls.Concat(s.ShownByRules)).ToHashSet();
        // The buttons are found by type and prefix, so a new public b_ property is checked without
        // a change here. One that is null or belongs to no screen fails.
        var buttons = typeof(GameManager).GetProperties()
            .Where(p => p.PropertyType == typeof(Salvobox.Engine.Scene.GameObject) && p.Name.StartsWith("b_", StringComparison.Ordinal))
            .Select(p => (Salvobox.Engine.Scene.GameObject?)p.GetValue(h.Gm))
            .ToList();
        Assert.NotEmpty(buttons);
        Assert.All(buttons, b => Assert.Contains(b!, inScreens));
    }
}
