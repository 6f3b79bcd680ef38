/*
 * Flips the player's switches for sound, vibration and palette, stored as 1 or -1, and applies
 * each to the engine, the haptics or the scene. A press writes the store, puts the new state into
 * effect, then ends in or passes through Click for feedback. ToggleLight also runs without a
 * press, repainting the scene from the stored palette, and shift_light is a sequence stepped once
 * a frame.
 */
using Salvobox.Engine;
using Salvobox.Engine.Rendering;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Timing;

namespace Salvobox.Game.Controller;

/// <summary>The settings panel, the sound and vibration switches, the box palette and the turning light.</summary>
public sealed partial class GameManager
{
    public static readonly Color DarkFarPanels = new(0f, 0f, 0f, 1f);
    public static readonly Color BrightFarPanels = new(0.95f, 0.95f, 0.95f, 1f);
    public static readonly Color DarkBack = new(46f / 255f, 46f / 255f, 46f / 255f, 1f);
    public static readonly Color BrightBack = new(96f / 255f, 96f / 255f, 96f / 255f, 1f);
    public static readonly Color DarkWalls = new(79f / 255f, 79f / 255f, 79f / 255f, 1f);
    public static readonly Color BrightWalls = new(1f, 1f, 1f, 1f);

    public void ToggleSetting()
    {
        // The theme button shows only while the panel is closed, so its visibility is the panel's
        // state; it is read before either is changed.
        bool closed = b_theme?.ActiveInHierarchy == true;
        screens?.Settings.SetShown(closed);
        b_theme?.SetActive(!closed);
        Click();
    }

    public void ToggleSound()
    {
        // Only 1 counts as on: 1 becomes -1, and a value of 0 or -1 becomes 1.
        bool turnOff = Store.GetInt(PlayerKeys.Sound) == 1;
        Store.SetInt(PlayerKeys.Sound, turnOff ? -1 : 1);
        SetFirstChildSprite(b_sound, turnOff ? img_soundOff : img_soundOn);
        Scene.Engine.Audio.MasterVolume = turnOff ? 0f : 1f;
        Store.Save();
        Click();
    }

    public void ToggleVibrate()
    {
        bool turnOff = Store.GetInt(PlayerKeys.Vibe) == 1;
        Store.SetInt(PlayerKeys.Vibe, turnOff ? -1 : 1);
        // Set before Click, so the pulse of this press already follows the new setting.
        Services.Haptics.Enabled = !turnOff;
        SetFirstChildSprite(b_vibe, turnOff ? img_vibeOff : img_vibeOn);
        Store.Save();
        Click();
    }

    /// <summary>
    /// With from_button false nothing is stored or clicked; the saved palette is only applied.
    /// </summary>
    public void ToggleLight(bool from_button)
    {
        if (from_button)
        {
            Store.SetInt(PlayerKeys.Light, Store.GetInt(PlayerKeys.Light) == 1 ? -1 : 1);
            Store.Save();
            Click();
        }

        // Only -1 is bright, so 0 paints dark just as 1 does.
        bool bright = Store.GetInt(PlayerKeys.Light) == -1;
        if (b_light != null && b_light.ChildCount >= 2)
        {
            b_light.GetChild(0).SetActive(!bright);
            b_light.GetChild(1).SetActive(bright);
        }

        if (FarPanels != null)
        {
            for (int i = 0; i < FarPanels.ChildCount && i < 4; i++)
            {
                Paint(FarPanels.GetChild(i), bright ? BrightFarPanels : DarkFarPanels);
            }
        }

        Paint(BBack, bright ? BrightBack : DarkBack);
        var walls = bright ? BrightWalls : DarkWalls;
        Paint(BTop, walls);
        Paint(BBottom, walls);
        Paint(BLeft, walls);
        Paint(BRight, walls);
    }

    /// <summary>Turns the light a degree a frame for ten frames: the scene's light drifts after every move.</summary>
    public IEnumerator<Wait> shift_light()
    {
        for (int i = 0; i < 10; i++)
        {
            if (DirectionalLight != null)
            {
                // Adds to the angle as it stands, so runs accumulate: ten steps from 30 degrees
                // end at 40.
                var e = DirectionalLight.EulerAngles;
                DirectionalLight.EulerAngles = e with { Y = e.Y + 1f };
            }

            yield return Wait.NextFrame;
        }
    }

    /// <summary>The click of an ordinary button: the selection pulse and the button sound.</summary>
    private void Click()
    {
        Services.Haptics.SelectionChange();
        s_button?.Play();
    }

    /// <summary>
    /// A missing surface, or one without a renderer, is passed over.
    /// </summary>
    private static void Paint(GameObject? surface, Color color)
    {
        if (surface?.GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.Color = color;
        }
    }
}
