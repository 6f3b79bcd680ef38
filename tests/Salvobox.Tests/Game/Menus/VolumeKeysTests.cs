using Salvobox.Engine.Input;
using Salvobox.Engine.Ui;
using Salvobox.Game.Controls;
using Salvobox.Game.Screens;

namespace Salvobox.Tests.Game.Menus;

/// <summary>The effects and music volumes moved from the keys and the gamepad: the focus stops on each slider, and left and right move it.</summary>
public class VolumeKeysTests
{
    private static GameHarness Start(int effectsStored, int musicStored = 0) =>
        GameHarness.Start(3, MenuMoves.LeftStack, seed: s =>
        {
            s.SetInt("effects_volume", effectsStored);
            s.SetInt("music_volume", musicStored);
        });

    private static SettingsScreen Settings(GameHarness h) => h.Gm.Screens.Settings;

    /// <summary>
    /// One press toward a side, from the keys, the d-pad, or the stick leaned for a frame and let back; then the
    /// frame that sees it up.
    /// </summary>
    private static void Push(GameHarness h, string source, int toward)
    {
        switch (source)
        {
            case "keys":
                h.Tap(toward > 0 ? Key.Right : Key.Left);
                break;
            case "dpad":
                var button = toward > 0 ? PadButton.Right : PadButton.Left;
                h.Engine.Gamepad.SetButton(button, true);
                h.Engine.Gamepad.SetButton(button, false);
                h.Step();
                break;
            case "stick":
                h.Engine.Gamepad.SetStick(0.8f * toward, 0f);
                h.Step();
                h.Engine.Gamepad.SetStick(0f, 0f);
                break;
        }

        h.Step();
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("dpad")]
    [InlineData("stick")]
    public void Press_OnAFocusedSlider_MovesItATenthAtOnce_AndStoresItOnce(string source)
    {
        using var h = Start(effectsStored: 51);
        var hands = new Hands(h, pad: source != "keys");
        var settings = Settings(h);
        hands.Press(h.Gm.b_setting);

        // The sliders come after the switches, the effects first; the ring goes round the focused one.
        hands.FocusOn(settings.UiSize);
        hands.Next();
        var effects = settings.EffectsVolume;
        Assert.Same(effects.Slider.Owner, h.Gm.Controls.Focus.Focused);
        Assert.True(effects.Slider.Focused);
        Assert.False(settings.UiSize.GetComponent<Button>()!.Focused);
        int saves = h.Store.SaveCount;

        Push(h, source, +1);

        // Each press moves the slider once, the way a drag does, and stores once it is let go.
        Assert.Equal(60, effects.Percent);
        Assert.Equal("60%", effects.PercentText);
        Assert.Equal(0.6f, h.Engine.Audio.EffectsVolume, 3);
        Assert.Equal(61, h.Store.GetInt("effects_volume"));
        Assert.Equal(saves + 1, h.Store.SaveCount);
        // The press moved the slider, not the focus.
        Assert.Same(effects.Slider.Owner, h.Gm.Controls.Focus.Focused);

        // The next stop is the music's slider; left turns it down and leaves the effects alone.
        hands.Next();
        Assert.Same(settings.MusicVolume.Slider.Owner, h.Gm.Controls.Focus.Focused);
        Assert.False(effects.Slider.Focused);
        Push(h, source, -1);
        Assert.Equal(0.9f, h.Engine.Audio.MusicVolume, 3);
        Assert.Equal(91, h.Store.GetInt("music_volume"));
        Assert.Equal(61, h.Store.GetInt("effects_volume"));
        Assert.Equal(saves + 2, h.Store.SaveCount);
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("dpad")]
    [InlineData("stick")]
    public void Left_AtSilent_StaysSilent_AndStoresNothing(string source)
    {
        using var h = Start(effectsStored: 1);
        var hands = new Hands(h, pad: source != "keys");
        hands.Press(h.Gm.b_setting);
        var effects = Settings(h).EffectsVolume;
        hands.FocusOn(effects.Slider.Owner);
        int saves = h.Store.SaveCount;

        Push(h, source, -1);

        Assert.Equal(0, effects.Percent);
        Assert.Equal("0%", effects.PercentText);
        Assert.Equal(0f, h.Engine.Audio.EffectsVolume);
        Assert.Equal(1, h.Store.GetInt("effects_volume"));
        Assert.Equal(saves, h.Store.SaveCount);
    }

    [Fact]
    public void HeldRight_RepeatsAfterAPause_AndStoresOnceWhenLetGo()
    {
        using var h = Start(effectsStored: 1);
        var hands = new Hands(h, pad: false);
        hands.Press(h.Gm.b_setting);
        var effects = Settings(h).EffectsVolume;
        hands.FocusOn(effects.Slider.Owner);
        int saves = h.Store.SaveCount;
        int framesBeforeRepeat = (int)(SliderNudge.RepeatDelay * 60f) - 2;

        h.Hold(Key.Right, 60, frame =>
        {
            if (frame < framesBeforeRepeat)
            {
                Assert.Equal(10, effects.Percent);
            }

            // Every frame the bus follows, and nothing is stored while the key is down.
            Assert.Equal(effects.Percent / 100f, h.Engine.Audio.EffectsVolume, 3);
            Assert.Equal(saves, h.Store.SaveCount);
        });

        // A second held: the first press, then a repeat every tenth of a second past the pause.
        Assert.InRange(effects.Percent, 70, 100);
        Assert.Equal(saves + 1, h.Store.SaveCount);
        Assert.Equal(effects.Percent + 1, h.Store.GetInt("effects_volume"));
    }

    [Fact]
    public void LeftAndRight_OffTheSliders_StillMoveTheFocus()
    {
        using var h = Start(effectsStored: 51);
        var hands = new Hands(h, pad: false);
        var settings = Settings(h);
        hands.Press(h.Gm.b_setting);
        hands.FocusOn(settings.Sound);

        hands.Right();
        Assert.Same(settings.Vibe, h.Gm.Controls.Focus.Focused);
        hands.Left();
        Assert.Same(settings.Sound, h.Gm.Controls.Focus.Focused);
        Assert.Equal(50, settings.EffectsVolume.Percent);
    }
}
