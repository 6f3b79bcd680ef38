using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;
using Salvobox.Game.Content;
using static Salvobox.Game.Screens.ScreenStyle;

namespace Salvobox.Game.Screens;

/// <summary>
/// The question asked before a step that cannot be taken back (restarting a level, a large purchase): a
/// title, a line or two, and the confirm and cancel buttons, on a panel drawn like the pause's. Its backdrop
/// takes every press, so nothing below can be reached while it asks; Enter confirms and Escape cancels.
/// </summary>
public sealed class ConfirmScreen : Screen
{
    private readonly Label title;
    private readonly Label text;
    private readonly Label acceptText;

    private ConfirmScreen(GameObject background, GameObject panel, Label title, Label text, GameObject accept, Label acceptText, GameObject cancel)
        : base("confirm", [background, panel])
    {
        Panel = panel;
        this.title = title;
        this.text = text;
        this.acceptText = acceptText;
        Accept = accept;
        Cancel = cancel;
        // Only its own buttons take the focus while it asks; it opens on cancel, so a stray press spends nothing.
        Modal = true;
        SetFocusOrder(accept, cancel);
        FocusStart = cancel;
        BackButton = cancel;
    }

    public GameObject Panel { get; }

    public GameObject Accept { get; }

    public GameObject Cancel { get; }

    /// <summary>The buttons in the order a keyboard reaches them: confirm first, then cancel.</summary>
    public IReadOnlyList<GameObject> Buttons => [Accept, Cancel];

    /// <summary>True while a question is on screen.</summary>
    public bool Asking => Panel.ActiveSelf;

    public string Title => title.Text;

    public string Text => text.Text;

    public string AcceptText => acceptText.Text;

    /// <summary>Puts the question on screen.</summary>
    public void Ask(ConfirmQuestion question)
    {
        title.Text = question.Title;
        text.Text = question.Text;
        acceptText.Text = question.Accept;
        Show();
    }

    public static ConfirmScreen Build(UiBuilder ui, GameObject canvas)
    {
        var background = ui.Panel(canvas, "ConfirmBackground", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.62f), 0f);
        ui.Element(background).Stretch = true;
        ui.Element(background).BlocksInput = true;
        var panel = ui.Panel(canvas, "ConfirmPanel", new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(420f, 330f), PanelFace, 0.14f);
        var title = ui.Label(panel, "ConfirmTitle", new Vector2(0.5f, 0f), new Vector2(0f, 46f), new Vector2(380f, 52f), "", 36f);
        title.Color = Accent;
        var text = ui.Label(panel, "ConfirmText", new Vector2(0.5f, 0f), new Vector2(0f, 118f), new Vector2(380f, 76f), "", 22f);
        var accept = ui.Button(panel, "b_confirm_accept", new Vector2(0.5f, 0f), new Vector2(-96f, 214f), new Vector2(176f, 64f), Retry, text: "");
        var acceptText = accept.FindChild("b_confirm_accept_text")!.GetComponent<Label>()!;
        var cancel = ui.Button(panel, "b_confirm_cancel", new Vector2(0.5f, 0f), new Vector2(96f, 214f), new Vector2(176f, 64f), ButtonFace, text: "CANCEL");
        ui.Label(panel, "ConfirmKeys", new Vector2(0.5f, 1f), new Vector2(0f, -26f), new Vector2(380f, 28f), "Enter to confirm, Esc to cancel", 18f).Color = new Color(0.78f, 0.8f, 0.86f);
        return Hidden(new ConfirmScreen(background, panel, title, text, accept, acceptText, cancel));
    }
}
