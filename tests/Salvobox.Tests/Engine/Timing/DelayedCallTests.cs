using System.Runtime.CompilerServices;
using Salvobox.Engine;

namespace Salvobox.Tests.Engine.Timing;

public class DelayedCallTests
{
    private sealed class Counter
    {
        public int Calls;

        public void Count() => Calls++;
    }

    // A look at the scene on screen made in a call of its own, so that no hidden local of the test keeps it.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference SceneOnScreen(GameEngine engine) => new(engine.Scene);

    [Fact]
    public void DelayedCall_OverASceneReload_RunsOnceWhenDueAndLetsTheOldSceneGo()
    {
        var engine = EngineFixture.Create();
        var counter = new Counter();
        engine.Invoke(counter.Count, 0.5f);
        var old = SceneOnScreen(engine);

        engine.ReloadScene();
        engine.Frame(0.1f);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(old.IsAlive, "the delayed call keeps the old scene");
        Assert.Equal(0, counter.Calls);

        for (int i = 0; i < 10; i++)
        {
            engine.Frame(0.1f);
        }

        Assert.Equal(1, counter.Calls);
    }
}
