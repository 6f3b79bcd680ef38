using System.Diagnostics;
using System.Globalization;
using Salvobox.Engine;
using Salvobox.Engine.Scene;

namespace Salvobox.Bench;

/// <summary>
/// Where the heavy scene's frame goes, part by part: the scene of <see cref="HeavySceneFrameBenchmark"/> built the
/// same way, then many frames run with <see cref="GameEngine.PhaseEnded"/> taking the time at the end of each part
/// (a few tens of nanoseconds a frame of its own); with --by-kind the frame hooks' part is told apart by kind of
/// behaviour through <see cref="GameEngine.FrameHookEnded"/> (some tens of nanoseconds a visit of its own, so the
/// kinds add up to several times what the part takes unmeasured: the share of a kind with many behaviours is inflated most). A guide to what to look at, not a figure to report; the figures
/// are the benchmark's, measured side by side with its baseline.
/// Run: dotnet run -c Release --project bench/Salvobox.Bench -- frame-phases [frames] [--counts] [--by-kind]
/// </summary>
public static class FramePhases
{
    public static int Run(int frames, TextWriter output, bool counts = false, bool byKind = false)
    {
        var bench = new HeavySceneFrameBenchmark();
        bench.Setup();
        var engine = bench.Game.Engine;
        var phases = Enum.GetValues<FramePhase>();
        var ticks = new long[phases.Length];
        long last = 0;
        engine.PhaseEnded = phase =>
        {
            long now = Stopwatch.GetTimestamp();
            ticks[(int)phase] += now - last;
            last = now;
        };

        // The frame hooks' time by kind of behaviour: each visit's time since the one before (or the part before).
        // Asked for only: the timing of every visit costs more than most hooks take.
        var hookTicks = new Dictionary<Type, long>();
        if (byKind)
        {
            engine.FrameHookEnded = b =>
            {
                long now = Stopwatch.GetTimestamp();
                var kind = b.GetType();
                hookTicks[kind] = hookTicks.GetValueOrDefault(kind) + now - last;
                last = now;
            };
        }

        // Warm up as the benchmark does, so the runtime has recompiled the hot code, then count.
        for (int i = 0; i < frames; i++)
        {
            last = Stopwatch.GetTimestamp();
            bench.HeavyFrame();
        }

        Array.Clear(ticks);
        hookTicks.Clear();
        long outside = 0;
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            long before = Stopwatch.GetTimestamp();
            last = before;
            bench.HeavyFrame();
            outside += Stopwatch.GetTimestamp() - last;
        }

        long total = Stopwatch.GetTimestamp() - start;
        engine.PhaseEnded = null;
        engine.FrameHookEnded = null;
        if (counts)
        {
            // What the frame works on: the behaviours whose hooks run (shown ones, by kind), the contacts and sequences.
            foreach (var kind in engine.Scene.Behaviours.Where(b => b.Owner.ActiveInHierarchy && Overrides(b, nameof(Behaviour.OnFrame))).GroupBy(b => b.GetType().Name))
            {
                output.WriteLine($"  has a frame hook {kind.Key} x {kind.Count()}");
            }

            foreach (var kind in engine.Scene.Behaviours.Where(b => b.Owner.ActiveInHierarchy && Overrides(b, nameof(Behaviour.OnPhysicsStep))).GroupBy(b => b.GetType().Name))
            {
                output.WriteLine($"  has a step hook  {kind.Key} x {kind.Count()} (awake or turned off)");
            }

            long contacts = 0, steps = 0, sequences = 0;
            engine.AfterPhysicsStep = () =>
            {
                contacts += engine.Scene.Physics.Contacts.Count;
                steps++;
            };
            for (int i = 0; i < frames; i++)
            {
                bench.HeavyFrame();
                sequences += engine.Scene.Sequences.RunningCount;
            }

            engine.AfterPhysicsStep = null;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  a frame: {(double)steps / frames:F2} steps, {(double)contacts / frames:F1} contacts, {(double)sequences / frames:F1} sequences under way"));
        }

        bench.Cleanup();
        var inv = CultureInfo.InvariantCulture;
        double Micro(long t) => t * 1e6 / Stopwatch.Frequency / frames;
        output.WriteLine($"Heavy scene, {frames} frames: {Micro(total).ToString("F2", inv)} us a frame");
        for (int p = 0; p < phases.Length; p++)
        {
            output.WriteLine($"  {phases[p],-16} {Micro(ticks[p]).ToString("F2", inv),8} us");
            if (phases[p] == FramePhase.FrameHooks)
            {
                // The part's own line holds what is left: the pass's walk between the visits.
                foreach (var (kind, t) in hookTicks.OrderByDescending(k => k.Value))
                {
                    output.WriteLine($"    {kind.Name,-18} {Micro(t).ToString("F2", inv),8} us");
                }
            }
        }

        output.WriteLine($"  {"after layout",-16} {Micro(outside).ToString("F2", inv),8} us (the runner and the refill)");
        return 0;
    }

    private static bool Overrides(Behaviour b, string hook) =>
        b.GetType().GetMethod(hook, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
}
