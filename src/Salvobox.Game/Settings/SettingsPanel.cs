using Salvobox.Engine;
using Salvobox.Engine.Rendering;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Timing;
using Salvobox.Engine.Ui;
using Salvobox.Game.Content;
using Salvobox.Game.Controller;
using Salvobox.Game.Screens;
using static Salvobox.Game.Settings.BoxPalette;

namespace Salvobox.Game.Settings;

/// <summary>
/// The settings: the panel of the start menu, the sound and vibration switches, the effects and music volumes
/// under the sound switch, the box palette, the leaderboard button and the light that turns after every move.
/// The pause screen's switches show the same.
/// </summary>
public sealed class SettingsPanel
{
    private readonly PlayContext context;
    private readonly PlayScreens screens;
    private readonly PlayField field;
    private readonly PlaySounds sounds;

    public SettingsPanel(PlayContext context, PlayScreens screens, PlayField field, PlaySounds sounds)
    {
        this.context = context;
        this.screens = screens;
        this.field = field;
        this.sounds = sounds;
    }

    /// <summary>Shows the stored sound and vibration settings on their switches and applies them.</summary>
    public void ApplyStored()
    {
        var store = context.Store;
        ShowSwitch(screens.Settings.Vibe, screens.Pause.Vibe, store.GetInt(PlayerKeys.Vibe) >= 0 ? SpriteNames.VibeOn : SpriteNames.VibeOff);
        ShowSwitch(screens.Settings.Sound, screens.Pause.Sound, store.GetInt(PlayerKeys.Sound) >= 0 ? SpriteNames.SoundOn : SpriteNames.SoundOff);
        context.Engine.Audio.MasterVolume = store.GetInt(PlayerKeys.Sound) >= 0 ? 1f : 0f;
        context.Services.Haptics.Enabled = store.GetInt(PlayerKeys.Vibe) >= 0;
        foreach (var bus in (ReadOnlySpan<VolumeBus>)[VolumeBus.Effects, VolumeBus.Music])
        {
            int percent = PlayerKeys.VolumePercent(store.GetInt(KeyOf(bus)));
            ControlOf(bus).Show(percent);
            SetBus(bus, percent);
        }

        ShowUiSize(UiSizes.Stored(store.GetInt(PlayerKeys.UiSize)));
    }

    /// <summary>Takes the next UI size, keeps it and lays the UI out at it.</summary>
    public void CycleUiSize()
    {
        var store = context.Store;
        int next = UiSizes.Next(UiSizes.Stored(store.GetInt(PlayerKeys.UiSize)));
        store.SetInt(PlayerKeys.UiSize, next);
        ShowUiSize(next);
        store.Save();
        Click();
    }

    private void ShowUiSize(int percent)
    {
        context.Engine.Ui.UiSize = percent / 100f;
        screens.Settings.UiSizeText.Text = UiSizes.Caption(percent);
    }

    /// <summary>The player moved a volume's slider: the bus follows at once; nothing is stored until the slider lets go.</summary>
    public void VolumeChanged(VolumeBus bus)
    {
        var control = ControlOf(bus);
        control.ShowPercent();
        SetBus(bus, control.Percent);
    }

    /// <summary>The slider let go: the volume is stored (once a drag, not every frame of it), and the effects give a click at their new level.</summary>
    public void VolumeReleased(VolumeBus bus)
    {
        var store = context.Store;
        int stored = PlayerKeys.StoredVolume(ControlOf(bus).Percent);
        if (store.GetInt(KeyOf(bus)) != stored)
        {
            store.SetInt(KeyOf(bus), stored);
            store.Save();
        }

        if (bus == VolumeBus.Effects)
        {
            sounds.Button.Play();
        }
    }

    public void ToggleSetting()
    {
        var theme = screens.StartMenu.Theme;
        bool closed = theme.ActiveInHierarchy;
        screens.Settings.SetShown(closed);
        theme.SetActive(!closed);
        Click();
    }

    public void ToggleSound()
    {
        var store = context.Store;
        bool turnOff = store.GetInt(PlayerKeys.Sound) == 1;
        store.SetInt(PlayerKeys.Sound, turnOff ? -1 : 1);
        ShowSwitch(screens.Settings.Sound, screens.Pause.Sound, turnOff ? SpriteNames.SoundOff : SpriteNames.SoundOn);
        context.Engine.Audio.MasterVolume = turnOff ? 0f : 1f;
        store.Save();
        Click();
    }

    public void ToggleVibrate()
    {
        var store = context.Store;
        bool turnOff = store.GetInt(PlayerKeys.Vibe) == 1;
        store.SetInt(PlayerKeys.Vibe, turnOff ? -1 : 1);
        context.Services.Haptics.Enabled = !turnOff;
        ShowSwitch(screens.Settings.Vibe, screens.Pause.Vibe, turnOff ? SpriteNames.VibeOff : SpriteNames.VibeOn);
        store.Save();
        Click();
    }

    public void ToggleLight(bool from_button)
    {
        var store = context.Store;
        if (from_button)
        {
            store.SetInt(PlayerKeys.Light, store.GetInt(PlayerKeys.Light) == 1 ? -1 : 1);
            store.Save();
            Click();
        }

        bool bright = store.GetInt(PlayerKeys.Light) == -1;
        ShowPalette(screens.StartMenu.Light, bright);
        ShowPalette(screens.Pause.Light, bright);
        var panels = field.FarPanels;
        for (int i = 0; i < panels.ChildCount && i < 4; i++)
        {
            Paint(panels.GetChild(i), bright ? BrightFarPanels : DarkFarPanels);
        }

        Paint(field.BBack, bright ? BrightBack : DarkBack);
        var walls = bright ? BrightWalls : DarkWalls;
        Paint(field.BTop, walls);
        Paint(field.BBottom, walls);
        Paint(field.BLeft, walls);
        Paint(field.BRight, walls);
    }

    public void ToggleLeaderboard()
    {
        context.Services.Leaderboards.ShowLeaderboard();
        Click();
    }

    /// <summary>Turns the light a degree a frame for ten frames: the scene's light drifts after every move.</summary>
    public IEnumerator<Wait> ShiftLight() => context.Take<LightShift>().For(field);

    private static string KeyOf(VolumeBus bus) => bus == VolumeBus.Music ? PlayerKeys.MusicVolume : PlayerKeys.EffectsVolume;

    private VolumeControl ControlOf(VolumeBus bus) => bus == VolumeBus.Music ? screens.Settings.MusicVolume : screens.Settings.EffectsVolume;

    private void SetBus(VolumeBus bus, int percent)
    {
        var audio = context.Engine.Audio;
        if (bus == VolumeBus.Music)
        {
            audio.MusicVolume = percent / 100f;
        }
        else
        {
            audio.EffectsVolume = percent / 100f;
        }
    }

    /// <summary>The click of an ordinary button: the selection pulse and the button sound.</summary>
    private void Click()
    {
        context.Services.Haptics.SelectionChange();
        sounds.Button.Play();
    }

    private static void ShowSwitch(GameObject button, GameObject pauseButton, string sprite)
    {
        SetFirstChildSprite(button, sprite);
        SetFirstChildSprite(pauseButton, sprite);
    }

    private static void SetFirstChildSprite(GameObject button, string sprite)
    {
        if (button.ChildCount > 0 && button.GetChild(0).GetComponent<Image>() is { } image)
        {
            image.Sprite = sprite;
        }
    }

    /// <summary>A palette switch's first icon shows the dark palette, its second the bright one.</summary>
    private static void ShowPalette(GameObject button, bool bright)
    {
        if (button.ChildCount >= 2)
        {
            button.GetChild(0).SetActive(!bright);
            button.GetChild(1).SetActive(bright);
        }
    }

    private static void Paint(GameObject surface, Color color)
    {
        if (surface.GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.Color = color;
        }
    }

    /// <summary>The light's turn by a degree a frame for 10 frames, kept for reuse: it runs at the end of every move.</summary>
    private sealed class LightShift : StepEachFrame<PlayField>
    {
        protected override int Frames => 10;

        protected override void Step(PlayField field)
        {
            var light = field.DirectionalLight;
            var e = light.EulerAngles;
            light.EulerAngles = e with { Y = e.Y + 1f };
        }
    }
}
