/*
 * Checks which data folder DataFolder.Resolve picks and that the folder exists afterwards. A given
 * override wins; without one, the platform and its environment variables decide. The constructor
 * makes a temporary root for the test case and Dispose deletes it, and xUnit builds a new instance
 * per case, so cases share no folders.
 */
using System.Runtime.InteropServices;
using Salvobox.Engine.Storage;

namespace Salvobox.Tests.Engine.Storage;

public sealed class DataFolderTests : IDisposable
{
    private readonly string root;

    public DataFolderTests()
    {
        root = Path.Combine(Path.GetTempPath(), "salvobox-datafolder-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
    }

    public void Dispose()
    {
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    // "{root}" stands for this test's temporary folder; HOME is always {root}/home.
    [Theory]
    [InlineData("LINUX", "{root}/xdg", null, "xdg/salvobox")]
    [InlineData("LINUX", null, null, "home/.local/share/salvobox")]
    [InlineData("LINUX", "", null, "home/.local/share/salvobox")]
    [InlineData("LINUX", "relative/xdg", null, "home/.local/share/salvobox")]
    [InlineData("FREEBSD", "{root}/xdg", null, "xdg/salvobox")]
    [InlineData("WINDOWS", "{root}/xdg", "{root}/appdata", "appdata/Salvobox")]
    [InlineData("OSX", "{root}/xdg", "{root}/appdata", "home/Library/Application Support/Salvobox")]
    public void Resolve_NoOverride_FollowsPlatformRules(string platform, string? xdgDataHome, string? appData, string expected)
    {
        // The ?. keeps an unset variable null, while "relative/xdg" has no placeholder and stays
        // relative, which must make Resolve fall back to the folder under HOME.
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = Path.Combine(root, "home"),
            ["XDG_DATA_HOME"] = xdgDataHome?.Replace("{root}", root),
            ["APPDATA"] = appData?.Replace("{root}", root),
        };

        // The lookup and the platform are passed in, so the rules of each system can be checked on
        // any machine without touching the real environment.
        string folder = DataFolder.Resolve(null, name => environment.GetValueOrDefault(name), OSPlatform.Create(platform));

        // GetFullPath turns the forward slashes of the expected text into the separators of the
        // machine running the test.
        Assert.Equal(Path.GetFullPath(Path.Combine(root, expected)), folder);
        Assert.True(Directory.Exists(folder));
    }

    [Theory]
    [InlineData("LINUX", false, false)]
    [InlineData("WINDOWS", false, false)]
    [InlineData("OSX", true, false)]
    [InlineData("LINUX", true, true)]
    public void Resolve_Override_WinsAndIsMadeAbsolute(string platform, bool relative, bool trailingSeparator)
    {
        string wanted = Path.Combine(root, "chosen", "data");
        string given = relative ? Path.GetRelativePath(Environment.CurrentDirectory, wanted) : wanted;
        if (trailingSeparator)
        {
            given += Path.DirectorySeparatorChar;
        }

        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = Path.Combine(root, "home"),
            ["XDG_DATA_HOME"] = Path.Combine(root, "xdg"),
            ["APPDATA"] = Path.Combine(root, "appdata"),
        };

        string folder = DataFolder.Resolve(given, name => environment.GetValueOrDefault(name), OSPlatform.Create(platform));

        // Comparing the exact text shows that a relative override became absolute and that a
        // trailing separator was dropped.
        Assert.Equal(wanted, folder);
        Assert.True(Directory.Exists(folder));
        // The default places are valid here, so finding them absent shows that an override keeps
        // Resolve from creating them.
        Assert.False(Directory.Exists(Path.Combine(root, "home")));
        Assert.False(Directory.Exists(Path.Combine(root, "xdg")));
    }

    [Fact]
    public void Resolve_OverrideOnThisMachine_CreatesNestedFolder()
    {
        string wanted = Path.Combine(root, "a", "b", "c");

        // With one argument, Resolve gets neither lookup nor platform from the test, and must
        // still create all three missing levels.
        string folder = DataFolder.Resolve(wanted);

        Assert.Equal(wanted, folder);
        Assert.True(Directory.Exists(wanted));
    }

    [Fact]
    public void Resolve_FolderBlockedByFile_Throws()
    {
        string blocker = Path.Combine(root, "blocker");
        File.WriteAllText(blocker, "a file, not a folder");

        // ThrowsAny also accepts types derived from IOException; Throws would demand that exact
        // type.
        Assert.ThrowsAny<IOException>(() => DataFolder.Resolve(Path.Combine(blocker, "data")));
    }
}
