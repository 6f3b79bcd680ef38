/*
 * Drives the theme browser through the game harness, from opening and previewing to buying,
 * selecting and backing out, and compares what is shown with what is stored. Start seeds the
 * "theme" key before the game runs; the tests then press the menu's own buttons. Three states must
 * be kept apart: gm.new_theme_id is the previewed theme, gm.theme_id the one in use, and the store
 * holds the saved choice, the gems and a flag per bought theme. The Assert helpers check the
 * board, the visible buttons and the select button's mark. Later tests recolour a stack directly
 * and follow the camera, which turns and on some screen shapes also sinks while the browser is
 * open.
 */
using System.Numerics;
using Salvobox.Engine.Input;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;
using Salvobox.Game.Controller;
using Salvobox.Game.Screens;
using Salvobox.Tests.Game.Turn;

namespace Salvobox.Tests.Game.Menus;

public class ThemesTests
{
    /// <summary>Five-block stacks in the far corners: one in the first slot, one in the last.</summary>
    private static readonly string TwoStacks = GameHarness.Level(10, (0, 0, "19"), (7, 9, "19"));

    /// <summary>
    /// The theme goes into the store before the game starts, so the first board is already built in
    /// it. Values outside the theme text, such as 99, can be seeded too.
    /// </summary>
    private static GameHarness Start(int themes = 8, int theme = 1, string? level = null) =>
        GameHarness.Start(3, level ?? TwoStacks, themeText: MenuMoves.ThemeText(themes), seed: s => s.SetInt("theme", theme));

    /// <summary>Every piece of both stacks shows theme t, by the position of the piece in its stack.</summary>
    private static void AssertBoardShows(GameHarness h, int theme)
    {
        int[] byPosition = { 0, 1, 2, 3, 4 };
        foreach (var stack in new[] { h.StackAt(0, 0), h.StackAt(7, 9) })
        {
            var colors = stack.PieceColors();
            var splashes = stack.PieceSplashColors();
            // Checked before the loop, so a missing or extra piece fails here instead of being
            // passed over or ending in an index error.
            Assert.Equal(byPosition.Length, colors.Count);
            for (int p = 0; p < byPosition.Length; p++)
            {
                MenuMoves.AssertColor(MenuMoves.ThemeColor(theme, byPosition[p]), colors[p]);
                MenuMoves.AssertColor(MenuMoves.ThemeColor(theme, byPosition[p]), splashes[p]);
            }
        }

        // The name label has to follow the board, even while the browser is closed and the label
        // hidden.
        Assert.Equal("Theme " + theme, h.Gm.l_theme_name!.Text);
    }

    /// <summary>
    /// The browser's controls and the main menu's buttons exclude each other: a single flag decides
    /// both groups, so a half-finished switch fails in either direction.
    /// </summary>
    private static void AssertBrowserOpen(GameManager gm, bool open)
    {
        foreach (var o in new[] { gm.b_theme_back, gm.b_theme_select, gm.b_theme_next, gm.b_theme_previous, gm.l_theme_name!.Owner })
        {
            Assert.Equal(open, o!.ActiveSelf);
        }

        foreach (var o in new[] { gm.b_play, gm.b_theme, gm.b_setting })
        {
            Assert.Equal(!open, o!.ActiveSelf);
        }
    }

    /// <summary>The select button shows exactly one mark: "IN USE", the tick of an owned theme, or the gem and price.</summary>
    private static void AssertMark(GameManager gm, ThemeMark mark)
    {
        // Each line demands its mark when it applies and its absence when it does not. For
        // ForSale, the gem and the price must be active while "IN USE" and the tick are not.
        Assert.Equal(mark == ThemeMark.InUse, gm.Screens.ThemeBrowser.InUse.ActiveSelf);
        Assert.Equal(mark == ThemeMark.Owned, gm.img_theme_check!.ActiveSelf);
        Assert.Equal(mark == ThemeMark.ForSale, gm.img_theme_star!.ActiveSelf);
        Assert.Equal(mark == ThemeMark.ForSale, gm.l_theme_value!.Owner.ActiveSelf);
    }

    /// <summary>
    /// The counts of 1 at the end belong to the single opening click, since the harness is fresh.
    /// </summary>
    [Fact]
    public void Browser_OpensOnTheCurrentTheme_WithoutRecolouring()
    {
        using var h = Start(theme: 2);
        var gm = h.Gm;
        AssertBoardShows(h, 2);

        h.Click(gm.b_theme);

        AssertBrowserOpen(gm, open: true);
        AssertMark(gm, ThemeMark.InUse);
        // The preview starts from the theme in use, so the first press of next or previous counts
        // from 2 here.
        Assert.Equal(2, gm.new_theme_id);
        AssertBoardShows(h, 2);
        Assert.Equal(1, h.Haptics().Selections);
        Assert.Equal(1, gm.s_button!.PlayCount);
    }

    /// <summary>
    /// With 8 themes, next from 8 gives 1 and previous from 1 gives 8. With only one theme both
    /// directions land on 1 again, which must still show as in use.
    /// </summary>
    [Theory]
    [InlineData(8, 8, true, 1)]
    [InlineData(8, 1, false, 8)]
    [InlineData(8, 3, true, 4)]
    [InlineData(8, 3, false, 2)]
    [InlineData(8, 2, false, 1)]
    [InlineData(1, 1, true, 1)]
    [InlineData(1, 1, false, 1)]
    public void NextAndPrevious_WrapAroundAndPreview(int themes, int current, bool next, int previewed)
    {
        using var h = Start(themes, current);
        var gm = h.Gm;
        h.Click(gm.b_theme);
        // Read after the opening click, which itself pulses and sounds, so that only the browsing
        // press is measured.
        int selections = h.Haptics().Selections;
        int clicks = gm.s_button!.PlayCount;
        int saves = h.Store.SaveCount;

        h.Click(next ? gm.b_theme_next : gm.b_theme_previous);

        Assert.Equal(previewed, gm.new_theme_id);
        // Only new_theme_id moves with a preview; the theme in use and the stored one stay at the
        // starting value.
        Assert.Equal(current, gm.theme_id);
        Assert.Equal(current, h.Store.GetInt("theme"));
        AssertBoardShows(h, previewed);
        // Themes 1 and 2 are owned by everybody; the one in use says so.
        AssertMark(gm, previewed == current ? ThemeMark.InUse : previewed <= 2 ? ThemeMark.Owned : ThemeMark.ForSale);
        AssertBrowserOpen(gm, open: true);
        // A preview is silent, still and stores nothing.
        Assert.Equal(selections, h.Haptics().Selections);
        Assert.Equal(clicks, gm.s_button.PlayCount);
        Assert.Equal(saves, h.Store.SaveCount);
    }

    /// <summary>
    /// The price is 500: a balance of exactly 500 is enough and leaves 0, and 1234 leaves 734.
    /// </summary>
    [Theory]
    [InlineData(500, 0)]
    [InlineData(1234, 734)]
    public void SelectUnowned_WithEnoughGems_BuysItAndCloses(int gems, int left)
    {
        using var h = Start();
        var gm = h.Gm;
        // Set after the game has started, so the purchase must work from the store and not from a
        // balance read at startup.
        h.Store.SetInt("gem", gems);
        h.Click(gm.b_theme);
        // Two presses from theme 1 reach theme 3, the first that is not owned from the start.
        h.Click(gm.b_theme_next);
        h.Click(gm.b_theme_next);
        Assert.Equal(3, gm.new_theme_id);
        int saves = h.Store.SaveCount;

        h.Click(gm.b_theme_select);

        // The first press only asks, naming the price and the balance.
        var question = gm.Screens.Confirm;
        Assert.True(question.Asking);
        Assert.Equal("BUY THEME?", question.Title);
        Assert.Contains("500 gems", question.Text, StringComparison.Ordinal);
        Assert.Contains("You have " + gems, question.Text, StringComparison.Ordinal);
        Assert.Equal(gems, h.Store.GetInt("gem"));
        Assert.Equal(0, h.Store.GetInt("theme3"));
        Assert.Equal(saves, h.Store.SaveCount);

        h.Click(question.Accept);

        Assert.False(question.Asking);
        Assert.Equal(left, h.Store.GetInt("gem"));
        Assert.Equal(1, h.Store.GetInt("theme3"));
        Assert.Equal(3, h.Store.GetInt("theme"));
        Assert.Equal(3, gm.theme_id);
        Assert.Equal(3, gm.new_theme_id);
        // The gems, the ownership flag and the chosen theme all change, yet they go out in one
        // save.
        Assert.Equal(saves + 1, h.Store.SaveCount);
        // Assert.Single fails on no match as well as on two, so the purchase is reported exactly
        // once.
        Assert.Equal("Complete:ThemePurchased:Theme:theme3:1", Assert.Single(h.Progression().Events, e => e.Contains("ThemePurchased", StringComparison.Ordinal)));
        AssertBrowserOpen(gm, open: false);
        AssertBoardShows(h, 3);

        // The blocks of the following levels are built in the bought theme.
        h.NextLevelStart();
        // Read through h.Gm again and not the local gm, so the check applies to the manager of the
        // level just started, even if that is a new object.
        Assert.Equal(3, h.Gm.theme_id);
        AssertBoardShows(h, 3);
    }

    /// <summary>
    /// 499 is one gem short of the price, the other side of the boundary that 500 passes in the
    /// test above.
    /// </summary>
    [Theory]
    [InlineData(499)]
    [InlineData(0)]
    public void SelectUnowned_WithTooFewGems_BuysNothingAndStaysOpen(int gems)
    {
        using var h = Start();
        var gm = h.Gm;
        h.Store.SetInt("gem", gems);
        h.Click(gm.b_theme);
        h.Click(gm.b_theme_next);
        h.Click(gm.b_theme_next);
        int saves = h.Store.SaveCount;
        int selections = h.Haptics().Selections;

        h.Click(gm.b_theme_select);

        Assert.Equal(gems, h.Store.GetInt("gem"));
        Assert.Equal(0, h.Store.GetInt("theme3"));
        Assert.Equal(1, h.Store.GetInt("theme"));
        Assert.Equal(1, gm.theme_id);
        // A refused purchase keeps the preview: new_theme_id stays 3 while theme_id is still 1.
        Assert.Equal(3, gm.new_theme_id);
        Assert.Equal(saves, h.Store.SaveCount);
        Assert.DoesNotContain(h.Progression().Events, e => e.Contains("ThemePurchased", StringComparison.Ordinal));
        AssertBrowserOpen(gm, open: true);
        AssertMark(gm, ThemeMark.ForSale);
        AssertBoardShows(h, 3);
        // Out of reach, nothing is asked: the toast says so at once.
        Assert.False(gm.Screens.Confirm.Asking);
        // The tap still clicks and pulses.
        Assert.Equal(selections + 1, h.Haptics().Selections);
    }

    [Theory]
    [InlineData("cancel button")]
    [InlineData("escape")]
    public void SelectUnowned_QuestionCancelled_SpendsNothingAndKeepsThePreview(string how)
    {
        using var h = Start();
        var gm = h.Gm;
        // One price plus 100, so the purchase at the end leaves a remainder that shows it was
        // charged once.
        h.Store.SetInt("gem", 600);
        h.Click(gm.b_theme);
        h.Click(gm.b_theme_next);
        h.Click(gm.b_theme_next);
        // ToDictionary makes a copy. Comparing the live store with itself later would pass
        // whatever had changed.
        var before = h.Store.Values.ToDictionary(kv => kv.Key, kv => kv.Value);
        int saves = h.Store.SaveCount;
        h.Click(gm.b_theme_select);
        Assert.True(gm.Screens.Confirm.Asking);

        if (how == "escape")
        {
            h.Tap(Key.Escape);
        }
        else
        {
            h.Click(gm.Screens.Confirm.Cancel);
        }

        Assert.False(gm.Screens.Confirm.Asking);
        // Comparing the whole store also catches a stray key that no single assertion would name.
        Assert.Equal(before, h.Store.Values.ToDictionary(kv => kv.Key, kv => kv.Value));
        Assert.Equal(saves, h.Store.SaveCount);
        // Escape answered the question and did not go on to close the browser.
        AssertBrowserOpen(gm, open: true);
        Assert.Equal(3, gm.new_theme_id);
        AssertMark(gm, ThemeMark.ForSale);
        AssertBoardShows(h, 3);
        Assert.DoesNotContain(h.Progression().Events, e => e.Contains("ThemePurchased", StringComparison.Ordinal));

        // Asked again, the confirming press buys it.
        h.Click(gm.b_theme_select);
        h.Click(gm.Screens.Confirm.Accept);
        // 600 - 500 = 100: the cancelled question took nothing, and it did not block a second one.
        Assert.Equal(100, h.Store.GetInt("gem"));
        Assert.Equal(3, h.Store.GetInt("theme"));
    }

    [Fact]
    public void Browser_AfterABuy_MarksTheBoughtThemeInUseAndTheOldOneOwned()
    {
        using var h = Start();
        var gm = h.Gm;
        h.Store.SetInt("gem", 500);
        h.Click(gm.b_theme);
        h.Click(gm.b_theme_next);
        h.Click(gm.b_theme_next);
        h.Click(gm.b_theme_select);
        h.Click(gm.Screens.Confirm.Accept);

        // Buying closed the browser, so it is opened again, now on theme 3. Two steps back then
        // pass 2 and 1, the theme used before, and two steps forward return to 3.
        h.Click(gm.b_theme);
        AssertMark(gm, ThemeMark.InUse);
        h.Click(gm.b_theme_previous);
        AssertMark(gm, ThemeMark.Owned);
        h.Click(gm.b_theme_previous);
        AssertMark(gm, ThemeMark.Owned);
        h.Click(gm.b_theme_next);
        h.Click(gm.b_theme_next);
        AssertMark(gm, ThemeMark.InUse);
    }

    /// <summary>
    /// The first number counts presses of next from theme 1: none selects the current theme itself,
    /// one reaches 2, three reach 4.
    /// </summary>
    [Theory]
    // Theme 2 is owned from the start; theme 1 is the current one.
    [InlineData(1, 2)]
    [InlineData(0, 1)]
    // An owned theme bought earlier.
    [InlineData(3, 4)]
    public void SelectOwned_CostsNothingAndReportsNothing(int nexts, int theme)
    {
        using var h = Start();
        var gm = h.Gm;
        // A value of 1 under "theme" plus the number marks that theme as bought, the same flag a
        // purchase writes.
        h.Store.SetInt("theme4", 1);
        // Enough for a purchase, so a wrongly charged owned theme would show in the balance.
        h.Store.SetInt("gem", 800);
        h.Click(gm.b_theme);
        for (int i = 0; i < nexts; i++)
        {
            h.Click(gm.b_theme_next);
        }

        int saves = h.Store.SaveCount;

        h.Click(gm.b_theme_select);

        Assert.Equal(800, h.Store.GetInt("gem"));
        Assert.Equal(theme, h.Store.GetInt("theme"));
        Assert.Equal(theme, gm.theme_id);
        // One save is expected even when the chosen theme is the one already in use.
        Assert.Equal(saves + 1, h.Store.SaveCount);
        Assert.DoesNotContain(h.Progression().Events, e => e.Contains("ThemePurchased", StringComparison.Ordinal));
        AssertBrowserOpen(gm, open: false);
        AssertBoardShows(h, theme);
    }

    [Fact]
    public void BackFromAnUnownedPreview_RestoresTheCurrentThemeAndChangesNoData()
    {
        using var h = Start(theme: 2);
        var gm = h.Gm;
        // The player could afford theme 8, so leaving with the back button is what prevents a
        // purchase here, not a lack of gems.
        h.Store.SetInt("gem", 900);
        h.Click(gm.b_theme);
        // From theme 2 the first press gives 1 and the second wraps to 8.
        h.Click(gm.b_theme_previous);
        h.Click(gm.b_theme_previous);
        Assert.Equal(8, gm.new_theme_id);
        AssertBoardShows(h, 8);
        var before = h.Store.Values.ToDictionary(kv => kv.Key, kv => kv.Value);
        int saves = h.Store.SaveCount;

        h.Click(gm.b_theme_back);

        Assert.Equal(2, gm.new_theme_id);
        Assert.Equal(2, gm.theme_id);
        AssertBoardShows(h, 2);
        AssertBrowserOpen(gm, open: false);
        Assert.Equal(before, h.Store.Values.ToDictionary(kv => kv.Key, kv => kv.Value));
        Assert.Equal(saves, h.Store.SaveCount);
        Assert.Equal(0, h.Store.GetInt("theme8"));
    }

    [Theory]
    // Seven blocks: colours 0 to 4 from the bottom, then colour 0 again.
    [InlineData("19", 2, false, "0,1,2,3,4,0,0")]
    [InlineData("19", 2, true, "0,1,2,3,4,0,0")]
    // Three blocks, with the label first or last.
    [InlineData("15", 0, false, "0,1,2")]
    [InlineData("15", 0, true, "0,1,2")]
    public void ColourSwitch_ColoursByPositionAndSkipsTheLabel(string cell, int extraPieces, bool labelLast, string expected)
    {
        using var h = Start(level: GameHarness.Level(10, (2, 4, cell)));
        var gm = h.Gm;
        var stack = h.StackAt(2, 4);
        // The label is a child of the stack beside the blocks, so it is taken off the count: six
        // children mean five blocks for "19".
        int built = stack.ChildCount - 1;
        for (int i = 0; i < extraPieces; i++)
        {
            var p = stack.Position;
            // Blocks are half a unit apart in height, so the extra ones continue the stack at 2.5
            // and 3 above five built ones. The theme has five colours by position, and both extras
            // expect colour 0.
            h.Engine.Scene.Instantiate("Prefabs/Square", new Vector3(p.X, 0.5f * (built + i), p.Z), stack);
        }

        var label = stack.FindChild("l_num")!;
        var labelText = label.GetComponent<Text3D>()!;
        var labelColor = labelText.Color;
        if (labelLast)
        {
            // Setting the same parent again is meant to move the label to the end; the next line
            // makes sure it did, or the case would repeat the label-first one.
            label.SetParent(stack);
            Assert.Same(label, stack.GetChild(stack.ChildCount - 1));
        }
        else
        {
            Assert.Same(label, stack.GetChild(0));
        }

        // Called directly, without the browser, so only the recolouring and the name label are
        // exercised.
        gm.theme_color_switch(5);

        var positions = expected.Split(',').Select(int.Parse).ToArray();
        var colors = stack.PieceColors();
        var splashes = stack.PieceSplashColors();
        Assert.Equal(positions.Length, colors.Count);
        for (int k = 0; k < positions.Length; k++)
        {
            // If the label were counted as a piece, the label-first cases would come out shifted
            // by one colour.
            MenuMoves.AssertColor(MenuMoves.ThemeColor(5, positions[k]), colors[k]);
            MenuMoves.AssertColor(MenuMoves.ThemeColor(5, positions[k]), splashes[k]);
        }

        Assert.Equal(labelColor, labelText.Color);
        Assert.Equal("Theme 5", gm.l_theme_name!.Text);
        // Nothing is stored by a preview.
        Assert.Equal(1, gm.theme_id);
        Assert.Equal(1, h.Store.GetInt("theme"));
    }

    /// <summary>Opens the browser on a screen of the given size and lets the camera sequence run to its end.</summary>
    private static (Vector3 Start, Vector3 End) OpenOnScreen(GameHarness h, float width, float height)
    {
        // The size has to be set before the click, because the shape of the screen decides whether
        // the camera also sinks.
        h.Engine.ScreenSize = new Vector2(width, height);
        var camera = h.Gm.CameraInner!.Owner;
        // Taken before the click, since the first step of the sequence already runs within it.
        var start = camera.Position;
        h.Click(h.Gm.b_theme);
        h.Step(90);
        // 340 degrees is -20 written in the range 0 to 360, which confirms that the turn has
        // finished.
        Assert.Equal(340f, h.Gm.CameraHolder!.EulerAngles.X, 3);
        return (start, camera.Position);
    }

    /// <summary>Where the camera stands when the rig has only turned by -20 degrees about its pivot.</summary>
    private static Vector3 TurnedOnly(GameManager gm, Vector3 start)
    {
        var pivot = gm.CameraHolder!.Position;
        // The camera's offset from the pivot is rotated and then added back to it, as happens to a
        // child of a turning rig.
        return pivot + Vector3.Transform(start - pivot, Euler.ToQuaternion(new Vector3(-20f, 0f, 0f)));
    }

    /// <summary>
    /// Height over width is 2.0, 1.43, 2.4 and 0.56 in these cases. The sinking cases below have
    /// 1.78 and 1.67, so a ratio of exactly 2 already counts as outside.
    /// </summary>
    [Theory]
    [InlineData(480f, 960f)]
    [InlineData(700f, 1000f)]
    [InlineData(400f, 960f)]
    [InlineData(1280f, 720f)]
    public void CameraShift_OutsideThePhoneRange_OnlyTurns(float width, float height)
    {
        using var h = Start();
        var (start, end) = OpenOnScreen(h, width, height);

        var expected = TurnedOnly(h.Gm, start);
        Assert.Equal(expected.X, end.X, 4);
        Assert.Equal(expected.Y, end.Y, 4);
        Assert.Equal(expected.Z, end.Z, 4);
    }

    [Theory]
    [InlineData(540f, 960f)]
    [InlineData(600f, 1000f)]
    public void CameraShift_OnPhoneScreens_SinksAStepOf015WithEveryTurn(float width, float height)
    {
        using var h = Start();
        h.Engine.ScreenSize = new Vector2(width, height);
        var camera = h.Gm.CameraInner!.Owner;
        var before = camera.Position;

        // The first of the 21 steps runs at once, before the rig has turned.
        h.Click(h.Gm.b_theme);
        Assert.Equal(before.Y - 0.15f, camera.Position.Y, 4);
        Assert.Equal(before.Z, camera.Position.Z, 4);

        h.Step(90);

        // Each step lowers the camera by 0.15 where the rig stands then; the later turns carry the drop along.
        var expected = TurnedOnly(h.Gm, before);
        for (int i = 0; i <= 20; i++)
        {
            // Step i still has 20 - i degrees of turning ahead of it: the first drop is swung by
            // the full -20, the last by nothing.
            expected += Vector3.Transform(new Vector3(0f, -0.15f, 0f), Euler.ToQuaternion(new Vector3(i - 20f, 0f, 0f)));
        }

        var end = camera.Position;
        Assert.Equal(0f, end.X, 4);
        Assert.Equal(expected.Y, end.Y, 3);
        Assert.Equal(expected.Z, end.Z, 3);
        float sunk = TurnedOnly(h.Gm, before).Y - end.Y;
        // 21 steps of 0.15 would give 3.15 straight down. Swinging the earlier ones tilts them a
        // little, which leaves about 3.09 of height.
        Assert.InRange(sunk, 3.0f, 3.15f);
    }

    /// <summary>
    /// One screen on which the camera sinks and one on which it only turns, so closing has to undo
    /// both kinds of movement.
    /// </summary>
    [Theory]
    [InlineData(540f, 960f)]
    [InlineData(480f, 960f)]
    public void CameraShift_ClosingTheBrowser_PutsTheCameraBack(float width, float height)
    {
        using var h = Start();
        var (start, _) = OpenOnScreen(h, width, height);

        h.Click(h.Gm.b_theme_back);
        h.Step(90);

        var end = h.Gm.CameraInner!.Owner.Position;
        Assert.Equal(start.X, end.X, 3);
        Assert.Equal(start.Y, end.Y, 3);
        Assert.Equal(start.Z, end.Z, 3);
        Assert.Equal(0f, h.Gm.CameraHolder!.EulerAngles.X, 3);
    }

    /// <summary>
    /// A stored 99 or -4 is treated as theme 1, so previous leads to 8 and next to 2.
    /// </summary>
    [Theory]
    [InlineData(99, false, 8)]
    [InlineData(99, true, 2)]
    [InlineData(-4, false, 8)]
    public void StoredThemeOutsideTheText_BrowsesAndBuysOnlyRealThemes(int stored, bool next, int reached)
    {
        using var h = Start(theme: stored);
        var gm = h.Gm;
        h.Store.SetInt("gem", 1000);
        h.Click(gm.b_theme);
        Assert.Equal(1, h.Store.GetInt("theme"));

        h.Click(next ? gm.b_theme_next : gm.b_theme_previous);
        Assert.Equal(reached, gm.new_theme_id);
        h.Click(gm.b_theme_select);
        // Theme 2 is owned and is taken at once; only theme 8 brings up the question that has to
        // be accepted.
        if (reached > 2)
        {
            h.Click(gm.Screens.Confirm.Accept);
        }

        Assert.Equal(reached, h.Store.GetInt("theme"));
        // The plain "theme" key leaves an empty rest that does not parse and is passed over. A key
        // such as "theme99" or "theme-4" would fail the test.
        Assert.DoesNotContain(h.Store.Values.Keys, k => k.StartsWith("theme", StringComparison.Ordinal) && int.TryParse(k[5..], out int n) && (n < 1 || n > 8));
        Assert.Equal(reached <= 2 ? 1000 : 500, h.Store.GetInt("gem"));
    }
}
