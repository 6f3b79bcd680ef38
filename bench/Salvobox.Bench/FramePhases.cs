using System.Diagnostics;
using System.Globalization;
using Salvobox.Engine;

namespace Salvobox.Bench;

/// <summary>
/// Where the heavy scene's frame goes, part by part: the scene of <see cref="HeavySceneFrameBenchmark"/> built the
/// same way, then many frames run with <see cref="GameEngine.PhaseEnded"/> taking the time at the end of each part
/// (a few tens of nanoseconds a frame of its own). A guide to what to look at, not a figure to report; the figures
/// are the benchmark's, measured side by side with its baseline.
/// Run: dotnet run -c Release --project bench/Salvobox.Bench -- frame-phases [frames]
/// </summary>
public static class FramePhases
{
    public static int Run(int frames, TextWriter output)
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

        // Warm up as the benchmark does, so the runtime has recompiled the hot code, then count.
        for (int i = 0; i < frames; i++)
        {
            last = Stopwatch.GetTimestamp();
            bench.HeavyFrame();
        }

        Array.Clear(ticks);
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
        if (Environment.GetEnvironmentVariable("F3DEBUG") != null)
        {
            var byType = engine.Scene.Behaviours.Where(b => b.Owner.ActiveInHierarchy && b.GetType().GetMethod("OnFrame")!.DeclaringType != typeof(Salvobox.Engine.Scene.Behaviour)).GroupBy(b => b.GetType().Name);
            foreach (var g in byType)
            {
                output.WriteLine($"frame hook {g.Key} {g.Count()}");
            }

            var st = engine.Scene.Behaviours.Where(b => b.Owner.ActiveInHierarchy && b.GetType().GetMethod("OnPhysicsStep")!.DeclaringType != typeof(Salvobox.Engine.Scene.Behaviour)).GroupBy(b => b.GetType().Name);
            foreach (var g in st)
            {
                output.WriteLine($"step hook {g.Key} {g.Count()}");
            }

            long contacts = 0; int steps = 0;
            engine.AfterPhysicsStep = () => { contacts += engine.Scene.Physics.Contacts.Count; steps++; };
            long seq = 0;
            for (int i = 0; i < 1000; i++)
            {
                bench.HeavyFrame();
                seq += engine.Scene.Sequences.RunningCount;
            }

            output.WriteLine($"contacts/frame {contacts / 1000.0} steps/frame {steps / 1000.0} sequences {seq / 1000.0}");
        }

        bench.Cleanup();
        var inv = CultureInfo.InvariantCulture;
        double Micro(long t) => t * 1e6 / Stopwatch.Frequency / frames;
        output.WriteLine($"Heavy scene, {frames} frames: {Micro(total).ToString("F2", inv)} us a frame");
        for (int p = 0; p < phases.Length; p++)
        {
            output.WriteLine($"  {phases[p],-16} {Micro(ticks[p]).ToString("F2", inv),8} us");
        }

        output.WriteLine($"  {"after layout",-16} {Micro(outside).ToString("F2", inv),8} us (the runner and the refill)");
        return 0;
    }
}
