/*
 * Checks that RendererFile stores a renderer name as one trimmed line and reads back null for
 * anything that is not exactly that. Each test case works in its own temporary folder, removed by
 * Dispose.
 */
using Salvobox.Desktop.Window;

namespace Salvobox.Tests.Desktop.Window;

public sealed class RendererFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("salvobox-renderer-").FullName;

    private string FilePath => System.IO.Path.Combine(folder, RendererFile.FileName);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", "NVIDIA GeForce RTX 3060/PCIe/SSE2")]
    [InlineData("  llvmpipe (LLVM 15.0.6, 256 bits) ", "llvmpipe (LLVM 15.0.6, 256 bits)")]
    [InlineData("two\nlines", "two lines")]
    public void Write_ThenRead_GivesTheNameOnOneLine(string written, string read)
    {
        RendererFile.Write(FilePath, "an older one");
        // The second write must replace the older name, not add to it.
        RendererFile.Write(FilePath, written);

        Assert.Equal(read, RendererFile.Read(FilePath));
        // The folder holds only the target, so no temporary file is left over.
        Assert.Equal([FilePath], Directory.GetFiles(folder));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(" \n ")]
    [InlineData("first\nsecond")]
    public void Read_AMissingEmptyOrManyLinedFile_GivesNothing(string? text)
    {
        // Null stands for no file at all, as opposed to an empty one.
        if (text != null)
        {
            File.WriteAllText(FilePath, text);
        }

        Assert.Null(RendererFile.Read(FilePath));
    }

    [Fact]
    public void Read_ALinkToADevice_GivesNothingWithoutReadingItEndlessly()
    {
        // Reading this device to its end would never finish.
        File.CreateSymbolicLink(FilePath, "/dev/zero");

        Assert.Null(RendererFile.Read(FilePath));
    }
}
