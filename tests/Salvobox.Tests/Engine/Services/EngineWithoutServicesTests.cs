/*
 * Runs frames and a scene reload on an engine from the fixture that has no outside services, and
 * checks that only asking for those services throws.
 */
using Salvobox.Engine.Scene;

namespace Salvobox.Tests.Engine.Services;

public class EngineWithoutServicesTests
{
    private sealed class Counter : Behaviour
    {
        public int Frames;

        public override void OnFrame() => Frames++;
    }

    [Fact]
    public void Frames_RunWithoutAnyOutsideService()
    {
        var engine = EngineFixture.Create();
        var counter = EngineFixture.Spawn(engine, new Counter());
        engine.Frame(1f / 60f);
        engine.ReloadScene();
        engine.Frame(1f / 60f);
        engine.Frame(1f / 60f);
        // Three frames run in all, but the counter spawned before the reload must stop at 2.
        Assert.Equal(2, counter.Frames);
        Assert.Equal(2, engine.SceneLoads);
        var asked = Assert.Throws<InvalidOperationException>(() => engine.Services);
        Assert.Contains("without outside services", asked.Message);
    }
}
