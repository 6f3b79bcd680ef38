using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;

namespace Salvobox.Game.Content;

/// <summary>A short message on its pill that shows for a moment and goes by itself.</summary>
public sealed class Toast : Behaviour
{
    public const float Seconds = 1.6f;

    private float left;

    /// <summary>The message's caption, a child of the toast's own always-shown object.</summary>
    public Label? Message { get; init; }

    public bool IsShowing => left > 0f;

    public void Show(string text)
    {
        if (Message == null)
        {
            return;
        }

        Message.Text = text;
        Message.Owner.SetActive(true);
        left = Seconds;
    }

    public override void OnCreate() => Message?.Owner.SetActive(false);

    /// <summary>A message of the UI: it runs out in real time, paused or not.</summary>
    public override bool RunsWhenPaused => true;

    public override void OnFrame()
    {
        if (left <= 0f)
        {
            return;
        }

        // Real time: the message goes even while the game's clock is slowed or stopped.
        left -= Clock.UnscaledDeltaTime;
        if (left <= 0f)
        {
            Message?.Owner.SetActive(false);
        }
    }
}
