using System.Diagnostics;
using System.Globalization;
using System.Runtime;

namespace Salvobox.Desktop;

/// <summary>
/// Where the way to the first frame goes: with SALVOBOX_STARTUP_TRACE set (to anything), each step says on
/// standard error, as it ends, the milliseconds since the program's code began, the wall clock in Unix
/// milliseconds (to line up with a clock outside, which also saw the runtime start), the thread, and how many
/// methods the runtime has compiled so far and in how long, and how many collections there were. Unset, a step costs one field read.
/// </summary>
internal static class StartupTrace
{
    private static readonly bool On = Environment.GetEnvironmentVariable("SALVOBOX_STARTUP_TRACE") is { Length: > 0 };
    private static readonly long Began = Stopwatch.GetTimestamp();

    public static void Mark(string step)
    {
        if (!On)
        {
            return;
        }

        var inv = CultureInfo.InvariantCulture;
        Console.Error.WriteLine(string.Format(inv,
            "startup {0,8:F1} ms  unix {1}  thread {2,2}  jitted {3,5} in {4,6:F1} ms  collections {5}  {6}",
            Stopwatch.GetElapsedTime(Began).TotalMilliseconds,
            DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
            Environment.CurrentManagedThreadId,
            JitInfo.GetCompiledMethodCount(),
            JitInfo.GetCompilationTime().TotalMilliseconds,
            GC.CollectionCount(0),
            step));
    }
}
