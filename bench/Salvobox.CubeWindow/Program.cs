using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// The yardstick for the game's window: a plain raylib-cs window of the game's first-start size drawing as many
// lit-less cubes as the full board draws pieces (and spheres for the balls) in the game's box (its floor, four
// walls and the four panels beyond them), nothing else. It reports the
// average time a frame takes with nothing holding the frame rate back, and (with --frames 1) serves as the empty
// window the game's first frame is compared with.
//   dotnet run -c Release --project bench/Salvobox.CubeWindow -- [--cubes 400] [--balls 50] [--frames 600] [--msaa]
var inv = CultureInfo.InvariantCulture;
int cubes = 400, balls = 50, frames = 600;
bool msaa = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--cubes": cubes = int.Parse(args[++i], inv); break;
        case "--balls": balls = int.Parse(args[++i], inv); break;
        case "--frames": frames = int.Parse(args[++i], inv); break;
        case "--msaa": msaa = true; break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
Raylib.InitWindow(540, 960, "cubes");
Raylib.SetTargetFPS(0);
var camera = new Camera3D(new Vector3(0f, 14f, -13f), new Vector3(0f, 0f, 1f), Vector3.UnitY, 50f, CameraProjection.Perspective);
var clock = Stopwatch.StartNew();
for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.DarkGray);
    Raylib.BeginMode3D(camera);
    // The box, as the game builds it.
    Raylib.DrawCube(new Vector3(0f, -0.05f, 0f), 10f, 0.1f, 14f, Color.Black);
    Raylib.DrawCube(new Vector3(0f, 0.5f, 7.25f), 11f, 1f, 0.5f, Color.Gray);
    Raylib.DrawCube(new Vector3(0f, 0.15f, -7.25f), 11f, 0.3f, 0.5f, Color.Gray);
    Raylib.DrawCube(new Vector3(-5.25f, 0.5f, 0f), 0.5f, 1f, 15f, Color.Gray);
    Raylib.DrawCube(new Vector3(5.25f, 0.5f, 0f), 0.5f, 1f, 15f, Color.Gray);
    Raylib.DrawCube(new Vector3(-16.5f, -0.6f, 0f), 22f, 1f, 60f, Color.DarkGray);
    Raylib.DrawCube(new Vector3(16.5f, -0.6f, 0f), 22f, 1f, 60f, Color.DarkGray);
    Raylib.DrawCube(new Vector3(0f, -0.6f, 22.5f), 11f, 1f, 30f, Color.DarkGray);
    Raylib.DrawCube(new Vector3(0f, -0.6f, -22.5f), 11f, 1f, 30f, Color.DarkGray);
    // The board's pieces: 80 stacks of five on the 10 x 8 grid; the balls spread over the front.
    for (int c = 0; c < cubes; c++)
    {
        int cell = c / 5, level = c % 5;
        var at = new Vector3(cell % 10 - 4.5f, 0.25f + level * 0.5f, 5.5f - cell / 10);
        Raylib.DrawCube(at, 0.9f, 0.45f, 0.9f, new Color(60 + cell * 2, 120 + level * 20, 200, 255));
    }

    for (int b = 0; b < balls; b++)
    {
        float t = frame * 0.02f + b;
        Raylib.DrawSphereEx(new Vector3(MathF.Sin(t) * 4.5f, 0.15f, -5f + (b % 10)), 0.15f, 6, 8, Color.White);
    }

    Raylib.EndMode3D();
    Raylib.EndDrawing();
}

double ms = clock.Elapsed.TotalMilliseconds / Math.Max(1, frames);
Console.WriteLine(string.Format(inv, "{0} cubes, {1} balls, MSAA {2}: {3:F2} ms a frame over {4} frames", cubes, balls, msaa ? "4x" : "off", ms, frames));
Raylib.CloseWindow();
return 0;
