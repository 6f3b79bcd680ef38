/*
 * Builds the key pairs once, at type initialization; DesktopHost walks them to poll held keys and
 * looks up queued presses through Of.
 */
using Raylib_cs;
using Salvobox.Engine.Input;

namespace Salvobox.Desktop;

/// <summary>The window's keys and the game's names for them: every key the game can bind or read.</summary>
public static class KeyTable
{
    public static readonly (KeyboardKey Window, Key Game)[] Pairs = Build();

    public static Key? Of(KeyboardKey window)
    {
        foreach (var (w, key) in Pairs)
        {
            if (w == window)
            {
                return key;
            }
        }

        // Keypad Enter and right Shift have no pair and would end here, so DesktopHost maps them
        // before asking.
        return null;
    }

    private static (KeyboardKey, Key)[] Build()
    {
        var pairs = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.LeftShift, Key.Shift), (KeyboardKey.Backspace, Key.Backspace),
        };
        for (var letter = KeyboardKey.A; letter <= KeyboardKey.Z; letter++)
        {
            // Letters pair by name, so one missing from Key would throw and fail the type's
            // initialization.
            pairs.Add((letter, Enum.Parse<Key>(letter.ToString())));
        }

        for (int digit = 0; digit <= 9; digit++)
        {
            // Digits pair by offset, so Key's ten digits must stay consecutive: 3 gives
            // KeyboardKey.Three and Key.D0 + 3.
            pairs.Add((KeyboardKey.Zero + digit, Key.D0 + digit));
        }

        return pairs.ToArray();
    }
}
