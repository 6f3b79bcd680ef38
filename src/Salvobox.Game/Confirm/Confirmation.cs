using Salvobox.Game.Content;
using Salvobox.Game.Controller;
using Salvobox.Game.Screens;
using Salvobox.Game.Speed;

namespace Salvobox.Game.Confirm;

/// <summary>
/// Asks before a step that cannot be taken back, and takes it only on the confirming press. While it asks,
/// the world stands still (a pause reason of its own), so a volley does not play on under the question.
/// </summary>
public sealed class Confirmation
{
    private readonly PlayContext context;
    private readonly ConfirmScreen screen;
    private readonly PlaySounds sounds;
    private Action? pending;

    public Confirmation(PlayContext context, ConfirmScreen screen, PlaySounds sounds)
    {
        this.context = context;
        this.screen = screen;
        this.sounds = sounds;
    }

    /// <summary>True while a question waits for its answer.</summary>
    public bool Asking => pending != null;

    /// <summary>Shows the question; <paramref name="onAccept"/> runs on the confirming press, never on a cancel.</summary>
    public void Ask(ConfirmQuestion question, Action onAccept)
    {
        pending = onAccept;
        screen.Ask(question);
        context.Speed.Pause(PauseReason.Question);
    }

    /// <summary>The confirming press: the question closes and its step is taken.</summary>
    public void Accept()
    {
        if (pending is not { } step)
        {
            return;
        }

        sounds.Button.Play();
        Close();
        step();
    }

    /// <summary>Cancel or Escape: the question closes and nothing else happens.</summary>
    public void Cancel()
    {
        if (pending == null)
        {
            return;
        }

        sounds.Button.Play();
        context.Services.Haptics.SelectionChange();
        Close();
    }

    private void Close()
    {
        pending = null;
        screen.Hide();
        context.Speed.Resume(PauseReason.Question);
    }
}
