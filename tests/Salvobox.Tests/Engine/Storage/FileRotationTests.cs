/*
 * Writes 200 numbered entries through DebugLog or AnalyticsFile with a small size limit, then
 * checks that only the current file and one ".1" file remain. The numbers in the two files, read
 * older first, must run on without a gap up to the last entry.
 */
using System.Text.Json;
using Salvobox.Desktop.Services;
using Salvobox.Engine.Logging;

namespace Salvobox.Tests.Engine.Storage;

/// <summary>The files that only grow keep to a size, with one older file beside them.</summary>
public sealed class FileRotationTests : IDisposable
{
    private const long Limit = 1000;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "salvobox-rotate-" + Guid.NewGuid().ToString("N"));

    public FileRotationTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("log.txt")]
    [InlineData("analytics.jsonl")]
    public void GrowingFile_IsRotatedAtItsLimitKeepingOneOlderFile(string name)
    {
        string path = Path.Combine(folder, name);
        // Only one of the two writers is used per case, so they never compete for the path.
        var log = new DebugLog(null, name == "log.txt" ? path : null) { RotationLimit = Limit };
        var analytics = new AnalyticsFile(path, DebugLog.Silent()) { RotationLimit = Limit };
        for (int i = 0; i < 200; i++)
        {
            if (name == "log.txt")
            {
                log.Write($"line {i:D3} of the log");
            }
            else
            {
                analytics.Append(w => w.WriteNumber("n", i));
            }
        }

        log.Dispose();
        string older = path + ".1";
        Assert.InRange(new FileInfo(path).Length, 1, Limit);
        // The lower bound catches a rotation that comes too early and leaves a nearly empty older
        // file.
        Assert.InRange(new FileInfo(older).Length, Limit / 2, Limit);
        Assert.Equal([name, name + ".1"], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        // Whole lines only, the newest last, and the older file just before them.
        string[] lines = [.. File.ReadAllLines(older), .. File.ReadAllLines(path)];
        int[] numbers = [.. lines.Select(l => name == "log.txt" ? int.Parse(l[5..8], System.Globalization.CultureInfo.InvariantCulture) : JsonDocument.Parse(l).RootElement.GetProperty("n").GetInt32())];
        Assert.Equal(199, numbers[^1]);
        // The first number is not fixed, because entries from earlier rotations are gone; what
        // remains must be consecutive.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
    }
}
