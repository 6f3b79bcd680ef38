using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Salvobox.Desktop.Rendering;

namespace Salvobox.Bench;

/// <summary>
/// The heavy scene (<see cref="HeavySceneFrameBenchmark"/>: 80 stacks of five pieces, 50 balls held in flight)
/// drawn in a real window by the game's own renderers, frames as fast as they go: no frame-rate cap, no vertical
/// sync, anti-aliasing off as the game has it on a software renderer. It says how long a frame takes on average
/// and where the time goes: the game's frame, gathering the scene, the UI, and ending the frame (where a
/// software renderer rasterises everything it was given). Compare with <c>bench/Salvobox.CubeWindow</c> in the
/// same run; frames need a display (under Xvfb, the screen should be at least 540 x 960).
/// </summary>
public static class WindowFrame
{
    public const int Width = 540;
    public const int Height = 960;

    public static int Run(int frames, int warmUp, string? screenshot, TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        var heavy = new HeavySceneFrameBenchmark();
        heavy.Setup();
        var game = heavy.Game;
        game.Engine.ScreenSize = new Vector2(Width, Height);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(Width, Height, "Salvobox window frame");
        if (!Raylib.IsWindowReady())
        {
            output.WriteLine("No window could be opened.");
            return 1;
        }

        Raylib.SetTargetFPS(0);
        string renderer = GlRenderer.Name();
        var step = new double[frames];
        var scene3d = new double[frames];
        var ui2d = new double[frames];
        var end = new double[frames];
        var total = new double[frames];
        int vertices = 0, triangles = 0;
        try
        {
            using var font = GameFont.Load(GameFont.DefaultPath);
            using var scene = new SceneRenderer(font);
            using var ui = new UiRenderer(font);
            for (int f = -warmUp; f < frames; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                heavy.HeavyFrame();
                long t1 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                scene.Draw(game.Engine, 1f / 60f);
                Rlgl.DrawRenderBatchActive();
                long t2 = Stopwatch.GetTimestamp();
                ui.Draw(game.Engine.Ui);
                Image? shot = null;
                if (f == frames - 1 && screenshot != null)
                {
                    Rlgl.DrawRenderBatchActive();
                    shot = Raylib.LoadImageFromScreen();
                }

                long t3 = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                long t4 = Stopwatch.GetTimestamp();
                if (shot is Image image)
                {
                    Raylib.ExportImage(image, screenshot!);
                    Raylib.UnloadImage(image);
                }

                if (f < 0)
                {
                    continue;
                }

                step[f] = Ms(t1 - t0);
                scene3d[f] = Ms(t2 - t1);
                ui2d[f] = Ms(t3 - t2);
                end[f] = Ms(t4 - t3);
                total[f] = Ms(t4 - t0);
                vertices = scene.LastVertexCount;
                triangles = scene.LastTriangleCount;
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }

        output.WriteLine(string.Format(inv, "Renderer {0}, {1} x {2}, {3} frames after {4}; {5} corners, {6} triangles a frame.", renderer, Width, Height, frames, warmUp, vertices, triangles));
        output.WriteLine(string.Format(inv, "Frame: mean {0:F2} ms, median {1:F2} ms ({2:F0}% of a 60 Hz frame)", total.Average(), Median(total), 100.0 * total.Average() / (1000.0 / 60.0)));
        output.WriteLine(string.Format(inv, "  game frame {0:F2}, scene {1:F2}, UI {2:F2}, end of frame {3:F2} ms (means)", step.Average(), scene3d.Average(), ui2d.Average(), end.Average()));
        return 0;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
