using System.Globalization;
using BenchmarkDotNet.Running;
using Salvobox.Bench;

// Runs the benchmarks picked on the command line, for example:
//   dotnet run -c Release --project bench/Salvobox.Bench -- --filter '*' --job short
// or the long session: dotnet run -c Release --project bench/Salvobox.Bench -- long-session 500 [FOLDER]
// or the bytes every frame of whole automatic games allocates: ... -- frame-allocations 3 [--list] [--data]
// or where the heavy scene's frame goes, part by part: ... -- frame-phases [FRAMES] [--counts] [--by-kind]
// or the heavy scene drawn in a window, frames as fast as they go: ... -- window-frame [FRAMES] [SCREENSHOT.png]
if (args.Length > 0 && args[0] == "long-session")
{
    int attempts = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 500;
    return LongSession.Run(attempts, Console.Out, args.Length > 2 ? args[2] : null);
}

if (args.Length > 0 && args[0] == "frame-allocations")
{
    int games = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int g) && g > 0 ? g : 3;
    return FrameAllocations.Run(games, Console.Out, args.Contains("--list"), args.Contains("--data"));
}

if (args.Length > 0 && args[0] == "frame-phases")
{
    int frames = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f > 0 ? f : 20000;
    return FramePhases.Run(frames, Console.Out, args.Contains("--counts"), args.Contains("--by-kind"));
}

if (args.Length > 0 && args[0] == "window-frame")
{
    int frames = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f > 0 ? f : 600;
    return WindowFrame.Run(frames, warmUp: 60, args.Length > 2 ? args[2] : null, Console.Out);
}

BenchmarkSwitcher.FromAssembly(typeof(BoardBuildBenchmark).Assembly).Run(args);
return 0;
