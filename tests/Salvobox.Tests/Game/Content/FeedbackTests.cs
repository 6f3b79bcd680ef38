/*
 * Plays whole situations through a GameHarness (a win, a loss, a blast, a first shot) and checks
 * what the screen then shows against what the store and the game state hold. Objects are looked up
 * in the scene by name at the moment of each check, so the checks still hold after a scene load
 * has replaced them. Waiting is counted in frames at 60 to the second, which ties the tests to the
 * durations that the toast and the gem flight declare.
 */
using Salvobox.Engine;
using Salvobox.Engine.Ui;
using Salvobox.Game.Content;
using Salvobox.Game.Controller;
using Salvobox.Game.Wallet;
using Salvobox.Tests.Game.Menus;
using Salvobox.Tests.Game.Turn;

namespace Salvobox.Tests.Game.Content;

/// <summary>What the screens tell the player: prices out of reach, the win's gems and prompt, the first hints.</summary>
public class FeedbackTests
{
    private static readonly string OneStack = GameHarness.Level(10, (0, 0, "11"));

    /// <summary>
    /// Finds the toast even while it is hidden, so callers can read Owner.ActiveSelf for both
    /// outcomes. Inside this class the method's name hides the Toast type, which is why the type is
    /// written out in full where its Seconds are needed.
    /// </summary>
    private static Label Toast(GameHarness h) => h.Engine.Scene.Find("ToastText")!.GetComponent<Label>()!;

    /// <summary>
    /// Dimming is recognised by exact equality with PriceTag.DimFace, so a button face in any other
    /// shade counts as not dimmed.
    /// </summary>
    private static bool Dimmed(Salvobox.Engine.Scene.GameObject button) =>
        button.GetComponent<Image>()!.Color == PriceTag.DimFace;

    [Fact]
    public void RatingStars_LightUpToTheOneUnderThePointer()
    {
        using var h = GameHarness.Start(4, OneStack);
        var gm = h.Gm;
        h.Play();
        h.RemoveAllStacks();
        h.StepUntil(() => gm.b_next!.ActiveInHierarchy, 300, "the next button");
        h.Click(gm.b_next);
        h.Step(2);
        Assert.True(h.Services.RatingPrompt.IsOpen);
        Color Star(int n) => h.Engine.Scene.Find("Star" + n)!.GetChild(0).GetComponent<Image>()!.Color;

        // The pointer only hovers, with the button up: nothing is rated, and stars 1 to 3 light
        // while star 4 stays white.
        h.Engine.Input.SetPointer(false, h.Engine.Scene.Find("Star3")!.GetComponent<UiElement>()!.Rect.Center);
        h.Step(2);
        Assert.Equal(Salvobox.Game.Screens.ScreenStyle.Accent, Star(1));
        Assert.Equal(Salvobox.Game.Screens.ScreenStyle.Accent, Star(3));
        Assert.Equal(Color.White, Star(4));

        // A point away from the stars must clear the highlight again.
        h.Engine.Input.SetPointer(false, new System.Numerics.Vector2(2f, 2f));
        h.Step(2);
        Assert.Equal(Color.White, Star(1));
    }

    /// <summary>
    /// The rows stand on either side of the price: 199 gems are one short and stay untouched, while
    /// 200 are just enough and leave 0.
    /// </summary>
    [Theory]
    [InlineData(199, true)]
    [InlineData(200, false)]
    public void SecondChance_OutOfReach_IsDimmed_AndAPressSaysSoAndSpendsNothing(int gems, bool short_)
    {
        using var h = MenuMoves.Lost(out _, s => s.SetInt("gem", gems));
        // Written again after the loss, so the price is judged against exactly this balance,
        // whatever the run up to the loss did to it.
        h.Store.SetInt("gem", gems);
        h.Step();
        Assert.Equal(short_, Dimmed(h.Gm.b_savegem!));

        h.Click(h.Gm.b_savegem);
        Assert.Equal(short_, Toast(h).Owner.ActiveSelf);
        Assert.Equal(short_ ? gems : gems - GemWallet.SecondChancePrice, h.Store.GetInt("gem"));
        Assert.Equal(short_ ? GameManager.StateLost : GameManager.StatePlaying, h.Gm.state);
        if (short_)
        {
            Assert.Equal("Not enough gems", Toast(h).Text);
            // The toast's whole duration in frames, plus two so that rounding cannot leave it
            // showing.
            h.Step((int)(Salvobox.Game.Content.Toast.Seconds * 60) + 2);
            Assert.False(Toast(h).Owner.ActiveSelf);
        }
    }

    /// <summary>
    /// With freeblast at 3 the blast is open even on 0 gems; at 1 it has to be paid for, and 99
    /// gems are too few where 100 are enough.
    /// </summary>
    [Theory]
    [InlineData(3, 0, false)]
    [InlineData(1, 99, true)]
    [InlineData(1, 100, false)]
    public void Blast_IsDimmedOnlyWhenItCostsMoreThanTheGems(int freeblast, int gems, bool dimmed)
    {
        using var h = GameHarness.Start(3, MenuMoves.LeftStack, seed: s =>
        {
            // Not the first session, which would hand out the starting gems.
            s.SetInt("session_count", 1);
            s.SetInt("freeblast", freeblast);
            s.SetInt("gem", gems);
        });
        h.Play();
        Assert.Equal(dimmed, Dimmed(h.Gm.b_blast!));
        h.Click(h.Gm.b_blast);
        Assert.Equal(dimmed, Toast(h).Owner.ActiveSelf);
    }

    [Fact]
    public void Win_GemCount_KeepsTheOldBalanceEveryFrame_UntilTheGemsLand()
    {
        using var h = GameHarness.Start(4, OneStack);
        var gm = h.Gm;
        h.Play();
        h.RemoveAllStacks();
        int frames = 0;
        // The loop stops at the first text that differs from the old balance, so a passing 201 or
        // 202 would fail the check below. The limit of 600 frames turns a count that never changes
        // into a failure instead of an endless loop.
        while (gm.l_gem!.Text == "200" && frames < 600)
        {
            h.Step();
            frames++;
        }

        // The new balance shows only once the flight is over: not in the frame of the win, not for one frame.
        Assert.Equal("203", gm.l_gem.Text);
        Assert.Equal(GameManager.StateWon, gm.state);
        Assert.False(h.Engine.Scene.Find("GemReward")!.ActiveInHierarchy);
        h.Step(30);
        Assert.Equal("203", gm.l_gem.Text);
    }

    [Fact]
    public void Win_HidesTheCounter_FliesTheGems_AndAsksForTheRatingOnlyAfterNext()
    {
        using var h = GameHarness.Start(4, OneStack);
        var gm = h.Gm;
        h.Play();
        h.RemoveAllStacks();
        h.StepUntil(() => gm.state == GameManager.StateWon, 60, "the win");
        h.Step(2);
        Assert.False(gm.l_ballcounter!.Owner.ActiveInHierarchy);
        Assert.True(h.Engine.Scene.Find("GemReward")!.ActiveInHierarchy);
        Assert.Equal("+3", h.Engine.Scene.Find("GemRewardText")!.GetComponent<Label>()!.Text);
        // The count takes the gems when they land in it.
        Assert.Equal("200", gm.l_gem!.Text);
        h.Step((int)(GemFlight.Seconds * 60) + 2);
        Assert.Equal("203", gm.l_gem.Text);
        Assert.False(h.Engine.Scene.Find("GemReward")!.ActiveInHierarchy);

        h.StepUntil(() => gm.b_next!.ActiveInHierarchy, 180, "the next button");
        Assert.False(h.Services.RatingPrompt.IsOpen);
        // Counted before the click, to show that the next level waits while the prompt is open:
        // the count stays the same over five frames and rises by exactly one after NotNow.
        int loads = h.Engine.SceneLoads;
        h.Click(gm.b_next);
        Assert.True(h.Services.RatingPrompt.IsOpen);
        h.Step(5);
        Assert.Equal(loads, h.Engine.SceneLoads);

        h.Services.RatingPrompt.NotNow();
        h.Step(2);
        Assert.Equal(loads + 1, h.Engine.SceneLoads);
        // Read through h.Gm, not the local gm, which was taken before the scene was loaded again.
        Assert.Equal(5, h.Gm.level_id);
    }

    /// <summary>
    /// A null hint means the level has none: the text object still exists there but must stay
    /// inactive from the menu to the shot.
    /// </summary>
    [Theory]
    [InlineData(2, "Every hit takes one off a block")]
    [InlineData(3, "Blocks step closer each turn:\ndon't let them reach the bottom")]
    [InlineData(4, null)]
    public void FirstLevels_ShowTheirHintUntilTheFirstShot(int level, string? hint)
    {
        using var h = GameHarness.Start(level, MenuMoves.LeftStack);
        var text = h.Engine.Scene.Find("HintText")!.GetComponent<Label>()!;
        h.Step();
        // The hint must not show over the start menu; it appears with Play and goes with the first
        // shot.
        Assert.False(text.Owner.ActiveSelf);

        h.Play();
        h.Step();
        Assert.Equal(hint != null, text.Owner.ActiveSelf);
        if (hint != null)
        {
            Assert.Equal(hint, text.Text);
        }

        h.ShootAndRecall();
        Assert.False(text.Owner.ActiveSelf);
    }

    [Fact]
    public void TheTitle_ShowsOnTheVeryFirstStartMenuOnly()
    {
        using (var first = GameHarness.Start(1))
        {
            Assert.True(first.Engine.Scene.Find("Title")!.ActiveInHierarchy);
            // NewGame brings the start menu up a second time within the same run, and the title
            // must be gone by then.
            first.Gm.NewGame();
            first.Step();
            Assert.False(first.Engine.Scene.Find("Title")!.ActiveInHierarchy);
        }
    }
}
