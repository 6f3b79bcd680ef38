using Salvobox.Engine.Input;
using Salvobox.Game.Content;
using Salvobox.Game.Screens;

namespace Salvobox.Game.Controls;

/// <summary>
/// The controls screen: opened from the settings or the pause, it lists each play action with its key;
/// pressing a row waits for the next key and binds it (Escape takes the wait back, and always goes back).
/// </summary>
public sealed class ControlsPanel
{
    private readonly ControlsScreen screen;
    private readonly PlaySounds sounds;
    private readonly KeyBindings bindings;
    private string? refused;

    public ControlsPanel(PlayScreens screens, PlaySounds sounds, KeyBindings bindings)
    {
        screen = screens.Controls;
        this.sounds = sounds;
        this.bindings = bindings;
    }

    /// <summary>The action waiting for its new key, or null.</summary>
    public PlayAction? Listening { get; private set; }

    public bool IsOpen => screen.IsShown;

    public void Open()
    {
        Click();
        Listening = null;
        refused = null;
        screen.Show();
        ShowBindings();
    }

    public void Close()
    {
        Click();
        Listening = null;
        screen.Hide();
    }

    /// <summary>Back: takes a wait for a key back, or closes the screen.</summary>
    public void Back()
    {
        if (Listening != null)
        {
            Click();
            Listening = null;
            ShowBindings();
            return;
        }

        Close();
    }

    /// <summary>The next key pressed is bound to the action.</summary>
    public void Listen(PlayAction action)
    {
        Click();
        Listening = action;
        refused = null;
        ShowBindings();
    }

    public void ResetToDefaults()
    {
        Click();
        bindings.ResetToDefaults();
        Listening = null;
        refused = null;
        ShowBindings();
    }

    /// <summary>While an action waits, takes this frame's key for it; true when the key was taken (nothing else sees it).</summary>
    public bool TakeKey(KeyboardInput keys)
    {
        if (Listening is not PlayAction action || !IsOpen || !keys.TryGetPressed(out var key))
        {
            return false;
        }

        if (key == Key.Escape)
        {
            Back();
            return true;
        }

        if (!bindings.Bind(action, key))
        {
            refused = ControlNames.Of(key) + " moves through the menus: choose another key";
            ShowBindings();
            return true;
        }

        Click();
        Listening = null;
        refused = null;
        ShowBindings();
        return true;
    }

    /// <summary>Writes every row's key, and the line under them.</summary>
    public void ShowBindings()
    {
        for (int i = 0; i < screen.RowLabels.Count; i++)
        {
            var action = (PlayAction)i;
            string key = Listening == action ? "press a key" : ControlNames.Of(bindings.KeyOf(action));
            screen.RowLabels[i].Text = ControlNames.Of(action) + ":  " + key;
        }

        screen.Footer.Text = refused
            ?? (Listening != null ? "Press the new key, or Esc to keep the old one" : "Choose an action, then press its new key");
    }

    private void Click() => sounds.Button.Play();
}
