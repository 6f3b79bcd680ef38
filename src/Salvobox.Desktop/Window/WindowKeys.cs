using Raylib_cs;
using Salvobox.Engine.Input;

namespace Salvobox.Desktop.Window;

/// <summary>
/// The window's keys the game reads and the game's key of each, in one table for presses and holds alike:
/// a key added to the engine's <see cref="Key"/> needs one row here and nothing else in the host.
/// </summary>
public static class WindowKeys
{
    public static IReadOnlyList<(KeyboardKey Window, Key Game)> Map { get; } = Array.AsReadOnly(
    [
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.R, Key.R), (KeyboardKey.B, Key.B), (KeyboardKey.T, Key.T), (KeyboardKey.P, Key.P),
    ]);

    /// <summary>The game's key of a window key, or null when the game does not read it.</summary>
    public static Key? GameKeyOf(KeyboardKey key)
    {
        var map = Map;
        for (int i = 0; i < map.Count; i++)
        {
            if (map[i].Window == key)
            {
                return map[i].Game;
            }
        }

        return null;
    }

    /// <summary>Feeds which keys are held; Alt+Enter is the full-screen key, not the fire key.</summary>
    public static void FeedHeld(KeyboardInput keys, bool alt)
    {
        ArgumentNullException.ThrowIfNull(keys);
        Span<bool> held = stackalloc bool[KeyboardInput.KeyCount];
        var map = Map;
        for (int i = 0; i < map.Count; i++)
        {
            held[(int)map[i].Game] |= Raylib.IsKeyDown(map[i].Window);
        }

        held[(int)Key.Enter] &= !alt;
        for (int k = 0; k < held.Length; k++)
        {
            keys.SetKey((Key)k, held[k]);
        }
    }
}
