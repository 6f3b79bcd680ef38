using Salvobox.Engine.Ui;
using Salvobox.Tests.Game.Turn;

namespace Salvobox.Tests.Game.Controller;

public class StartUpTests
{
    [Fact]
    public void FirstLaunch_WritesTheFirstLaunchDataAndShowsTheMenu()
    {
        using var h = GameHarness.Start(1, GameHarness.Level(10, (0, 0, "11")));
        // The store is compared as a whole below, so a key that start-up newly writes must be
        // added here or the test fails.
        var expected = new Dictionary<string, int>
        {
            ["session_count"] = 1, ["level"] = 1, ["theme"] = 1, ["theme1"] = 1, ["theme2"] = 1, ["gem"] = 200,
            ["freeblast"] = 3, ["angle"] = 20, ["prev_angle"] = 1, ["vibe"] = 1, ["sound"] = 1, ["light"] = 1,
            ["difficulty_adjust"] = 10000, ["previous_result"] = 1,
        };
        Assert.Equal(expected.OrderBy(p => p.Key), h.Store.Values.OrderBy(p => p.Key));
        // This key is not among the expected ones, so the 0 is what the store returns for a
        // missing key.
        Assert.Equal(0, h.Store.GetInt("total_first_play"));

        var gm = h.Gm;
        Assert.Equal("LEVEL 1", gm.l_level!.Text);
        Assert.Equal("x 50", gm.l_ballcounter!.Text);
        Assert.Equal("0", gm.l_score!.Text);
        // The label shows one less than the stored count: 3 stored reads "2 free", and 1 stored
        // already shows the price of 100.
        Assert.Equal("2 free", gm.l_blastcost!.Text);
        Assert.True(gm.b_play!.ActiveSelf);
        Assert.Contains("DisplayMenu", h.Log);

        h.Step();
        Assert.Equal(1, h.Services.Attribution.Connections);
        Assert.Equal("200", gm.l_gem!.Text);
    }

    /// <summary>
    /// Off is stored as -1, not 0. A stored 0, which is also what a missing key reads as, becomes
    /// 1, as does a larger value such as 5.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(5, 1)]
    [InlineData(1, 1)]
    [InlineData(-1, -1)]
    public void Switches_ZeroOrMoreBecomeOnAndOffStaysOff(int stored, int after)
    {
        foreach (var key in new[] { "vibe", "sound", "light" })
        {
            // A new game for each key, disposed at the end of the pass, so one switch cannot
            // influence the result of another.
            using var h = GameHarness.Start(1, GameHarness.EmptyLevel(), seed: s => s.SetInt(key, stored));
            Assert.Equal(after, h.Store.GetInt(key));
        }
    }

    [Fact]
    public void SoundAndVibrationOff_SilenceTheGameAndPickTheOffIcons()
    {
        using var h = GameHarness.Start(1, GameHarness.EmptyLevel(), seed: s =>
        {
            s.SetInt("sound", -1);
            s.SetInt("vibe", -1);
        });
        Assert.Equal(0f, h.Engine.Audio.MasterVolume);
        Assert.False(h.Engine.Services.Haptics.Enabled);
        Assert.Equal("sound_off", h.Gm.b_sound!.GetChild(0).GetComponent<Image>()!.Sprite);
        Assert.Equal("vibe_off", h.Gm.b_vibe!.GetChild(0).GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void LaterLaunch_KeepsAnEmptyGemBalanceAndCountsTheSession()
    {
        using var h = GameHarness.Start(1, GameHarness.EmptyLevel(), seed: s =>
        {
            s.SetInt("session_count", 4);
            // A balance of 0 must survive because the session count of 4 marks a returning player;
            // a new player would get 200 gems.
            s.SetInt("gem", 0);
            s.SetInt("freeblast", 1);
        });
        Assert.Equal(0, h.Store.GetInt("gem"));
        Assert.Equal(5, h.Store.GetInt("session_count"));
        Assert.Equal("100", h.Gm.l_blastcost!.Text);
        // Nothing was seeded for this key, so a returning player without a stored difficulty also
        // gets the starting value.
        Assert.Equal(10000, h.Store.GetInt("difficulty_adjust"));
    }

    /// <summary>
    /// The key holds the difficulty recorded for level 7. 0 means none was recorded, so the current
    /// 7000 is used; a record of 9000 takes precedence over it, and a negative one is raised to the
    /// minimum of 2500.
    /// </summary>
    [Theory]
    [InlineData(-3, 7000, 2500)]
    [InlineData(0, 7000, 7000)]
    [InlineData(9000, 7000, 9000)]
    public void RecordedDifficulty_SetsThisLevelsDifficulty(int lvldiff7, int current, int used)
    {
        using var h = GameHarness.Start(7, GameHarness.EmptyLevel(), seed: s =>
        {
            s.SetInt("session_count", 3);
            s.SetInt("lvldiff7", lvldiff7);
            s.SetInt("difficulty_adjust", current);
        });
        Assert.Equal(used, h.Gm.this_level_user_difficulty);
    }

    /// <summary>
    /// With two earlier sessions the game connects when the first plays are a multiple of 100, 0
    /// included, so 101 does not. With no earlier session it connects whatever that count is.
    /// </summary>
    [Theory]
    [InlineData(2, 0, true)]
    [InlineData(2, 100, true)]
    [InlineData(2, 200, true)]
    [InlineData(2, 101, false)]
    [InlineData(0, 101, true)]
    public void Attribution_ConnectsOnTheFirstSessionOrEveryHundredFirstPlays(int sessionsBefore, int firstPlays, bool connects)
    {
        using var h = GameHarness.Start(1, GameHarness.EmptyLevel(), seed: s =>
        {
            s.SetInt("session_count", sessionsBefore);
            s.SetInt("total_first_play", firstPlays);
        });
        h.Step();
        Assert.Equal(connects ? 1 : 0, h.Services.Attribution.Connections);
        // The service's key must not reach the log, whether or not a connection was made.
        Assert.DoesNotContain(h.Log, l => l.Contains(h.Engine.Services.Settings.AttributionApiKey, StringComparison.Ordinal));
    }

    [Fact]
    public void NewGame_ReloadsTheSceneWithAFreshController()
    {
        using var h = GameHarness.Start(2, GameHarness.Level(10, (0, 0, "11")));
        var first = h.Gm;
        first.Machine.Lose();
        first.NewGame();
        // The reload happens in the frame loop, so the new controller is there after this step and
        // not straight after NewGame.
        h.Step();
        Assert.NotSame(first, h.Gm);
        Assert.False(first.Owner.Exists);
        Assert.Equal(0, h.Gm.state);
        // A reload runs start-up again and counts as a session: 1 from the launch and 1 from
        // NewGame.
        Assert.Equal(2, h.Store.GetInt("session_count"));
    }

    [Fact]
    public void HideCallback_PausesAndResumesGameTime()
    {
        using var h = GameHarness.Start(1, GameHarness.EmptyLevel());
        // The social service's calls reach the game on the loop, at the next frame.
        var clock = h.Engine.Clock;
        h.Services.Social.GameShown(false);
        h.Step();
        Assert.True(clock.Paused);
        double hiddenAt = clock.Time;
        h.Step(30);
        Assert.Equal(hiddenAt, clock.Time);
        h.Services.Social.GameShown(true);
        // This frame delivers the call and lifts the pause; the further step below is the one
        // whose time must have moved on.
        h.Step();
        Assert.False(clock.Paused);
        Assert.Equal(1f, clock.TimeScale);
        h.Step();
        Assert.True(clock.Time > hiddenAt);
    }

    /// <summary>
    /// A negative count is damage, not a new player. Adding 1 to -1 would give 0, which the next
    /// start-up would take for a first launch and overwrite the gems, so the count has to restart
    /// at 1.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void StoredNegativeSessionCount_IsNoFirstStartUp(int stored)
    {
        using var h = GameHarness.Start(1, GameHarness.EmptyLevel(), seed: s =>
        {
            s.SetInt("session_count", stored);
            s.SetInt("gem", 7);
            s.SetInt("difficulty_adjust", 6000);
        });
        int afterFirst = h.Store.GetInt("session_count");
        h.Gm.NewGame();
        h.Step();

        // Neither start-up took the stored count for a new player's.
        Assert.Equal(7, h.Store.GetInt("gem"));
        Assert.Equal(6000, h.Store.GetInt("difficulty_adjust"));
        Assert.Equal((1, 2), (afterFirst, h.Store.GetInt("session_count")));
    }

    /// <summary>
    /// Adding 1 to int.MaxValue would wrap round to a negative number, so both counters must stay
    /// where they are.
    /// </summary>
    [Theory]
    [InlineData("session_count")]
    [InlineData("total_first_play")]
    public void CountersAtTheirLimit_StopThere(string key)
    {
        // Level 6 plays its first play at the second volley, which counts a first play.
        using var h = GameHarness.Start(6, GameHarness.Level(50, (0, 0, "19")), seed: s =>
        {
            s.SetInt("session_count", 3);
            // Written second on purpose: when the key is session_count, this replaces the 3.
            s.SetInt(key, int.MaxValue);
        });
        h.Play();
        h.ShootAndRecall();
        h.ShootAndRecall();
        Assert.Equal(int.MaxValue, h.Store.GetInt(key));
    }

    /// <summary>
    /// 0 counts as not stored and becomes 10000. Other values below 2500 are raised to 2500, and
    /// the ones from there up are kept.
    /// </summary>
    [Theory]
    [InlineData(0, 10000)]
    [InlineData(-3, 2500)]
    [InlineData(1200, 2500)]
    [InlineData(2500, 2500)]
    [InlineData(7000, 7000)]
    public void StoredDifficulty_IsRepairedAtEveryStartUp(int stored, int used)
    {
        using var h = GameHarness.Start(3, GameHarness.Level(100, (0, 0, "11")), seed: s =>
        {
            s.SetInt("session_count", 3);
            s.SetInt("difficulty_adjust", stored);
        });
        Assert.Equal(used, h.Store.GetInt("difficulty_adjust"));
        Assert.Equal(used, h.Gm.this_level_user_difficulty);
        // Multiplier 100 at level 3: 10 x 1.003 x D / 10000.
        Assert.Equal((int)(10.03f * used / 10000f), h.StackAt(0, 0).Block(0).strength);
    }

    /// <summary>
    /// A count of 0 or one that is not a number does not make a new player by itself. A stored gem
    /// entry, even of 0, is a sign of play and is kept; the last two files have none and get the
    /// 200 gems. The text "9" is not read as 9, so the count restarts at 1.
    /// </summary>
    [Theory]
    [InlineData("{\"level\": 37, \"gem\": 5000, \"theme\": 3, \"theme3\": 1, \"session_count\": \"9\"}", 5000)]
    [InlineData("{\"gem\": 0, \"session_count\": 0}", 0)]
    [InlineData("{\"session_count\": 0}", 200)]
    [InlineData("{\"session_count\": \"x\"}", 200)]
    public void StoredFile_IsAFirstStartUpOnlyWithoutSignsOfPlay(string file, int gems)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "salvobox-first-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "player.json"), file);
        try
        {
            // Declared inside the try, so the game is disposed before the finally block deletes
            // the folder it uses.
            using var h = GameHarness.Start(37, GameHarness.EmptyLevel(), dataDir: dataDir);

            // A damaged count is repaired without taking the file's gems for a new player's.
            Assert.Equal(gems, h.Store.GetInt("gem"));
            Assert.Equal(1, h.Store.GetInt("session_count"));
            // 200 gems mark the first-launch cases here, and previous_result is written on a first
            // launch alone.
            Assert.Equal(gems == 200 ? 1 : 0, h.Store.GetInt("previous_result"));
            if (file.Contains("theme3"))
            {
                Assert.Equal((3, 1), (h.Store.GetInt("theme"), h.Store.GetInt("theme3")));
            }
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}

