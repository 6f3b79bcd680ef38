/*
 * Checks the settings of the game: the panel that opens and closes, the sound, vibration and light
 * switches, and the slow turn of the light with each move. The switches are stored as 1 and -1,
 * and the tests follow a value from the store to its effect and back, often across a reload of the
 * level. Much depends on order within one tap, since a switch has to take effect before the tap's
 * own click and pulse are given. Helpers compare the box's colours with a dark or a bright
 * palette.
 */
using Salvobox.Engine;
using Salvobox.Engine.Rendering;
using Salvobox.Engine.Services;
using Salvobox.Engine.Ui;
using Salvobox.Game.Controller;
using Salvobox.Tests.Game.Turn;

namespace Salvobox.Tests.Game.Menus;

public class SettingsTests
{
    // The two palettes of the box: grey 46/255 and 79/255 in the dark one, 96/255 and white in the bright one.
    private static readonly Color DarkFar = new(0f, 0f, 0f, 1f);
    private static readonly Color DarkBack = new(0.18039216f, 0.18039216f, 0.18039216f, 1f);
    private static readonly Color DarkWalls = new(0.30980393f, 0.30980393f, 0.30980393f, 1f);
    private static readonly Color BrightFar = new(0.95f, 0.95f, 0.95f, 1f);
    private static readonly Color BrightBack = new(0.3764706f, 0.3764706f, 0.3764706f, 1f);
    private static readonly Color BrightWalls = new(1f, 1f, 1f, 1f);

    /// <summary>A haptic service that notes the master volume at every selection pulse: the moment of a tap's feedback.</summary>
    private sealed class VolumeAtPulse : IHaptics
    {
        /// <summary>
        /// Kept as a function and called at each pulse, so that it gives the volume of that moment
        /// and not the one at construction.
        /// </summary>
        private readonly Func<float> volume;

        public VolumeAtPulse(Func<float> volume) => this.volume = volume;

        /// <summary>
        /// The probe only carries this flag and does not consult it: a pulse is noted even when it
        /// is false.
        /// </summary>
        public bool Enabled { get; set; } = true;

        public List<float> Volumes { get; } = new();

        public void SelectionChange() => Volumes.Add(volume());

        public void LightImpact()
        {
        }

        public void HeavyImpact()
        {
        }

        public void Success()
        {
        }
    }

    private static string? Icon(Salvobox.Engine.Scene.GameObject button) => button.GetChild(0).GetComponent<Image>()!.Sprite;

    private static void AssertPalette(GameManager gm, Color farPanels, Color back, Color walls, bool brightIcon)
    {
        // The light button has two icons as children, the first for the dark palette and the
        // second for the bright one. Checking both catches a state where the two show together or
        // neither does.
        Assert.Equal(!brightIcon, gm.b_light!.GetChild(0).ActiveSelf);
        Assert.Equal(brightIcon, gm.b_light.GetChild(1).ActiveSelf);
        // Fixes the count, so a panel added to the scene cannot go unchecked by the loop below.
        Assert.Equal(4, gm.FarPanels!.ChildCount);
        for (int i = 0; i < 4; i++)
        {
            MenuMoves.AssertColor(farPanels, gm.FarPanels.GetChild(i).GetComponent<MeshRenderer>()!.Color);
        }

        MenuMoves.AssertColor(back, gm.BBack!.GetComponent<MeshRenderer>()!.Color);
        foreach (var wall in new[] { gm.BTop, gm.BBottom, gm.BLeft, gm.BRight })
        {
            MenuMoves.AssertColor(walls, wall!.GetComponent<MeshRenderer>()!.Color);
        }
    }

    private static void AssertDark(GameManager gm) => AssertPalette(gm, DarkFar, DarkBack, DarkWalls, brightIcon: false);

    private static void AssertBright(GameManager gm) => AssertPalette(gm, BrightFar, BrightBack, BrightWalls, brightIcon: true);

    [Fact]
    public void SettingButton_OpensThePanel_ThenClosesIt()
    {
        using var h = GameHarness.Start(3, MenuMoves.LeftStack);
        var gm = h.Gm;
        // The theme button and the panel's buttons take turns: one is hidden while the others
        // show, and closing the panel must bring it back.
        Assert.True(gm.b_theme!.ActiveSelf);
        Assert.False(gm.b_sound!.ActiveSelf);

        h.Click(gm.b_setting);
        Assert.True(gm.b_sound.ActiveSelf);
        Assert.True(gm.b_vibe!.ActiveSelf);
        Assert.True(gm.b_leader!.ActiveSelf);
        Assert.False(gm.b_theme.ActiveSelf);
        // The tap gives one pulse and one click sound; the counts reach 2 after the closing tap,
        // so closing is felt and heard too.
        Assert.Equal(1, h.Haptics().Selections);
        Assert.Equal(1, gm.s_button!.PlayCount);

        h.Click(gm.b_setting);
        Assert.False(gm.b_sound.ActiveSelf);
        Assert.False(gm.b_vibe.ActiveSelf);
        Assert.False(gm.b_leader.ActiveSelf);
        Assert.True(gm.b_theme.ActiveSelf);
        Assert.Equal(2, h.Haptics().Selections);
        Assert.Equal(2, gm.s_button.PlayCount);
    }

    [Theory]
    // Off: the volume is 0 before the tap's feedback, so its click is silent.
    [InlineData(1, -1, 0f, "sound_off")]
    // On: the volume is back before the feedback, so the click is heard.
    [InlineData(-1, 1, 1f, "sound_on")]
    public void SoundButton_SwitchesAndStores_BeforeTheClick(int stored, int written, float volume, string icon)
    {
        using var h = GameHarness.Start(3, MenuMoves.LeftStack, seed: s => s.SetInt("sound", stored));
        var gm = h.Gm;
        // The start volume is the opposite of the one expected after the tap: a stored 1 starts at
        // 1 and ends at 0, a stored -1 starts at 0 and ends at 1.
        Assert.Equal(1f - volume, h.Engine.Audio.MasterVolume);
        var probe = new VolumeAtPulse(() => h.Engine.Audio.MasterVolume);
        // Put in after the start and before the taps, so it hears the pulse of the settings button
        // as well. That is why only the last volume is checked at the end.
        h.Engine.Services.Haptics = probe;
        h.Click(gm.b_setting);
        // Taken once the panel is open, so that the differences below belong to the sound tap
        // alone.
        int saves = h.Store.SaveCount;
        int clicks = gm.s_button!.PlayCount;

        h.Click(gm.b_sound);

        Assert.Equal(written, h.Store.GetInt("sound"));
        Assert.Equal(volume, h.Engine.Audio.MasterVolume);
        Assert.Equal(icon, Icon(gm.b_sound!));
        Assert.Equal(saves + 1, h.Store.SaveCount);
        Assert.Equal(clicks + 1, gm.s_button.PlayCount);
        // The volume at the moment of the pulse already has its new value, which proves that the
        // switch comes before the feedback.
        Assert.Equal(volume, probe.Volumes[^1]);
    }

    [Fact]
    public void SoundOff_StaysSilentAtTheNextLevelStart()
    {
        using var h = GameHarness.Start(3, MenuMoves.LeftStack);
        h.Click(h.Gm.b_setting);
        h.Click(h.Gm.b_sound);
        Assert.Equal(0f, h.Engine.Audio.MasterVolume);

        // The level start applies the stored switch, whatever the listener was left at.
        h.Engine.Audio.MasterVolume = 1f;
        h.NextLevelStart();

        Assert.Equal(0f, h.Engine.Audio.MasterVolume);
        Assert.Equal("sound_off", Icon(h.Gm.b_sound!));
        Assert.Equal(-1, h.Store.GetInt("sound"));
    }

    [Fact]
    public void VibrationOff_NoPulseFromThatTapNorAnyLaterOne()
    {
        using var h = GameHarness.Start(3, MenuMoves.LeftStack);
        var gm = h.Gm;
        var haptics = h.Haptics();
        h.Click(gm.b_setting);
        // Opening the panel was felt, as vibration was still on; this count must not grow from
        // here on.
        int selections = haptics.Selections;
        int saves = h.Store.SaveCount;

        h.Click(gm.b_vibe);

        Assert.Equal(-1, h.Store.GetInt("vibe"));
        Assert.False(haptics.Enabled);
        Assert.Equal("vibe_off", Icon(gm.b_vibe!));
        Assert.Equal(saves + 1, h.Store.SaveCount);
        // The tap that turns vibration off is itself not felt, so the service is disabled before
        // the pulse would be given.
        Assert.Equal(selections, haptics.Selections);

        // Closes the panel, then goes through another tap, a level start, a volley and a blast, so
        // that the different kinds of pulse would each have had an occasion.
        h.Click(gm.b_setting);
        h.Click(gm.b_light);
        h.Play();
        h.ShootAndRecall();
        h.Click(gm.b_blast);
        h.Step();

        Assert.Equal(selections, haptics.Selections);
        Assert.Equal(0, haptics.LightImpacts);
        Assert.Equal(0, haptics.HeavyImpacts);
        Assert.Equal(0, haptics.Successes);
    }

    [Fact]
    public void VibrationOn_TheSwitchingTapIsFelt()
    {
        using var h = GameHarness.Start(3, MenuMoves.LeftStack, seed: s => s.SetInt("vibe", -1));
        var gm = h.Gm;
        var haptics = h.Haptics();
        Assert.False(haptics.Enabled);
        Assert.Equal("vibe_off", Icon(gm.b_vibe!));
        h.Click(gm.b_setting);
        // The settings tap gave no pulse with vibration off, so the single pulse counted at the
        // end can only come from the switching tap.
        Assert.Equal(0, haptics.Selections);

        h.Click(gm.b_vibe);

        Assert.Equal(1, h.Store.GetInt("vibe"));
        Assert.True(haptics.Enabled);
        Assert.Equal("vibe_on", Icon(gm.b_vibe!));
        Assert.Equal(1, haptics.Selections);
    }

    [Fact]
    public void VibrationOff_StaysOffAtTheNextLevelStart()
    {
        using var h = GameHarness.Start(3, MenuMoves.LeftStack);
        h.Click(h.Gm.b_setting);
        h.Click(h.Gm.b_vibe);

        // Turned on by hand, so that the service being off after the reload must come from the
        // stored switch and not from what was left over.
        h.Haptics().Enabled = true;
        h.NextLevelStart();

        Assert.False(h.Haptics().Enabled);
        Assert.Equal("vibe_off", Icon(h.Gm.b_vibe!));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(-1, true)]
    public void StoredLight_PicksThePaletteAtStart(int light, bool bright)
    {
        // The value is put in the store before the game starts, so the palette comes from the
        // level start and not from a tap. Here 1 means dark and -1 bright.
        using var h = GameHarness.Start(3, MenuMoves.LeftStack, seed: s => s.SetInt("light", light));

        if (bright)
        {
            AssertBright(h.Gm);
        }
        else
        {
            AssertDark(h.Gm);
        }
    }

    [Fact]
    public void LightButton_FromDark_GivesTheBrightPalette_AndTheNextLevelKeepsIt()
    {
        using var h = GameHarness.Start(3, MenuMoves.LeftStack);
        var gm = h.Gm;
        // Nothing was seeded, so this also shows that a new player starts with the dark palette.
        AssertDark(gm);
        int saves = h.Store.SaveCount;

        h.Click(gm.b_light);

        Assert.Equal(-1, h.Store.GetInt("light"));
        Assert.Equal(saves + 1, h.Store.SaveCount);
        Assert.Equal(1, h.Haptics().Selections);
        Assert.Equal(1, gm.s_button!.PlayCount);
        AssertBright(gm);

        // The reload builds a new game manager, so its colours have to come from the stored -1.
        h.NextLevelStart();
        AssertBright(h.Gm);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void LightButton_TwoTaps_RestoreThePaletteAndTheStoredValue(int light)
    {
        using var h = GameHarness.Start(3, MenuMoves.LeftStack, seed: s => s.SetInt("light", light));
        var gm = h.Gm;
        var before = gm.BBack!.GetComponent<MeshRenderer>()!.Color;

        h.Click(gm.b_light);
        // A tap flips the sign, so two taps lead back to the start: 1 to -1 to 1, or -1 to 1 to
        // -1.
        Assert.Equal(-light, h.Store.GetInt("light"));
        // Checked halfway, since a button that changed no colours would also end with the palette
        // it began with.
        Assert.NotEqual(before, gm.BBack.GetComponent<MeshRenderer>()!.Color);
        h.Click(gm.b_light);

        Assert.Equal(light, h.Store.GetInt("light"));
        if (light == -1)
        {
            AssertBright(gm);
        }
        else
        {
            AssertDark(gm);
        }
    }

    [Fact]
    public void ThirtySixMoves_TurnTheLightAFullCircle_TenDegreesAMove()
    {
        using var h = GameHarness.Start(3, MenuMoves.LeftStack);
        var light = h.Gm.DirectionalLight!;
        var start = light.EulerAngles;
        var stack = h.StackAt(7, 0);
        h.Play();

        for (int move = 1; move <= 36; move++)
        {
            // One shot with its recall makes one move, and a move is what turns the light by ten
            // degrees.
            h.ShootAndRecall();
            // Keep the stack clear of the loss line, so that the level lasts.
            stack.Position = stack.Position with { Z = -1f };

            var now = light.EulerAngles;
            // Brings the difference into 0 to 360 even when the angle has wrapped: from 350 to 10
            // the difference is -340, adding 360 gives 20, and the last remainder keeps 20.
            float turned = ((now.Y - start.Y) % 360f + 360f) % 360f;
            float expected = (10f * move) % 360f;
            // The second test covers the seam of the circle. After move 36 the expected angle is
            // 0, and a reading of 359.995 is only 0.005 off although the plain difference is
            // 359.995.
            Assert.True(
                MathF.Abs(turned - expected) < 0.01f || MathF.Abs(turned - expected) > 359.99f,
                $"after move {move} the light had turned {turned} degrees, not {expected}");
            // Only the turn about Y may change; the light's tilt stays as it was at the start.
            Assert.Equal(start.X, now.X, 2);
            Assert.Equal(start.Z, now.Z, 2);
        }

        // A level lost or won on the way would have cut the series short, so play must still be
        // going on after the last move.
        Assert.Equal(GameManager.StatePlaying, h.Gm.state);
    }
}
