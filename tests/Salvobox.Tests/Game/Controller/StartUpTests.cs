using Salvobox.Engine.Services;
using Salvobox.Engine.Ui;

namespace Salvobox.Tests.Game.Controller;

public class StartUpTests
{
    [Fact]
    public void FirstLaunch_WritesTheFirstLaunchDataAndShowsTheMenu()
    {
        using var h = GameHarness.Start(1, GameHarness.Level(10, (0, 0, "11")));
        var expected = new Dictionary<string, int>
        {
            ["session_count"] = 1, ["level"] = 1, ["theme"] = 1, ["theme1"] = 1, ["theme2"] = 1, ["gem"] = 200,
            ["freeblast"] = 3, ["angle"] = 20, ["prev_angle"] = 1, ["vibe"] = 1, ["sound"] = 1, ["light"] = 1,
            ["difficulty_adjust"] = 10000, ["previous_result"] = 1,
        };
        Assert.Equal(expected.OrderBy(p => p.Key), h.Store.Values.OrderBy(p => p.Key));
        Assert.Equal(0, h.Store.GetInt("total_first_play"));

        var gm = h.Gm;
        Assert.Equal("LEVEL 1", gm.l_level!.Text);
        Assert.Equal("x 50", gm.l_ballcounter!.Text);
        Assert.Equal("0", gm.l_score!.Text);
        Assert.Equal("free", gm.l_blastcost!.Text);
        Assert.True(gm.b_play!.ActiveSelf);
        Assert.Contains("DisplayMenu", h.Log);

        h.Step();
        Assert.Equal(1, h.Services.Attribution.Connections);
        Assert.Equal("200", gm.l_gem!.Text);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(5, 1)]
    [InlineData(1, 1)]
    [InlineData(-1, -1)]
    public void Switches_ZeroOrMoreBecomeOnAndOffStaysOff(int stored, int after)
    {
        foreach (var key in new[] { "vibe", "sound", "light" })
        {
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
            s.SetInt("gem", 0);
            s.SetInt("freeblast", 1);
        });
        Assert.Equal(0, h.Store.GetInt("gem"));
        Assert.Equal(5, h.Store.GetInt("session_count"));
        Assert.Equal("100", h.Gm.l_blastcost!.Text);
        Assert.Equal(0, h.Store.GetInt("difficulty_adjust"));
    }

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
        Assert.DoesNotContain(h.Log, l => l.Contains(h.Engine.Services.Settings.AttributionApiKey, StringComparison.Ordinal));
    }

    [Fact]
    public void NewGame_ReloadsTheSceneWithAFreshController()
    {
        using var h = GameHarness.Start(2, GameHarness.Level(10, (0, 0, "11")));
        var first = h.Gm;
        first.state = 3;
        first.NewGame();
        h.Step();
        Assert.NotSame(first, h.Gm);
        Assert.False(first.Owner.Exists);
        Assert.Equal(0, h.Gm.state);
        Assert.Equal(2, h.Store.GetInt("session_count"));
    }

    [Fact]
    public void HideCallback_PausesAndResumesGameTime()
    {
        using var h = GameHarness.Start(1, GameHarness.EmptyLevel());
        h.Services.Social.GameShown(false);
        Assert.Equal(0f, h.Engine.Clock.TimeScale);
        h.Services.Social.GameShown(true);
        Assert.Equal(1f, h.Engine.Clock.TimeScale);
    }
}
