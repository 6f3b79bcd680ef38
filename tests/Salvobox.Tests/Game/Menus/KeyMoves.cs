using Salvobox.Engine.Input;
using Salvobox.Game.Controls;

namespace Salvobox.Tests.Game.Menus;

/// <summary>A player at the keyboard, on top of the headless harness.</summary>
internal static class KeyMoves
{
    /// <summary>Presses and lets go of a key between two frames, then runs the frame.</summary>
    public static void Tap(this GameHarness h, Key key)
    {
        h.Engine.Keys.SetKey(key, true);
        h.Engine.Keys.SetKey(key, false);
        h.Step();
    }

    /// <summary>Holds a key down for the given number of frames, calling back after each, then lets go.</summary>
    public static void Hold(this GameHarness h, Key key, int frames, Action<int>? afterFrame = null)
    {
        h.Engine.Keys.SetKey(key, true);
        for (int i = 0; i < frames; i++)
        {
            h.Step();
            afterFrame?.Invoke(i);
        }

        h.Engine.Keys.SetKey(key, false);
        h.Step();
    }

    /// <summary>
    /// Turns the aim toward an angle as a player watching the dotted line would: holds the arrow while far
    /// off, then taps it until within a step.
    /// </summary>
    public static void AimWithArrows(this GameHarness h, float angle)
    {
        for (int guard = 0; guard < 2000; guard++)
        {
            float off = angle - h.Gm.aim_angle;
            if (MathF.Abs(off) <= KeyboardControls.KeyAimStep / 2f)
            {
                h.Engine.Keys.ReleaseAll();
                return;
            }

            var arrow = off > 0 ? Key.Right : Key.Left;
            h.Engine.Keys.SetKey(arrow == Key.Right ? Key.Left : Key.Right, false);
            if (MathF.Abs(off) > 6f)
            {
                h.Engine.Keys.SetKey(arrow, true);
                h.Step();
                continue;
            }

            h.Engine.Keys.SetKey(arrow, false);
            h.Tap(arrow);
        }

        h.Engine.Keys.ReleaseAll();

        throw new InvalidOperationException($"The arrows did not bring the aim to {angle} degrees.");
    }
}
