using Salvobox.Engine.Ui;

namespace Salvobox.Game.Controls;

/// <summary>
/// Left and right on a focused slider, from one source (the keys, or the pad's d-pad and stick): a tenth of the
/// slider's range a press, repeating while held. Each move goes through the slider as a drag's would, and the
/// slider is let go once, when the press ends or the focus leaves it, so a press is stored once however long
/// it was held.
/// </summary>
public sealed class SliderNudge
{
    /// <summary>The part of its range one press moves a slider.</summary>
    public const float StepFraction = 0.1f;

    /// <summary>Held this long, the slider starts to move on its own (as long as a held arrow waits to turn the aim).</summary>
    public const float RepeatDelay = KeyboardControls.KeyAimRepeatDelay;

    /// <summary>Seconds between two moves of a held press.</summary>
    public const float RepeatInterval = 0.1f;

    private Slider? moved;
    private int direction;
    private float heldFor;

    /// <summary>
    /// Takes this frame's left/right for <paramref name="slider"/>, the focused slider (null when a button or
    /// nothing has the focus): <paramref name="down"/> is the side held in the frame (-1, 0 or 1),
    /// <paramref name="pressed"/> the side of a press that began in it.
    /// True when a slider took the direction, so it moves no focus.
    /// </summary>
    public bool Take(Slider? slider, int down, int pressed, float realDelta)
    {
        // A press ends when its side is up, when the focus leaves its slider, or when a new press begins.
        if (moved != null && (!ReferenceEquals(moved, slider) || down == 0 || pressed != 0))
        {
            LetGo();
        }

        if (slider == null || (down == 0 && pressed == 0))
        {
            direction = 0;
            return false;
        }

        int steps = 1;
        int toward = pressed != 0 ? pressed : down;
        if (pressed == 0 && down == direction)
        {
            float before = heldFor;
            heldFor += realDelta;
            steps = Repeats(heldFor) - Repeats(before);
        }
        else
        {
            // A new press (a stick has no press of its own: leaning it, or to the other side, is one).
            direction = down;
            heldFor = 0f;
        }

        float by = toward * StepFraction * (slider.Max - slider.Min);
        for (int i = 0; i < steps; i++)
        {
            if (slider.MoveBy(by))
            {
                moved = slider;
            }
        }

        return true;
    }

    private void LetGo()
    {
        var slider = moved;
        moved = null;
        slider?.Release();
    }

    /// <summary>How many repeats a press held this long has made.</summary>
    private static int Repeats(float held) => held < RepeatDelay ? 0 : (int)((held - RepeatDelay) / RepeatInterval) + 1;
}
