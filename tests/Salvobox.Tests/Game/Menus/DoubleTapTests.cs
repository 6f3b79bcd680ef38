using System.Numerics;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;
using Salvobox.Game.Controller;
using Salvobox.Tests.Game.Turn;

namespace Salvobox.Tests.Game.Menus;

/// <summary>A quick second tap where a button has just appeared under the finger does nothing.</summary>
public class DoubleTapTests
{
    private static Vector2 CentreOf(GameObject? control) => control!.GetComponent<UiElement>()!.Rect.Center;

    private static void Tap(GameHarness h, Vector2 at)
    {
        h.Press(at);
        h.Release();
    }

    [Fact]
    public void DoubleTapOnThemeSelect_SelectsTheThemeAndLeavesTheMenuUp()
    {
        using var h = GameHarness.Start(3, GameHarness.Level(10, (0, 0, "11")));
        // The play button is put where the select button is: the finger's second tap lands on it.
        var select = h.Gm.b_theme_select!.GetComponent<UiElement>()!;
        var play = h.Gm.b_play!.GetComponent<UiElement>()!;
        play.Anchor = select.Anchor;
        play.Offset = select.Offset;
        h.Step();
        h.Click(h.Gm.b_theme);
        h.Step(30);
        var at = CentreOf(h.Gm.b_theme_select);
        Assert.True(h.Gm.b_play!.GetComponent<UiElement>()!.Rect.Contains(at), "the play button lies under the select button");

        Tap(h, at);
        Assert.False(h.Gm.b_theme_select!.ActiveInHierarchy);
        Tap(h, at);
        h.Step(30);
        Assert.Equal(GameManager.StateNotReady, h.Gm.state);
        Assert.True(h.Gm.b_play.ActiveInHierarchy);

        // A moment later the play button takes presses as any button does.
        Tap(h, at);
        h.StepUntil(() => h.Gm.state == GameManager.StatePlaying, 60, "the level to start");
    }

    [Fact]
    public void DoubleTapOnTryAgain_ReloadsTheLevelAndLeavesTheMenuUp()
    {
        using var h = GameHarness.Start(3, GameHarness.Level(500, (7, 0, "19")));
        h.Play();
        for (int i = 0; i < 5; i++)
        {
            h.ShootAndRecall();
        }

        Assert.Equal(GameManager.StateLost, h.Gm.state);
        var lost = h.Gm;
        var at = CentreOf(lost.b_taptoskip);
        h.Step(20);
        Tap(h, at);
        Assert.NotSame(lost, h.Gm);
        Tap(h, at);
        h.Step(30);
        Assert.Equal(GameManager.StateNotReady, h.Gm.state);
        Assert.True(h.Gm.b_play!.ActiveInHierarchy);
    }
}
