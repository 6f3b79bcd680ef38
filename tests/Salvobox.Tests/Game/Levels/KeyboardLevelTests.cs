using Salvobox.Engine.Input;
using Salvobox.Game.Controller;
using Salvobox.Tests.Game.Menus;

namespace Salvobox.Tests.Game.Levels;

/// <summary>A whole shipped level played from the keyboard alone, from the play key to the next level.</summary>
public class KeyboardLevelTests
{
    /// <summary>Aims a player might try in turn, in degrees.</summary>
    private static readonly float[] Aims = [0f, -25f, 25f, -45f, 45f, -10f, 10f];

    [Fact]
    public void FirstLevel_PlayedWithKeysOnly_IsWonAndTheNextLevelStarts()
    {
        using var h = GameHarness.Start(1);
        var gm = h.Gm;

        h.Tap(Key.Enter);
        h.StepUntil(() => gm.state == GameManager.StatePlaying, 200, "aiming after the play key");

        int moves = 0;
        while (gm.state == GameManager.StatePlaying && moves < 40)
        {
            h.AimWithArrows(Aims[moves % Aims.Length]);
            h.Tap(Key.Space);
            Assert.True(gm.touch_lock, $"move {moves + 1} did not fire");
            moves++;
            // Wait for the balls; a long volley is called back with the recall key.
            if (!h.Runner.RunUntil(() => !gm.touch_lock || gm.state != GameManager.StatePlaying, 60 * 20))
            {
                h.Tap(Key.R);
                h.StepUntil(() => !gm.touch_lock || gm.state != GameManager.StatePlaying, 600, "the recalled move to end");
            }
        }

        Assert.Equal(GameManager.StateWon, gm.state);
        h.StepUntil(() => gm.b_next!.ActiveInHierarchy, 200, "the next-level button");
        int loads = h.Engine.SceneLoads;

        h.Tap(Key.Enter);
        h.Step();

        Assert.Equal(loads + 1, h.Engine.SceneLoads);
        Assert.Equal(2, h.Gm.level_id);
    }
}
