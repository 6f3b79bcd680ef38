using System.Numerics;
using Salvobox.Engine.Ui;
using Salvobox.Game.Screens;

namespace Salvobox.Tests.Game.Menus;

/// <summary>The effects and music volumes of the settings, dragged with the pointer through the headless game.</summary>
public class VolumeTests
{
    private static VolumeControl Control(GameHarness h, string bus) =>
        bus == "music" ? h.Gm.Screens.Settings.MusicVolume : h.Gm.Screens.Settings.EffectsVolume;

    private static float Bus(GameHarness h, string bus) => bus == "music" ? h.Engine.Audio.MusicVolume : h.Engine.Audio.EffectsVolume;

    private static string Key(string bus) => bus == "music" ? "music_volume" : "effects_volume";

    /// <summary>Opens the settings and lays them out, so their sliders stand where a pointer can reach them.</summary>
    private static void OpenSettings(GameHarness h)
    {
        h.Click(h.Gm.b_setting);
        h.Step(30);
    }

    /// <summary>The screen point of a fraction of a slider's travel; beyond 0 to 1 lies past its ends.</summary>
    private static Vector2 At(VolumeControl control, float fraction)
    {
        var rect = control.Slider.Owner.GetComponent<UiElement>()!.Rect;
        float knob = Slider.KnobRadius(rect);
        return new Vector2(rect.X + knob + (rect.Width - 2f * knob) * fraction, rect.Center.Y);
    }

    [Theory]
    [InlineData("effects", 0.6f, 60)]
    [InlineData("music", 0.25f, 25)]
    // Past the left end: silent, a real value, stored as 1.
    [InlineData("effects", -0.5f, 0)]
    [InlineData("music", -0.5f, 0)]
    public void Drag_SetsTheBusAtOnce_AndStoresTheVolumeOnlyWhenReleased(string bus, float to, int percent)
    {
        using var h = GameHarness.Start(3, MenuMoves.LeftStack);
        OpenSettings(h);
        var control = Control(h, bus);
        string other = bus == "music" ? "effects" : "music";
        int saves = h.Store.SaveCount;

        h.Press(At(control, 1f));
        h.Drag(At(control, (1f + to) / 2f));
        h.Drag(At(control, to));

        Assert.Equal(percent / 100f, Bus(h, bus), 3);
        Assert.Equal(percent + "%", control.PercentText);
        Assert.Equal(saves, h.Store.SaveCount);
        Assert.Equal(0, h.Store.GetInt(Key(bus)));

        h.Release();

        Assert.Equal(saves + 1, h.Store.SaveCount);
        Assert.Equal(percent + 1, h.Store.GetInt(Key(bus)));
        Assert.Equal(percent / 100f, Bus(h, bus), 3);
        // The other volume and the master switch stay as they were.
        Assert.Equal(1f, Bus(h, other));
        Assert.Equal(0, h.Store.GetInt(Key(other)));
        Assert.Equal(1f, h.Engine.Audio.MasterVolume);

        // The next level reads what was stored.
        h.NextLevelStart();
        Assert.Equal(percent / 100f, Bus(h, bus), 3);
        Assert.Equal(percent, Control(h, bus).Percent);
    }

    [Theory]
    // A key never written, as in every file from before the volumes: full volume.
    [InlineData(null, 100)]
    [InlineData(1, 0)]
    [InlineData(51, 50)]
    [InlineData(101, 100)]
    // Damaged values read as full rather than silent.
    [InlineData(-7, 100)]
    [InlineData(900, 100)]
    public void StoredVolume_ReadsAsItsPercent(int? stored, int percent)
    {
        using var h = GameHarness.Start(3, MenuMoves.LeftStack, seed: s =>
        {
            if (stored is int v)
            {
                s.SetInt("effects_volume", v);
                s.SetInt("music_volume", v);
            }
        });

        foreach (string bus in new[] { "effects", "music" })
        {
            Assert.Equal(percent / 100f, Bus(h, bus), 3);
            Assert.Equal(percent, Control(h, bus).Percent);
            Assert.Equal(percent + "%", Control(h, bus).PercentText);
        }
    }

    [Fact]
    public void OlderFile_WithoutTheVolumeKeys_PlaysAtFullVolume()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "salvobox-volume-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "player.json"), "{\"level\": 4, \"gem\": 300, \"sound\": 1, \"session_count\": 5}");
        try
        {
            using var h = GameHarness.Start(4, GameHarness.EmptyLevel(), dataDir: dataDir);

            Assert.Equal(1f, h.Engine.Audio.EffectsVolume);
            Assert.Equal(1f, h.Engine.Audio.MusicVolume);
            Assert.Equal(100, Control(h, "effects").Percent);
            Assert.Equal(100, Control(h, "music").Percent);
            Assert.Equal(300, h.Store.GetInt("gem"));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public void SoundSwitch_StaysTheMasterOverTheVolumes()
    {
        using var h = GameHarness.Start(3, MenuMoves.LeftStack, seed: s => s.SetInt("effects_volume", 41));
        OpenSettings(h);

        h.Click(h.Gm.Screens.Settings.Sound);

        Assert.Equal(0f, h.Engine.Audio.MasterVolume);
        Assert.Equal(0.4f, h.Engine.Audio.EffectsVolume, 3);
        Assert.Equal(41, h.Store.GetInt("effects_volume"));

        h.Click(h.Gm.Screens.Settings.Sound);
        Assert.Equal(1f, h.Engine.Audio.MasterVolume);
        Assert.Equal(0.4f, h.Engine.Audio.EffectsVolume, 3);
    }
}
