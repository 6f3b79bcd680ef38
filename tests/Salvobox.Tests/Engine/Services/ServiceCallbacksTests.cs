/*
 * Checks that work handed to engine.ServiceCallbacks, either through a delegate wrapped by OnLoop
 * or directly by Post, waits in a queue until engine.Frame runs it on the calling thread.
 */
namespace Salvobox.Tests.Engine.Services;

public class ServiceCallbacksTests
{
    [Fact]
    public void CallbacksRaisedOnAnotherThread_RunOnTheLoopInTheOrderRaised()
    {
        var engine = EngineFixture.Create();
        var ran = new List<(int Value, int Thread)>();
        var answer = engine.ServiceCallbacks.OnLoop<int>(value => ran.Add((value, Environment.CurrentManagedThreadId)));
        var raiser = new Thread(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                answer(i);
            }
        });
        raiser.Start();
        // Joining first means all 200 calls have been made, so an empty list proves that raising
        // one only queues it.
        raiser.Join();
        Assert.Empty(ran);

        engine.Frame(1f / 60f);

        Assert.Equal(Enumerable.Range(0, 200), ran.Select(r => r.Value));
        Assert.All(ran, r => Assert.Equal(Environment.CurrentManagedThreadId, r.Thread));
    }

    [Fact]
    public void CallbackQueuedByACallback_WaitsForTheNextFrame()
    {
        var engine = EngineFixture.Create();
        var ran = new List<string>();
        var second = engine.ServiceCallbacks.OnLoop(() => ran.Add("second"));
        engine.ServiceCallbacks.Post(() =>
        {
            ran.Add("first");
            // This is raised while the frame is running callbacks. Leaving it for the next frame
            // keeps callbacks that queue more work from holding one frame forever.
            second();
        });

        engine.Frame(1f / 60f);
        Assert.Equal(["first"], ran);
        engine.Frame(1f / 60f);
        Assert.Equal(["first", "second"], ran);
        engine.Frame(1f / 60f);
        Assert.Equal(["first", "second"], ran);
    }
}
