using System.Runtime.CompilerServices;
using Salvobox.Engine;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Timing;

namespace Salvobox.Tests.Engine.Timing;

public class SequenceTests
{
    private sealed class Host : Behaviour
    {
    }

    /// <summary>A reusable sequence that waits a frame at a time, for ever.</summary>
    private sealed class Endless : ReusableSequence
    {
        public override bool MoveNext()
        {
            Current = Wait.NextFrame;
            return true;
        }

        protected override void Clear()
        {
        }
    }

    /// <summary>A sequence that counts its steps, one a frame, for ever.</summary>
    private static IEnumerator<Wait> Counter(StrongBox<int> steps)
    {
        while (true)
        {
            steps.Value++;
            yield return Wait.NextFrame;
        }
    }

    private static (GameEngine Engine, Host Host) Setup()
    {
        var engine = EngineFixture.Create();
        return (engine, EngineFixture.Spawn(engine, new Host()));
    }

    /// <summary>Frames until a sequence that waits the given seconds once has finished.</summary>
    private static int FramesFor(float seconds, float timeScale)
    {
        var (engine, host) = Setup();
        engine.Clock.TimeScale = timeScale;
        bool done = false;
        IEnumerator<Wait> Seq()
        {
            yield return Wait.ForSeconds(seconds);
            done = true;
        }

        host.StartSequence(Seq());
        int frames = 0;
        while (!done && frames < 10000)
        {
            engine.Frame(1f / 60f);
            frames++;
        }

        return frames;
    }

    [Theory]
    [InlineData(1f, 1f, 60)]
    [InlineData(1f, 2.5f, 24)]
    [InlineData(8f, 1.5f, 320)]
    [InlineData(0.02f, 1f, 2)] // a short wait still lasts whole frames
    [InlineData(0.001f, 1f, 1)] // and at least one
    public void WaitForSeconds_CountsGameTimeStretchedByTheScale(float seconds, float scale, int frames)
    {
        Assert.Equal(frames, FramesFor(seconds, scale));
    }

    [Fact]
    public void TimeScaleZero_PausesWaitsAndPhysics()
    {
        var (engine, host) = Setup();
        bool done = false;
        IEnumerator<Wait> Seq()
        {
            yield return Wait.ForSeconds(0.1f);
            done = true;
        }

        host.StartSequence(Seq());
        engine.Clock.TimeScale = 0f;
        for (int i = 0; i < 120; i++)
        {
            engine.Frame(1f / 60f);
            Assert.Equal(0, engine.StepsLastFrame);
        }

        Assert.False(done);
        engine.Clock.TimeScale = 1f;
        for (int i = 0; i < 7; i++)
        {
            engine.Frame(1f / 60f);
        }

        Assert.True(done);
    }

    [Theory]
    [InlineData(true, 1, 1, 31)] // paused: the game sequence waits where it stands, the unscaled one runs
    [InlineData(false, 3, 91, 31)] // fast-forwarded: three game frames a real frame, one real one
    public void GameAndUnscaledSequences_CountTheirOwnFrames(bool paused, int fastForward, int gameSteps, int uiSteps)
    {
        var (engine, host) = Setup();
        var game = new StrongBox<int>();
        var ui = new StrongBox<int>();
        host.StartSequence(Counter(game));
        engine.Scene.Sequences.StartUnscaled(Counter(ui), host);
        engine.Clock.Paused = paused;
        engine.Clock.FastForward = fastForward;
        double gameTime = engine.Clock.Time;
        double realTime = engine.Clock.RealTime;
        for (int i = 0; i < 30; i++)
        {
            engine.Frame(1f / 60f);
        }

        Assert.Equal((gameSteps, uiSteps), (game.Value, ui.Value));
        Assert.Equal(paused ? 0.0 : 30 * fastForward / 60.0, engine.Clock.Time - gameTime, 4);
        Assert.Equal(30.0 / 60.0, engine.Clock.RealTime - realTime, 4);
    }

    [Theory]
    [InlineData(1f, 50)]
    [InlineData(2.5f, 125)]
    public void FixedSteps_FollowGameTimeNotTheFrameRate(float scale, int steps)
    {
        var (engine, _) = Setup();
        engine.Clock.TimeScale = scale;
        int total = 0;
        for (int i = 0; i < 60; i++)
        {
            engine.Frame(1f / 60f);
            total += engine.StepsLastFrame;
        }

        Assert.InRange(total, steps - 1, steps);
    }

    [Fact]
    public void Handle_StopsASequenceAndACreatedOneWaitsToBeRun()
    {
        var (engine, host) = Setup();
        var steps = new StrongBox<int>();

        var ready = host.CreateSequence(Counter(steps));
        ready.Stop();
        engine.Frame(1f / 60f);
        Assert.Equal(0, steps.Value);

        var running = host.StartSequence(Counter(steps));
        engine.Frame(1f / 60f);
        Assert.Equal(2, steps.Value);
        running.Stop();
        engine.Frame(1f / 60f);
        Assert.Equal(2, steps.Value);
    }

    [Fact]
    public void RemovingTheOwner_EndsItsSequences()
    {
        var (engine, host) = Setup();
        var steps = new StrongBox<int>();

        host.StartSequence(Counter(steps));
        engine.Scene.Remove(host.Owner);
        engine.Frame(1f / 60f);
        engine.Frame(1f / 60f);
        Assert.Equal(1, steps.Value);
    }

    /// <summary>
    /// How the handle kept for a sequence started again fares: stopped and gone from the running list (a frame
    /// later), ended, or never run, it is used again; still running, or stopped in this very frame, a new one is
    /// made, and the old sequence is never stepped by the new start.
    /// </summary>
    [Theory]
    [InlineData("stopped, a frame later", true)]
    [InlineData("ended", true)]
    [InlineData("never run", true)]
    [InlineData("stopped this frame", false)]
    [InlineData("running", false)]
    public void Restart_KeptHandle_UsedAgainOnlyOnceItsSequenceIsOver(string state, bool sameHandle)
    {
        var (engine, host) = Setup();
        var sequences = engine.Scene.Sequences;
        var first = new StrongBox<int>();
        IEnumerator<Wait> Once()
        {
            first.Value++;
            yield break;
        }

        var handle = state switch
        {
            "ended" => host.StartSequence(Once()),
            "never run" => host.CreateSequence(Counter(first)),
            _ => host.StartSequence(Counter(first)),
        };
        if (state.StartsWith("stopped", StringComparison.Ordinal))
        {
            handle.Stop();
        }

        if (state != "stopped this frame")
        {
            engine.Frame(1f / 60f);
        }

        int firstSteps = first.Value;
        var second = new StrongBox<int>();
        var again = sequences.Restart(handle, Counter(second), host);
        for (int i = 0; i < 3; i++)
        {
            engine.Frame(1f / 60f);
        }

        Assert.Equal(sameHandle, ReferenceEquals(handle, again));
        Assert.True(again.IsRunning);
        Assert.Equal(4, second.Value);
        Assert.Equal(state == "running" ? firstSteps + 3 : firstSteps, first.Value);
    }

    /// <summary>
    /// A game may end on another thread than it ran on (the level checker lets its tries go wherever they
    /// finish): the reusable sequences still under way go to that thread's spares, and the first thread's,
    /// which a game there may be using at that moment, are not touched from elsewhere.
    /// </summary>
    [Fact]
    public void ReusableSequence_SceneUnloadedOnAnotherThread_GoesToThatThreadsSpares()
    {
        var (engine, host) = Setup();
        var sequences = engine.Scene.Sequences;
        var underWay = sequences.Take<Endless>();
        host.LaunchSequence(underWay);
        engine.Frame(1f / 60f);
        Endless? takenThere = null;
        var there = new Thread(() =>
        {
            engine.UnloadScene();
            takenThere = sequences.Take<Endless>();
        });
        there.Start();
        there.Join();

        Assert.Same(underWay, takenThere);
        Assert.NotSame(underWay, sequences.Take<Endless>());
    }
}
