/*
 * Tests the desktop's leaderboards, rating prompt, ads, attribution, analytics and settings,
 * partly through a whole game run by GameHarness and partly by calling the service classes on
 * files prepared beforehand. State that must outlive a run is tested by starting two harnesses in
 * turn on the same data folder, the first disposed before the second starts. The file tests check
 * both halves of a failure: which values survive, and what the single log line says.
 */
using System.Text.Json;
using Salvobox.Desktop.Services;
using Salvobox.Engine.Logging;
using Salvobox.Game.Controller;
using Salvobox.Game.Controls;
using Salvobox.Tests.Game;
using Salvobox.Tests.Game.Turn;

namespace Salvobox.Tests.Desktop.Services;

public sealed class StandInServicesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives each case its own
    /// folder. It is not created here, which is why Dispose looks for it first and why tests that
    /// write files directly create it themselves.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "salvobox-services-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDir))
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static readonly string OneStack = GameHarness.Level(10, (0, 0, "11"));

    /// <summary>Plays the level on screen to its win: one volley at the only stack.</summary>
    private static void Win(GameHarness h)
    {
        h.Play();
        // Clearing the stacks does not count as the win by itself; the game has to be stepped
        // until its state says so.
        h.RemoveAllStacks();
        h.StepUntil(() => h.Gm.state == GameManager.StateWon, 60, "the win");
    }

    [Fact]
    public void FailedSignIn_LogsOncePerLevelAndTheLeaderboardStillOpens()
    {
        using var h = GameHarness.Start(3, OneStack);
        var boards = h.Services.Leaderboards;
        // Changed only after the harness has started, so the first level's sign-in has succeeded.
        // The two reloads that follow account for the two failures counted below, beside the one
        // success.
        boards.SignInSucceeds = false;
        h.Gm.NewGame();
        h.Step();
        h.Gm.NewGame();
        // The reloaded level signs in at the end of this frame; the answer reaches it on the next.
        h.Step(2);
        Assert.Equal(2, h.Log.Count(l => l == "QV-Leaderboard-Authentication Failed!"));
        Assert.Single(h.Log, l => l == "QV-Leaderboard-Authentication Success");

        h.Click(h.Gm.b_setting);
        h.Click(h.Gm.b_leader);
        Assert.True(boards.IsOpen);
        Assert.True(h.Gm.Overlays!.AnyOpen);
        // Back must close the leaderboard itself, although it was opened from the settings.
        h.Gm.PressKey(GameKey.Back);
        Assert.False(boards.IsOpen);
    }

    [Fact]
    public void WonLevel_PostsTheReachedLevelAndKeepsTheBestAcrossRuns()
    {
        // Winning level 6 posts 7, the level reached. The second run wins level 3, which would
        // post 4, so reading 7 there shows both that the score was stored and that a lower one
        // does not replace it.
        using (var h = GameHarness.Start(6, OneStack, dataDir: dataDir))
        {
            Win(h);
        }

        using (var h = GameHarness.Start(3, OneStack, dataDir: dataDir))
        {
            Win(h);
            var boards = h.Services.Leaderboards;
            Assert.Equal(7, boards.Best["voxelpeak_toplevel"]);
        }
    }

    [Fact]
    public void WonLevel_AppendsItsAnalyticsLines()
    {
        using (var h = GameHarness.Start(7, OneStack, dataDir: dataDir))
        {
            Win(h);
        }

        // Read only after the harness is disposed, so the run that writes the file is over.
        var lines = File.ReadAllLines(Path.Combine(dataDir, "analytics.jsonl"));
        var events = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.All(events, e => Assert.True(DateTimeOffset.TryParse(e.GetProperty("time").GetString(), out _)));
        // The order matters as well as the kinds: the indexes below rely on level_start coming
        // first, then the progression's start, then its completion.
        Assert.Equal(new[] { "event", "progression", "progression" }, events.Select(e => e.GetProperty("kind").GetString()));
        Assert.Equal("level_start", events[0].GetProperty("name").GetString());
        Assert.Equal("Start", events[1].GetProperty("status").GetString());
        Assert.Equal(new[] { "Game", "Normal", "level7" }, events[1].GetProperty("names").EnumerateArray().Select(n => n.GetString()));
        // A start has no score property at all, rather than a zero or null one.
        Assert.False(events[1].TryGetProperty("score", out _));
        Assert.Equal("Complete", events[2].GetProperty("status").GetString());
        Assert.Equal(new[] { "Game", "Normal", "level7" }, events[2].GetProperty("names").EnumerateArray().Select(n => n.GetString()));
        Assert.Equal(1, events[2].GetProperty("score").GetInt32());
    }

    /// <summary>Wins the level and presses Next, where the rating prompt comes if it comes at all.</summary>
    private static void WinAndGoOn(GameHarness h)
    {
        Win(h);
        // The next button appears some time after the win, and it can be clicked only once it is
        // active in the scene.
        h.StepUntil(() => h.Gm.b_next!.ActiveInHierarchy, 180, "the next button");
        var prompt = h.Services.RatingPrompt;
        // The prompt must still be closed here, so that whatever a caller sees afterwards was
        // caused by pressing Next.
        Assert.False(prompt.IsOpen);
        h.Click(h.Gm.b_next);
    }

    /// <summary>
    /// Each level that prompts is one short of a round number: winning 4 leads on to 5, 19 to 20,
    /// 49 to 50 and 99 to 100. Level 5 is the neighbour that must stay quiet.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(19, true)]
    [InlineData(49, true)]
    [InlineData(99, true)]
    [InlineData(5, false)]
    public void RatingPrompt_ComesAfterItsLevels(int level, bool shown)
    {
        using var h = GameHarness.Start(level, OneStack);
        WinAndGoOn(h);
        var prompt = h.Services.RatingPrompt;
        Assert.Equal(shown, prompt.IsOpen);
    }

    [Fact]
    public void RatingPrompt_IsNotShownAgainOnceThePlayerHasRated()
    {
        using (var h = GameHarness.Start(4, OneStack, dataDir: dataDir))
        {
            WinAndGoOn(h);
            h.Services.RatingPrompt.Rate(5);
        }

        // Level 19 would prompt a player who has not rated, so a closed prompt here can only come
        // from the rating of 5 stored by the first run. Shown is checked as well, to rule out a
        // prompt that opened and closed again.
        using (var h = GameHarness.Start(19, OneStack, dataDir: dataDir))
        {
            WinAndGoOn(h);
            var prompt = h.Services.RatingPrompt;
            Assert.Equal(5, prompt.Rating);
            Assert.False(prompt.IsOpen);
            Assert.Equal(0, prompt.Shown);
        }
    }

    [Fact]
    public void RatingPrompt_NotNowAsksAgainLater()
    {
        using var h = GameHarness.Start(4, OneStack, dataDir: dataDir);
        WinAndGoOn(h);
        var prompt = h.Services.RatingPrompt;
        // Declining closes the prompt without recording a rating, so a later Show still opens it.
        // Show is called directly here, which spares playing on to the next level that asks.
        prompt.NotNow();
        Assert.False(prompt.IsOpen);
        prompt.Show();
        Assert.True(prompt.IsOpen);
    }

    [Fact]
    public void MediationCheck_TenthTapOpensTheDebuggerWithTheServiceState()
    {
        using var h = GameHarness.Start(2, OneStack);
        var ads = h.Services.Ads;
        // Nine taps must leave the debugger closed, which pins the threshold at exactly ten.
        for (int i = 0; i < 9; i++)
        {
            h.Gm.ToggleMediationCheck();
        }

        Assert.False(ads.DebuggerOpen);
        h.Gm.ToggleMediationCheck();
        Assert.True(ads.DebuggerOpen);
        // A frame is run between opening the debugger and reading its label from the scene.
        h.Step();
        var text = h.Engine.Scene.Find("DebuggerText")!.GetComponent<Salvobox.Engine.Ui.Label>()!.Text;
        Assert.Contains("Initialised: yes", text);
        Assert.Contains("Consecutive failed loads: 0", text);
        Assert.DoesNotContain(h.Engine.Services.Settings.AdSdkKey, text);
        // The count does not start over after the tenth tap: the eleventh opens the debugger again
        // at once, making two openings.
        h.Gm.ToggleMediationCheck();
        Assert.Equal(2, ads.DebuggerOpened);
    }

    [Fact]
    public void Attribution_NeverLogsTheKeyInFull()
    {
        using var h = GameHarness.Start(1, OneStack);
        h.Step();
        string key = h.Engine.Services.Settings.AttributionApiKey;
        // The connection line has to be present, otherwise the missing key below would prove
        // nothing.
        Assert.Contains(h.Log, l => l.StartsWith("Install attribution connected"));
        Assert.DoesNotContain(h.Log, l => l.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void Settings_ComeFromTheFileThenTheEnvironment()
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), "{\"attributionApiKey\": \"ABCDEFGHIJKLMNOPQRSTUVWXYZ012345\", \"rewardedAdUnitId\": \"0123456789abcdef\"}");
        // The ad unit is set in both places and the environment's value must win over the file's.
        // The attribution key is only in the file, and the ad SDK key is in neither, so it falls
        // back to the default.
        var env = new Dictionary<string, string?> { [ServiceSettingsFile.AdUnitVariable] = "fedcba9876543210" };
        var settings = ServiceSettingsFile.Load(dataDir, k => env.GetValueOrDefault(k));
        Assert.Equal("ABCDEFGHIJKLMNOPQRSTUVWXYZ012345", settings.AttributionApiKey);
        Assert.Equal("fedcba9876543210", settings.RewardedAdUnitId);
        Assert.Equal(ServiceSettingsFile.StandIn.AdSdkKey, settings.AdSdkKey);
        Assert.Matches("^[A-Z0-9]{32}$", ServiceSettingsFile.StandIn.AttributionApiKey);
        Assert.Matches("^[A-Za-z0-9_-]{86}$", ServiceSettingsFile.StandIn.AdSdkKey);
        Assert.Matches("^[0-9a-f]{16}$", ServiceSettingsFile.StandIn.RewardedAdUnitId);
    }

    /// <summary>
    /// The third row has two bad values and one good: both problems share one line, joined by a
    /// semicolon, and the good value is still used.
    /// </summary>
    [Theory]
    [InlineData("{\"adSdkKey\": \"secret-value-123\", ", "not valid JSON (line 1")]
    [InlineData("[\"secret-value-123\"]", "top level is an array")]
    [InlineData("{\"adSdkKey\": [\"secret-value-123\"], \"adFillRate\": \"secret-value-123\", \"rewardedAdUnitId\": \"0123456789abcdef\"}", "\"adSdkKey\" is an array, not a string; \"adFillRate\" is a string, not a number")]
    [InlineData("link to /dev/zero", "not a regular file")]
    public void Settings_WithAProblem_LogOneLineNamingTheFileAndWhatIsWrongButNoValue(string contents, string problem)
    {
        Directory.CreateDirectory(dataDir);
        string file = Path.Combine(dataDir, "settings.json");
        if (contents.StartsWith("link", StringComparison.Ordinal))
        {
            // The device never reaches an end, so a reader that did not check the file type first
            // would hang here.
            File.CreateSymbolicLink(file, "/dev/zero");
        }
        else
        {
            File.WriteAllText(file, contents);
        }

        var log = DebugLog.Silent();
        // The lookup finds no variable, so settings on the machine running the tests cannot change
        // the result.
        var (keys, ads) = ServiceSettingsFile.Read(dataDir, _ => null, log);

        string line = Assert.Single(log.Lines);
        Assert.Contains(file, line);
        Assert.Contains(problem, line);
        // The log may name a key and its type but must not repeat the value, which could be a real
        // key.
        Assert.DoesNotContain("secret-value", line);
        Assert.Equal(ServiceSettingsFile.StandIn.AdSdkKey, keys.AdSdkKey);
        Assert.Equal(new AdStandInSettings().FillRate, ads.FillRate);
        // A valid ad unit is kept even when its neighbours are faulty; without one the default
        // applies.
        Assert.Equal(contents.Contains("0123456789abcdef") ? "0123456789abcdef" : ServiceSettingsFile.StandIn.RewardedAdUnitId, keys.RewardedAdUnitId);
    }

    /// <summary>
    /// Only the faulty key is lost where the JSON can be read: 99999999999 is above the int limit
    /// of 2147483647, so b is dropped and a stays 3. A repeated key is dropped altogether, since
    /// neither 4 nor 5 can be preferred. A byte order mark is not damage. Broken JSON or a
    /// top-level array loses everything.
    /// </summary>
    [Theory]
    [InlineData("{\"a\": 3, \"b\": 40}", 3, 40, null)]
    [InlineData("{\n  \"a\": 3\n}\n", 3, null, null)]
    [InlineData("\uFEFF{\"a\": 3, \"b\": 40}", 3, 40, null)]
    [InlineData("[3, 40]", null, null, "an array")]
    [InlineData("{\"a\": 3", null, null, "not valid JSON")]
    [InlineData("{\"a\": \"3\", \"b\": 40}", null, 40, "\"a\" is a string")]
    [InlineData("{\"a\": 3, \"b\": 1.5}", 3, null, "\"b\" is a number with a fraction")]
    [InlineData("{\"a\": 3, \"b\": 99999999999}", 3, null, "\"b\" is a number past 32 bits")]
    [InlineData("{\"a\": 3, \"b\": 4, \"b\": 5}", 3, null, "\"b\" appears more than once")]
    [InlineData("{\"a\": 3, \"\\ud800\": 5, \"b\": 40}", 3, 40, "lone surrogate")]
    public void LeaderboardFile_IsReadKeyByKeyAndADamagedOneIsKeptAside(string contents, int? a, int? b, string? problem)
    {
        Directory.CreateDirectory(dataDir);
        string file = Path.Combine(dataDir, "leaderboards.json");
        File.WriteAllText(file, contents);
        var log = DebugLog.Silent();

        // The constructor reads the file and deals with any damage, so the copy must exist before
        // a score is written.
        var boards = new DesktopLeaderboards(file, log);

        Assert.Equal(a, boards.Best.TryGetValue("a", out int sa) ? sa : null);
        Assert.Equal(b, boards.Best.TryGetValue("b", out int sb) ? sb : null);
        if (problem != null)
        {
            // The damaged file is kept whole beside the new one, and one line says what was dropped and where it went.
            string aside = Assert.Single(Directory.GetFiles(dataDir, "leaderboards.json.corrupt-*"));
            Assert.Equal(contents, File.ReadAllText(aside));
            string line = Assert.Single(log.Lines);
            Assert.Contains(problem, line);
            Assert.Contains(aside, line);
        }
        else
        {
            Assert.Empty(log.Lines);
        }

        // A score written now reads back, with the others kept.
        boards.ReportScore("c", 5);
        // A second object has only the file to go by, so the score must have reached the disk.
        var again = new DesktopLeaderboards(file, log);
        Assert.Equal(5, again.Best["c"]);
        Assert.Equal(boards.Best.Count, again.Best.Count);
    }

    [Theory]
    [InlineData("leaderboards.json", "{\"voxelpeak_toplevel\":7}")]
    [InlineData("rating.txt", "4")]
    public void LeaderboardAndRatingFiles_AreReplacedWholeOrNotAtAll(string name, string before)
    {
        Directory.CreateDirectory(dataDir);
        // The file's own name fits the system's limit; the writer's temporary name beside it does not.
        string file = Path.Combine(dataDir, new string('x', 230 - name.Length) + name);
        // The padded name is 230 characters in both cases: 213 added to the 17 of
        // leaderboards.json, or 220 to the 10 of rating.txt.
        File.WriteAllText(file, before);
        var log = DebugLog.Silent();

        if (name == "rating.txt")
        {
            var prompt = new DesktopRatingPrompt(file, log);
            Assert.Equal(4, prompt.Rating);
            prompt.Rate(2);
        }
        else
        {
            var boards = new DesktopLeaderboards(file, log);
            Assert.Equal(7, boards.Best["voxelpeak_toplevel"]);
            boards.ReportScore("voxelpeak_toplevel", 9);
        }

        // The failed write must not throw, must leave the old text untouched and must log one line
        // naming the file.
        Assert.Equal(before, File.ReadAllText(file));
        Assert.Contains(file, Assert.Single(log.Lines));

        // Under a name with room for the temporary one, the next write goes through.
        string shorter = Path.Combine(dataDir, name);
        // Moving the file keeps its old contents, so the next write has to replace an existing
        // file rather than create one.
        File.Move(file, shorter);
        file = shorter;
        if (name == "rating.txt")
        {
            new DesktopRatingPrompt(file, log).Rate(2);
            Assert.Equal("2", File.ReadAllText(file));
        }
        else
        {
            new DesktopLeaderboards(file, log).ReportScore("voxelpeak_toplevel", 9);
            Assert.Equal(9, new DesktopLeaderboards(file, log).Best["voxelpeak_toplevel"]);
        }

        // Neither the failed write nor the successful one may leave its temporary file behind.
        Assert.Empty(Directory.GetFileSystemEntries(dataDir, "*.tmp"));
    }
}
