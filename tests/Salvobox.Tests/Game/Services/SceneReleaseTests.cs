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

        Collect();
        if (old.IsAlive)
        {
            // Fails either way; says whether something let the scene go a moment later or holds it for good.
            Collect();
            Assert.Fail(old.IsAlive
                ? "the old scene is still reachable after the reload, and after a second round of collections"
                : "the old scene is still reachable after the reload; it went at a second round of collections");
        }
    }

    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
