/*
 * Checks how often each menu handler saves the player's store, and whether it changes any stored
 * value. Prepare brings a fresh harness to the right state and hands back the handler call without
 * making it, so the test can take its baseline in between and measure that call alone. A second
 * theory runs the second chance handlers one after another on a lost game, against a single
 * baseline.
 */
using Salvobox.Game.Controller;
using Salvobox.Tests.Game.Turn;

namespace Salvobox.Tests.Game.Menus;

/// <summary>Every handler that writes player data saves the store once; the others never save it.</summary>
public class HandlerSaveTests
{
    /// <summary>Brings the game to where the handler is used and returns the tap itself.</summary>
    private static Action<GameManager> Prepare(GameHarness h, string handler)
    {
        // Set-up acts on this controller, while the returned delegate gets its controller as an
        // argument when the test calls it.
        var gm = h.Gm;
        switch (handler)
        {
            case "sound":
                return g => g.ToggleSound();
            case "vibrate":
                return g => g.ToggleVibrate();
            case "light":
                return g => g.ToggleLight(true);
            case "light shown":
                return g => g.ToggleLight(false);
            case "setting":
                return g => g.ToggleSetting();
            case "leaderboard":
                return g => g.ToggleLeaderboard();
            case "theme open":
                return g => g.ToggleTheme();
            case "theme next":
                gm.ToggleTheme();
                return g => g.ToggleThemeNext(true);
            case "theme back":
                gm.ToggleTheme();
                gm.ToggleThemeNext(true);
                return g => g.ToggleThemeBack();
            // One step forward from the first theme reaches the second, which the player owns, so
            // selecting it needs no purchase. Two steps reach the third, which must be bought.
            case "theme select owned":
                gm.ToggleTheme();
                gm.ToggleThemeNext(true);
                return g => g.ToggleThemeSelect();
            case "theme select bought":
                h.Store.SetInt("gem", 500);
                gm.ToggleTheme();
                gm.ToggleThemeNext(true);
                gm.ToggleThemeNext(true);
                // Buying takes two calls counted as one tap: the select only raises the question,
                // and accepting it pays. Together they must save once, not once each.
                return g =>
                {
                    g.ToggleThemeSelect();
                    g.Confirm.Accept();
                };
            // The same purchase left at the question: nothing is paid, stored or saved yet.
            case "theme select asked":
                h.Store.SetInt("gem", 500);
                gm.ToggleTheme();
                gm.ToggleThemeNext(true);
                gm.ToggleThemeNext(true);
                return g => g.ToggleThemeSelect();
            // No gems are added here, so the starting balance does not cover the theme and the
            // select is refused.
            case "theme select too few":
                gm.ToggleTheme();
                gm.ToggleThemeNext(true);
                gm.ToggleThemeNext(true);
                return g => g.ToggleThemeSelect();
            case "blast free":
                h.Play();
                return g => g.ToggleBlastGem();
            case "blast paid":
                // Setting freeblast to 1 rules out the free blast, so this one is paid from the
                // starting gems.
                h.Store.SetInt("freeblast", 1);
                h.Play();
                return g => g.ToggleBlastGem();
            case "blast too few":
                h.Store.SetInt("freeblast", 1);
                // With the free blast gone, 99 gems fall short of the price, and the handler must
                // leave the store alone.
                h.Store.SetInt("gem", 99);
                h.Play();
                return g => g.ToggleBlastGem();
            case "reset first play":
                h.Play();
                h.ShootAndRecall();
                h.ShootAndRecall();
                return g => g.ToggleReset();
            case "reset replay":
                // The harness starts level 3, so this key is already filled for the level being
                // reset. The reset then changes no value, yet it still saves.
                h.Store.SetInt("lvldiff3", 7000);
                h.Play();
                h.ShootAndRecall();
                h.ShootAndRecall();
                return g => g.ToggleReset();
            // AskReset only raises the question; the level is not reset and nothing is saved until
            // it is accepted.
            case "reset asked":
                h.Play();
                h.ShootAndRecall();
                return g => g.Boosters.AskReset();
            case "reset asked and cancelled":
                h.Play();
                h.ShootAndRecall();
                return g =>
                {
                    g.Boosters.AskReset();
                    g.Confirm.Cancel();
                };
            case "mediation check":
                return g => g.ToggleMediationCheck();
            // A misspelt name in the test data fails here instead of passing as a handler that
            // saves nothing.
            default:
                throw new ArgumentOutOfRangeException(nameof(handler), handler, null);
        }
    }

    /// <summary>
    /// The number is the exact rise in SaveCount, and the flag tells whether stored values must
    /// differ afterwards. They are separate because a save can happen with nothing changed.
    /// </summary>
    [Theory]
    [InlineData("sound", 1, true)]
    [InlineData("vibrate", 1, true)]
    [InlineData("light", 1, true)]
    [InlineData("light shown", 0, false)]
    [InlineData("setting", 0, false)]
    [InlineData("leaderboard", 0, false)]
    [InlineData("theme open", 0, false)]
    [InlineData("theme next", 0, false)]
    [InlineData("theme back", 0, false)]
    [InlineData("theme select owned", 1, true)]
    [InlineData("theme select bought", 1, true)]
    [InlineData("theme select asked", 0, false)]
    [InlineData("theme select too few", 0, false)]
    [InlineData("blast free", 1, true)]
    [InlineData("blast paid", 1, true)]
    [InlineData("blast too few", 0, false)]
    [InlineData("reset first play", 1, true)]
    // A restart saves even when it has nothing to record.
    [InlineData("reset replay", 1, false)]
    [InlineData("reset asked", 0, false)]
    [InlineData("reset asked and cancelled", 0, false)]
    [InlineData("mediation check", 0, false)]
    public void MenuHandler_SavesOncePerTapThatWrites(string handler, int saves, bool writes)
    {
        using var h = GameHarness.Start(3, MenuMoves.LeftStack, themeText: MenuMoves.ThemeText(4));
        var tap = Prepare(h, handler);
        // Copied into a new dictionary so that later writes to the store cannot alter it, and
        // taken after Prepare so that gems or flags set there do not count as changes.
        var before = h.Store.Values.ToDictionary(kv => kv.Key, kv => kv.Value);
        int count = h.Store.SaveCount;

        tap(h.Gm);

        // An exact match, so a handler that saves twice in one tap fails just like one that
        // forgets to save.
        Assert.Equal(count + saves, h.Store.SaveCount);
        var after = h.Store.Values.ToDictionary(kv => kv.Key, kv => kv.Value);
        if (writes)
        {
            // Dictionaries are compared by content, so one added key or one changed value is
            // enough to pass.
            Assert.NotEqual(before, after);
        }
        else
        {
            Assert.Equal(before, after);
        }
    }

    /// <summary>
    /// The rows sit on either side of the price: 200 gems just pay for the second chance, 199 do
    /// not.
    /// </summary>
    [Theory]
    [InlineData(200, 1)]
    [InlineData(199, 0)]
    public void SecondChanceHandlers_SaveOnlyWhenTheyPay(int gems, int saves)
    {
        using var h = MenuMoves.Lost(out _);
        var gm = h.Gm;
        h.Store.SetInt("gem", gems);
        int count = h.Store.SaveCount;

        // The three calls share one baseline. Asking for the video adds no save, the gems add one
        // only if they pay, and the reward presented afterwards must leave the total as it was.
        gm.ToggleSaveVideo();
        Assert.Equal(count, h.Store.SaveCount);
        gm.ToggleSaveGem();
        Assert.Equal(count + saves, h.Store.SaveCount);
        gm.PresentReward();
        Assert.Equal(count + saves, h.Store.SaveCount);
    }
}
