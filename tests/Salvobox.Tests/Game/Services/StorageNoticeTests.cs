/*
 * Checks what the player is told when the save file cannot be written or read: a notice that names
 * the path, on lines of 46 characters at most. Each case prepares a data folder before the harness
 * starts, because the game must meet the trouble in its own start and saves. The folder has a new
 * name per test instance, and the harness is disposed before Dispose deletes it.
 */
using Salvobox.Game.Services;

namespace Salvobox.Tests.Game.Services;

public sealed class StorageNoticeTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "salvobox-notice-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDir))
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Theory]
    [InlineData("player.json")]
    public void SavesThatFail_ShowAPlainNoticeOnceAndKeepTrying(string folderInTheWay)
    {
        // A folder standing where the save file belongs makes the write fail while the data folder
        // itself stays usable.
        Directory.CreateDirectory(Path.Combine(dataDir, folderInTheWay));
        using var h = GameHarness.Start(2, GameHarness.EmptyLevel(), dataDir: dataDir);

        // The save failed on the writer's thread; the game loop shows it on its next frame.
        h.Store.Flush();
        h.Step();

        var overlays = h.Gm.Overlays!;
        string shown = overlays.StorageNotice ?? throw new Xunit.Sdk.XunitException("no notice on screen");
        Assert.Contains("could not be saved", shown);
        // The notice says where, on lines short enough for the screen.
        Assert.Contains(Path.Combine(dataDir, "player.json"), shown.Replace("\n", ""));
        Assert.All(shown.Split('\n'), l => Assert.InRange(l.Length, 1, 46));
        // The overlay has taken the notice out of the store, so the null after the second failure
        // means that none was raised again.
        Assert.Null(h.Store.Notice);

        int failures = h.Log.Count(l => l.Contains("could not be saved"));
        h.Store.Save();
        h.Store.Flush();
        Assert.Equal(failures + 1, h.Log.Count(l => l.Contains("could not be saved")));
        Assert.Null(h.Store.Notice);

        // Seconds become frames at 60 a second, with two more to get past the end.
        h.Step((int)(ServiceOverlays.NoticeSeconds * 60) + 2);
        Assert.Null(overlays.StorageNotice);

        // Once the way is clear, the next save goes through.
        Directory.Delete(Path.Combine(dataDir, folderInTheWay));
        h.Store.SetInt("probe", 7);
        h.Store.Save();
        h.Store.Flush();
        Assert.Contains("\"probe\": 7", File.ReadAllText(Path.Combine(dataDir, "player.json")));
    }

    [Theory]
    [InlineData("{\"level\": 3, \"gem\": \"x\"}", "partly damaged")]
    [InlineData("level=3", "could not be read")]
    public void DamagedPlayerFile_IsToldOnScreenWithWhereTheOldOneIsKept(string contents, string said)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "player.json"), contents);
        using var h = GameHarness.Start(2, GameHarness.EmptyLevel(), dataDir: dataDir);
        h.Step();

        string shown = h.Gm.Overlays!.StorageNotice ?? throw new Xunit.Sdk.XunitException("no notice on screen");
        string aside = Assert.Single(Directory.GetFiles(dataDir, "player.json.corrupt-*"));
        // Wrapping can cut a path anywhere, so breaks are dropped to find it; the phrase breaks
        // between words, so there they become spaces.
        string flat = shown.Replace("\n", "");
        Assert.Contains(said, shown.Replace("\n", " "));
        Assert.Contains(aside, flat);
        Assert.All(shown.Split('\n'), l => Assert.InRange(l.Length, 1, 46));
        Assert.Equal(contents, File.ReadAllText(aside));
    }
}

