/*
 * Makes one change at a time to a laid-out scene and checks that the very next frame shows it.
 * Build sets up a canvas, a panel and a button inside it, Apply makes the change named by the test
 * case, and the test compares the button's rectangle and the list of shown elements with those
 * from before. A separate test covers the short time after a button appears in which it ignores
 * presses.
 */
using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;

namespace Salvobox.Tests.Engine.Ui;

/// <summary>The layout runs again only on a change, so every change it reads must reach the screen.</summary>
public class LayoutChangeTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Each name is matched as text in two places, so a new one needs a case in Apply and one in
    /// the test's switch.
    /// </summary>
    public static TheoryData<string> Changes => new() { "hide panel", "show panel", "move", "resize", "window", "reparent", "add", "remove" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Layout_AfterAChange_ShowsItInTheNextFrame(string change)
    {
        var (engine, canvas, panel, button) = Build();
        // The panel has to go through a frame while hidden, or showing it would be no change for
        // the layout to notice.
        if (change == "show panel")
        {
            panel.SetActive(false);
            engine.Frame(Frame);
            Assert.DoesNotContain(button, engine.Ui.Elements);
        }

        // Rectangles are filled in by the layout, so a frame must pass before the starting one can
        // be read.
        engine.Frame(Frame);
        var before = button.Rect;
        Apply(change, engine, canvas, panel, button);
        engine.Frame(Frame);

        var shown = engine.Ui.Elements;
        switch (change)
        {
            case "hide panel":
            case "remove":
                Assert.DoesNotContain(button, shown);
                // The place is remembered from before the change, as a button no longer laid out
                // has no current position to ask about.
                Assert.Null(engine.Ui.TopControlAt(before.Center));
                break;
            case "show panel":
                Assert.Contains(button, shown);
                break;
            case "move":
                Assert.Equal(before.X + 20f, button.Rect.X, 3);
                break;
            case "resize":
                Assert.Equal(before.Width * 2f, button.Rect.Width, 3);
                break;
            // Halving both sides of the window keeps its shape and halves the scale, so the
            // button's width goes from 100 to 50 pixels.
            case "window":
                Assert.Equal(before.Width / 2f, button.Rect.Width, 3);
                break;
            case "reparent":
                // Straight under the canvas now, so the panel's offset no longer moves it.
                Assert.Equal(before.X - 100f, button.Rect.X, 3);
                break;
            case "add":
                // The object was created last under the canvas, so it comes last in the list and
                // lies on top.
                var added = shown[^1];
                Assert.Equal("Added", added.Owner.Name);
                Assert.Same(added, engine.Ui.TopControlAt(added.Rect.Center));
                break;
        }
    }

    [Fact]
    public void Button_ShownAgainAfterBeingHidden_IgnoresPressesUntilItSettles()
    {
        var (engine, _, panel, button) = Build();
        var clicks = button.Owner.GetComponent<Button>()!;
        // Half a second of frames lets the button settle after its first appearance, so that the
        // ignored press below can only come from its being shown again.
        for (int i = 0; i < 30; i++)
        {
            engine.Frame(Frame);
        }

        panel.SetActive(false);
        // Without this frame the panel would be hidden and shown between two layouts, and the
        // button would never have left the screen.
        engine.Frame(Frame);
        panel.SetActive(true);
        engine.Frame(Frame);
        Tap(engine, button.Rect.Center);
        Assert.Equal(0, clicks.ClickCount);

        for (int i = 0; i < 30; i++)
        {
            engine.Frame(Frame);
        }

        Tap(engine, button.Rect.Center);
        Assert.Equal(1, clicks.ClickCount);
    }

    /// <summary>
    /// Press and release each need a frame of their own, because the engine reads the pointer once
    /// a frame and would otherwise see only the release.
    /// </summary>
    private static void Tap(GameEngine engine, Vector2 at)
    {
        engine.Input.SetPointer(true, at);
        engine.Frame(Frame);
        engine.Input.SetPointer(false, at);
        engine.Frame(Frame);
    }

    private static void Apply(string change, GameEngine engine, GameObject canvas, GameObject panel, UiElement button)
    {
        switch (change)
        {
            case "hide panel":
                panel.SetActive(false);
                break;
            case "show panel":
                panel.SetActive(true);
                break;
            case "move":
                button.Offset += new Vector2(20f, 0f);
                break;
            case "resize":
                button.Size *= 2f;
                break;
            case "window":
                engine.ScreenSize /= 2f;
                break;
            case "reparent":
                // Without keeping the world position, the button's own offset stays as it is and
                // now counts from the canvas, which is what moves it on screen.
                button.Owner.SetParent(canvas, keepWorldPosition: false);
                break;
            case "add":
                var added = engine.Scene.CreateObject("Added", canvas);
                added.AddComponent(new UiElement { Anchor = new Vector2(0.2f, 0.8f), Size = new Vector2(40f, 40f) });
                added.AddComponent(new Button());
                break;
            case "remove":
                engine.Scene.Remove(button.Owner);
                break;
        }
    }

    private static (GameEngine Engine, GameObject Canvas, GameObject Panel, UiElement Button) Build()
    {
        // These are filled in by the callback while the engine is being created, so they are set
        // by the time the method returns them.
        GameObject canvas = null!, panel = null!;
        UiElement button = null!;
        var engine = EngineFixture.Create(scene =>
        {
            // Scene objects without UI come first, as the board's do.
            scene.CreateObject("Block");
            canvas = scene.CreateObject("Canvas");
            canvas.AddComponent(new UiElement { Stretch = true });
            panel = scene.CreateObject("Panel", canvas);
            panel.AddComponent(new UiElement { Offset = new Vector2(100f, 0f), Size = new Vector2(300f, 300f) });
            var b = scene.CreateObject("Button", panel);
            button = b.AddComponent(new UiElement { Size = new Vector2(100f, 50f) });
            b.AddComponent(new Button());
        });
        // At the reference size one layout unit is one pixel, so the test can expect a move of 20
        // units to show as exactly 20 pixels.
        engine.ScreenSize = new Vector2(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight);
        return (engine, canvas, panel, button);
    }
}
