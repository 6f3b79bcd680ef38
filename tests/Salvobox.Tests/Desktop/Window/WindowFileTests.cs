/*
 * Checks that WindowFile gives back the window place it wrote, and null for a file that is
 * missing, broken or not a regular file. Each test case has its own temporary folder, removed by
 * Dispose.
 */
using Salvobox.Desktop.Window;

namespace Salvobox.Tests.Desktop.Window;

public sealed class WindowFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("salvobox-window-").FullName;

    private string PathOf(string name) => System.IO.Path.Combine(folder, name);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Write_ThenRead_GivesThePlaceBack_AndLeavesNoTemporaryFile()
    {
        var place = new WindowPlace(1, -40, 25, 612, 1088, true);
        string path = PathOf(WindowFile.FileName);

        WindowFile.Write(path, place);
        // The second write differs only in FullScreen, so a stale first file would show. The
        // negative x must survive too, as a window can lie left of the desktop's origin.
        WindowFile.Write(path, place with { FullScreen = false });

        Assert.Equal(place with { FullScreen = false }, WindowFile.Read(path));
        Assert.Equal([path], Directory.GetFiles(folder));
    }

    /// <summary>
    /// A place is all or nothing: the fourth row is valid JSON but lacks height and fullScreen, and
    /// the fifth has text for the monitor number.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{\"monitor\":0,\"x\":1")]
    [InlineData("{\"monitor\":0,\"x\":1,\"y\":2,\"width\":300}")]
    [InlineData("{\"monitor\":\"first\",\"x\":1,\"y\":2,\"width\":300,\"height\":500,\"fullScreen\":false}")]
    [InlineData("[1,2,3]")]
    public void Read_AMissingOrBrokenFile_GivesNothing(string? text)
    {
        string path = PathOf(WindowFile.FileName);
        if (text != null)
        {
            File.WriteAllText(path, text);
        }

        Assert.Null(WindowFile.Read(path));
    }

    [Fact]
    public void Read_ALinkToADevice_GivesNothingWithoutReadingItEndlessly()
    {
        string path = PathOf(WindowFile.FileName);
        File.CreateSymbolicLink(path, "/dev/zero");
        var log = Salvobox.Engine.Logging.DebugLog.Silent();

        Assert.Null(WindowFile.Read(path, log));
        // Null alone does not tell the user why, so the reason must be logged, once.
        Assert.Contains("not a regular file", Assert.Single(log.Lines));
    }
}
