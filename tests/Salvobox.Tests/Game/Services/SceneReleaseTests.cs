using System.Runtime.CompilerServices;
using Salvobox.Desktop.Services;

namespace Salvobox.Tests.Game.Services;

/// <summary>What lives for the whole run (the services, the advert link, the delayed calls) lets an old level go.</summary>
public class SceneReleaseTests
{
    private static readonly string Board = GameHarness.Level(10, (0, 0, "19"), (0, 5, "19"));

    // Each look at the old level is made in a call of its own, so that no hidden local of the test keeps it.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference SceneOnScreen(GameHarness h) => new(h.Engine.Scene);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void NewGame(GameHarness h) => h.Gm.NewGame();

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void ReloadedLevel_LetsTheOldSceneBeCollected(float fillRate)
    {
        // With no fill, a retry of a failed load is waiting when the level is reloaded.
        using var h = GameHarness.Start(2, Board, ads: new AdStandInSettings(FillRate: fillRate, LoadSeconds: 0.1f));
        h.Step(30);
        var old = SceneOnScreen(h);
        NewGame(h);
        h.Step(30);

        // A collection asked for while the game's own background one is still under way (a busy machine slows
        // it) need not free what that one has yet to finish with: a scene that something holds stays alive
        // through every round, one that is only waiting on the background collection goes at a later one.
        for (int round = 0; round < 100 && old.IsAlive; round++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            if (old.IsAlive)
            {
                Thread.Sleep(10);
            }
        }

        Assert.False(old.IsAlive, "the old scene is still reachable after the reload, through a second of collections");
    }
}
