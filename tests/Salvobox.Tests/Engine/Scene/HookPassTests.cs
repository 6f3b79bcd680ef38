/*
 * Pins down which hooks run, and in what order, when a behaviour is shown or has its step hook
 * switched, also from within another behaviour's hook. Each Probe writes its hooks to a shared log
 * and then calls After, which lets a test act in the middle of a pass. The probe "a" is spawned
 * before "b", so b's turn in a pass is still to come when a's hook acts on it. The tests clear the
 * log, run a frame and compare the whole log with the expected order.
 */
using Salvobox.Engine.Scene;

namespace Salvobox.Tests.Engine.Scene;

public class HookPassTests
{
    /// <summary>
    /// Frames of this length run one physics step each; the expected logs hold one "step" entry per
    /// probe and frame because of it.
    /// </summary>
    private const float OneStep = 0.02f;

    private sealed class Probe : Behaviour
    {
        public required List<string> Log { get; init; }

        public required string Label { get; init; }

        public bool StepHookAtStart { get; init; } = true;

        /// <summary>Called after each hook is logged, with the hook's name.</summary>
        public Action<string>? After { get; set; }

        public override void OnCreate() => PhysicsStepHook = StepHookAtStart;

        public override void OnFirstFrame() => Note("first");

        public override void OnPhysicsStep() => Note("step");

        public override void OnFrame() => Note("frame");

        public void SwitchStepHook(bool on) => PhysicsStepHook = on;

        private void Note(string hook)
        {
            Log.Add(Label + " " + hook);
            // Called after the entry is added and while the pass is still going on, so whatever
            // the callback sets off is logged behind this hook.
            After?.Invoke(hook);
        }
    }

    /// <summary>
    /// Being shown before the frame or by a's hook gives the same log in the "first" and "step"
    /// rows. In the "frame" rows it differs: when a's frame hook shows b, the step pass is already
    /// over, so "b step" is missing.
    /// </summary>
    [Theory]
    [InlineData("first", false, new[] { "a first", "b first", "a step", "b step", "a frame", "b frame" })]
    [InlineData("first", true, new[] { "a first", "b first", "a step", "b step", "a frame", "b frame" })]
    [InlineData("step", false, new[] { "a step", "b step", "a frame", "b frame" })]
    [InlineData("step", true, new[] { "a step", "b step", "a frame", "b frame" })]
    [InlineData("frame", false, new[] { "a step", "b step", "a frame", "b frame" })]
    [InlineData("frame", true, new[] { "a step", "a frame", "b frame" })]
    public void HiddenBehaviour_Shown_RunsItsHooksInCreationOrderFromThatPassOn(string hook, bool byEarlierHook, string[] expected)
    {
        var engine = EngineFixture.Create();
        var log = new List<string>();
        var a = EngineFixture.Spawn(engine, new Probe { Log = log, Label = "a" });
        var b = EngineFixture.Spawn(engine, new Probe { Log = log, Label = "b" });
        if (hook != "first")
        {
            // Started while shown, then hidden: its hooks stop.
            engine.Frame(OneStep);
        }

        else
        {
            // Neither has started: the first one's first-frame hook is to be the one that shows the other.
            a.Owner.SetActive(false);
        }

        b.Owner.SetActive(false);
        log.Clear();
        engine.Frame(OneStep);
        engine.Frame(OneStep);
        Assert.DoesNotContain(log, e => e.StartsWith('b'));
        // In the "first" rows both are hidden and log nothing. Otherwise a alone logs a step and a
        // frame in each of two frames, which makes 4.
        Assert.Equal(hook == "first" ? 0 : 4, log.Count);

        log.Clear();
        a.Owner.SetActive(true);
        if (byEarlierHook)
        {
            a.After = h =>
            {
                if (h == hook)
                {
                    b.Owner.SetActive(true);
                }
            };
        }
        else
        {
            b.Owner.SetActive(true);
        }

        engine.Frame(OneStep);
        Assert.Equal(expected, log);
    }

    [Fact]
    public void StepHook_SwitchedByAnEarlierStepHook_TakesEffectInThatStep()
    {
        var engine = EngineFixture.Create();
        var log = new List<string>();
        var a = EngineFixture.Spawn(engine, new Probe { Log = log, Label = "a" });
        var b = EngineFixture.Spawn(engine, new Probe { Log = log, Label = "b", StepHookAtStart = false });
        engine.Frame(OneStep);
        // With its step hook off, b still gets its first-frame and frame hooks; only "b step" is
        // missing.
        Assert.Equal(new[] { "a first", "b first", "a step", "a frame", "b frame" }, log);

        bool on = true;
        a.After = h =>
        {
            if (h == "step")
            {
                b.SwitchStepHook(on);
            }
        };
        log.Clear();
        engine.Frame(OneStep);
        Assert.Equal(new[] { "a step", "b step", "a frame", "b frame" }, log);

        // Still on in the next step, until a step hook turns it off again: then it stops in that same step.
        log.Clear();
        // With no callback left, b's step entry can only come from the switch made in the frame
        // before.
        a.After = null;
        engine.Frame(OneStep);
        Assert.Equal(new[] { "a step", "b step", "a frame", "b frame" }, log);

        on = false;
        a.After = h =>
        {
            if (h == "step")
            {
                b.SwitchStepHook(on);
            }
        };
        log.Clear();
        engine.Frame(OneStep);
        Assert.Equal(new[] { "a step", "a frame", "b frame" }, log);
    }
}
