/*
 * Checks what the back and confirm keys press on each screen, from the menu to a win or a loss.
 * One helper brings a fresh game to the named screen, and the click counts of a fixed list of
 * buttons are taken before and after the key. Comparing the whole list shows both that the right
 * button was pressed and that no other one on it was. The confirm test then runs a frame and
 * checks what the press led to: a started level, a new scene or no change.
 */
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;
using Salvobox.Game.Controller;
using Salvobox.Game.Controls;
using Salvobox.Tests.Game.Turn;

namespace Salvobox.Tests.Game.Menus;

public class KeyboardTests
{
    private static int Clicks(GameObject? button) => button!.GetComponent<Button>()!.ClickCount;

    /// <summary>The buttons a key may press, by name.</summary>
    private static GameObject? ButtonNamed(GameManager gm, string name) => name switch
    {
        "b_play" => gm.b_play,
        "b_next" => gm.b_next,
        "b_taptoskip" => gm.b_taptoskip,
        "b_setting" => gm.b_setting,
        "b_theme_back" => gm.b_theme_back,
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
    };

    /// <summary>
    /// The buttons watched for stray presses. A name added here also needs a case in ButtonNamed,
    /// which throws on names it does not know.
    /// </summary>
    private static readonly string[] KeyButtons = { "b_play", "b_next", "b_taptoskip", "b_setting", "b_theme_back" };

    /// <summary>Brings the game to a screen: the menu, the menu with an open panel or browser, play, a win or a loss.</summary>
    private static GameHarness OnScreen(string screen)
    {
        // Returns early because Lost starts a harness of its own, with the stack moved close to
        // the loss line before play.
        if (screen == "lost")
        {
            return MenuMoves.Lost(out _);
        }

        var h = GameHarness.Start(3, MenuMoves.LeftStack);
        switch (screen)
        {
            case "menu":
                break;
            case "settings":
                h.Click(h.Gm.b_setting);
                break;
            case "themes":
                h.Click(h.Gm.b_theme);
                break;
            case "playing":
                h.Play();
                break;
            case "won":
            // Both cases clear the board and stop once the state is won. "winning" stays there,
            // with the next button still hidden, while "won" waits up to 120 frames more for it.
            case "winning":
                h.Play();
                h.RemoveAllStacks();
                h.StepUntil(() => h.Gm.state == GameManager.StateWon, 60, "the win");
                if (screen == "won")
                {
                    h.StepUntil(() => h.Gm.b_next!.ActiveSelf, 120, "the next button");
                }

                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(screen), screen, null);
        }

        return h;
    }

    /// <summary>
    /// With pressed null the expected count is the old one for every watched button, so the same
    /// check covers a key that does nothing.
    /// </summary>
    private static void AssertOnlyPressed(GameHarness h, Dictionary<string, int> before, string? pressed)
    {
        foreach (var name in KeyButtons)
        {
            int expected = before[name] + (name == pressed ? 1 : 0);
            Assert.Equal(expected, Clicks(ButtonNamed(h.Gm, name)));
        }
    }

    /// <summary>
    /// Keyed by name rather than by object, so the later count can look each button up again from
    /// the game manager.
    /// </summary>
    private static Dictionary<string, int> CountClicks(GameManager gm) =>
        KeyButtons.ToDictionary(n => n, n => Clicks(ButtonNamed(gm, n)));

    [Theory]
    [InlineData("themes", "b_theme_back")]
    [InlineData("settings", "b_setting")]
    [InlineData("menu", null)]
    [InlineData("playing", null)]
    [InlineData("lost", null)]
    public void Back_ClosesWhatIsOpen_OrDoesNothing(string screen, string? pressed)
    {
        using var h = OnScreen(screen);
        var before = CountClicks(h.Gm);
        int selections = h.Haptics().Selections;

        h.Game.PressKey(GameKey.Back);

        AssertOnlyPressed(h, before, pressed);
        // A key press that works a button gives one selection pulse, as a tap would; a key that
        // does nothing is not felt.
        Assert.Equal(selections + (pressed == null ? 0 : 1), h.Haptics().Selections);
        var gm = h.Gm;
        // These hold for all the screens: what was open has closed, and Back has opened nothing
        // where nothing was open.
        Assert.False(gm.b_theme_back!.ActiveSelf);
        Assert.False(gm.b_sound!.ActiveSelf);
        if (screen is "themes" or "settings" or "menu")
        {
            Assert.True(gm.b_play!.ActiveSelf);
            Assert.True(gm.b_theme!.ActiveSelf);
            Assert.True(gm.b_setting!.ActiveSelf);
        }
    }

    [Theory]
    [InlineData("menu", "b_play")]
    [InlineData("settings", "b_play")]
    [InlineData("won", "b_next")]
    [InlineData("lost", "b_taptoskip")]
    [InlineData("themes", null)]
    [InlineData("playing", null)]
    // In the second after a win, before the next button shows.
    [InlineData("winning", null)]
    public void Confirm_PressesTheMainButtonOnScreen_OrNothing(string screen, string? pressed)
    {
        using var h = OnScreen(screen);
        var gm = h.Gm;
        var before = CountClicks(gm);
        int loads = h.Engine.SceneLoads;
        int state = gm.state;
        // Read after the screen is reached, so a win has already stored level 4, while a loss
        // leaves level 3.
        int level = h.Store.GetInt("level");

        h.Game.PressKey(GameKey.Confirm);

        // Counted before the next frame runs, while the buttons that were pressed are still the
        // ones at hand; a scene load brings a new game manager.
        AssertOnlyPressed(h, before, pressed);
        h.Step();
        switch (pressed)
        {
            case "b_play":
                // Play starts the level inside the scene already loaded, so the game manager stays
                // the same object.
                Assert.Same(gm, h.Gm);
                Assert.False(gm.b_play!.ActiveSelf);
                Assert.Contains("Start:Game:Normal:level3", h.Progression().Events);
                break;
            case "b_next":
            case "b_taptoskip":
                // Next starts the level that the win stored; skip starts the lost one afresh.
                Assert.Equal(loads + 1, h.Engine.SceneLoads);
                Assert.Equal(level, h.Gm.level_id);
                Assert.Equal(pressed == "b_next" ? 4 : 3, level);
                break;
            default:
                // Nothing was pressed, so the scene, its load count and the state must be as they
                // were before the key.
                Assert.Same(gm, h.Gm);
                Assert.Equal(loads, h.Engine.SceneLoads);
                Assert.Equal(state, gm.state);
                break;
        }
    }
}
