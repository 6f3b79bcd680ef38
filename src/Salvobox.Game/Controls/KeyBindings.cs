using Salvobox.Engine.Input;
using Salvobox.Engine.Storage;
using Salvobox.Game.Controller;

namespace Salvobox.Game.Controls;

/// <summary>
/// Which key does each play action, kept in the player data (a file without the keys plays on the defaults).
/// A key holds one action: binding a key that another action holds swaps the two, so no action is left
/// without a key by a rebinding. Escape, Enter, Tab and Shift find the way through the menus and are never bound.
/// </summary>
public sealed class KeyBindings
{
    public static readonly PlayAction[] Actions = Enum.GetValues<PlayAction>();

    private static readonly Key[] Defaults = [Key.Left, Key.Right, Key.Space, Key.R, Key.B, Key.T, Key.F, Key.P];

    private static readonly string[] StoreKeys =
    [
        PlayerKeys.KeyAimLeft, PlayerKeys.KeyAimRight, PlayerKeys.KeyFire, PlayerKeys.KeyRecall,
        PlayerKeys.KeyBlast, PlayerKeys.KeyTilt, PlayerKeys.KeyFastForward, PlayerKeys.KeyPause,
    ];

    private const int Unbound = -1;

    private readonly PlayContext context;

    // Each action's key as last read from the player data, and the store and its changes it was read at.
    private readonly Key?[] bound = new Key?[StoreKeys.Length];
    private PreferenceStore? readFrom;
    private int readAt;

    public KeyBindings(PlayContext context) => this.context = context;

    /// <summary>Keys that move through the menus: never bound to a play action.</summary>
    public static bool Reserved(Key key) => key is Key.Escape or Key.Enter or Key.Tab or Key.Shift;

    public static Key DefaultOf(PlayAction action) => Defaults[(int)action];

    /// <summary>The key bound to the action, or null when it has none.</summary>
    public Key? KeyOf(PlayAction action)
    {
        var store = context.Store;
        if (!ReferenceEquals(store, readFrom) || store.Changes != readAt)
        {
            // Asked many times a frame (the keys, the pad, the hints): read from the player data once it has changed.
            for (int i = 0; i < bound.Length; i++)
            {
                bound[i] = Read(store, (PlayAction)i);
            }

            readFrom = store;
            readAt = store.Changes;
        }

        return bound[(int)action];
    }

    private static Key? Read(PreferenceStore store, PlayAction action)
    {
        int stored = store.GetInt(StoreKeys[(int)action]);
        if (stored == 0)
        {
            return Defaults[(int)action];
        }

        int key = stored - 1;
        return stored == Unbound || key >= KeyboardInput.AllKeys.Length || Reserved((Key)key) ? null : (Key)key;
    }

    /// <summary>True in the frame the action's key went down.</summary>
    public bool WasPressed(KeyboardInput keys, PlayAction action) => KeyOf(action) is Key key && keys.WasPressed(key);

    /// <summary>The action the key does, or null.</summary>
    public PlayAction? ActionOf(Key key)
    {
        foreach (var action in Actions)
        {
            if (KeyOf(action) == key)
            {
                return action;
            }
        }

        return null;
    }

    /// <summary>Binds the key to the action; an action that held the key takes this action's old key. False for a reserved key.</summary>
    public bool Bind(PlayAction action, Key key)
    {
        if (Reserved(key))
        {
            return false;
        }

        var old = KeyOf(action);
        if (ActionOf(key) is PlayAction holder && holder != action)
        {
            Store(holder, old);
        }

        Store(action, key);
        context.Store.Save();
        return true;
    }

    /// <summary>Every action back on its default key.</summary>
    public void ResetToDefaults()
    {
        foreach (var action in Actions)
        {
            context.Store.SetInt(StoreKeys[(int)action], 0);
        }

        context.Store.Save();
    }

    private void Store(PlayAction action, Key? key) =>
        context.Store.SetInt(StoreKeys[(int)action], key is Key k ? (k == Defaults[(int)action] ? 0 : (int)k + 1) : Unbound);
}
