/*
 * Pins the order in which one engine frame does its work, and what the scene reports about removed
 * and hidden objects. The order test has a behaviour, a sequence and a service callback all append
 * to one shared list, then compares that list after each call to Frame. The scene tests look at
 * objects before and after a frame, since a removal takes effect in two stages.
 */
using System.Numerics;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Timing;

namespace Salvobox.Tests.Engine.Timing;

public class FrameOrderTests
{
    /// <summary>
    /// Writes down each engine hook as it is called. The list can be passed in, so that events from
    /// outside the behaviour fall into the same order.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public List<string> Events { get; init; } = new();

        public Func<IEnumerator<Wait>>? Sequence { get; init; }

        public override void OnCreate()
        {
            Events.Add("create");
            if (Sequence != null)
            {
                // The sequence runs to its first yield inside this call, so its entry follows
                // "create" before any frame has run.
                StartSequence(Sequence());
            }
        }

        public override void OnFirstFrame() => Events.Add("first");

        public override void OnPhysicsStep() => Events.Add("step");

        public override void OnFrame() => Events.Add("frame");
    }

    [Fact]
    public void Frame_RunsServiceCallbacksThenFirstFrameThenStepsThenFrameHooksThenSequences()
    {
        var engine = EngineFixture.Create();
        var events = new List<string>();
        IEnumerator<Wait> Seq()
        {
            while (true)
            {
                events.Add("sequence");
                yield return Wait.NextFrame;
            }
        }

        var r = EngineFixture.Spawn(engine, new Recorder { Events = events, Sequence = Seq });
        // Created at once, and the sequence's first step runs when it starts.
        Assert.Equal(new[] { "create", "sequence" }, r.Events);

        r.Events.Clear();
        // A service answers on a thread of its own; its callback sees the frame's input already read.
        var answer = engine.ServiceCallbacks.OnLoop(() => events.Add("callback " + engine.Input.RawPhase));
        var service = new Thread(() => answer());
        service.Start();
        // Joining ensures the answer has been handed over before the frame starts. The list must
        // still be empty then, as the callback waits for the loop.
        service.Join();
        engine.Input.SetPointer(true, Vector2.Zero);
        Assert.Empty(r.Events);
        engine.Frame(0.04f); // two fixed steps of 0.02
        Assert.Equal(new[] { "callback Began", "first", "step", "step", "frame", "sequence" }, r.Events);

        r.Events.Clear();
        // The 0.04 before was used up by two steps, so 0.01 stays short of the next 0.02. "first"
        // is missing too, as it comes once per behaviour.
        engine.Frame(0.01f); // not enough game time for a step
        Assert.Equal(new[] { "frame", "sequence" }, r.Events);
    }

    [Fact]
    public void RemovedObject_ReadsGoneAtOnceAndLeavesItsParentAtTheRemovalPoint()
    {
        var engine = EngineFixture.Create();
        var parent = engine.Scene.CreateObject("Parent");
        var child = engine.Scene.CreateObject("Child", parent);
        var grandchild = engine.Scene.CreateObject("Grandchild", child);

        engine.Scene.Remove(child);
        Assert.False(child.Exists);
        Assert.False(grandchild.Exists);
        Assert.Null(engine.Scene.Find("Grandchild"));
        // The child is already gone for lookups but still counted by its parent; the next frame
        // takes it out.
        Assert.Equal(1, parent.ChildCount);

        engine.Frame(1f / 60f);
        Assert.Equal(0, parent.ChildCount);
    }

    [Fact]
    public void Find_SeesHiddenObjects()
    {
        var engine = EngineFixture.Create();
        var hidden = engine.Scene.CreateObject("Hidden", engine.Scene.CreateObject("Holder"));
        // Only the holder is switched off, so the object is hidden through its parent and not by
        // its own setting.
        hidden.Parent!.SetActive(false);
        Assert.Same(hidden, engine.Scene.Find("Hidden"));
        Assert.False(hidden.ActiveInHierarchy);
    }
}
