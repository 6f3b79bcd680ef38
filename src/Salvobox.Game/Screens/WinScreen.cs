/*
 * Build makes the one button, and the private constructor hands it to the base screen and keeps it
 * as Next.
 */
using System.Numerics;
using Salvobox.Engine.Scene;
using Salvobox.Game.Content;

namespace Salvobox.Game.Screens;

/// <summary>The level won: the button to the next level.</summary>
public sealed class WinScreen : Screen
{
    private WinScreen(GameObject next)
        : base("win", [next])
    {
        Next = next;
        Modal = true;
    }

    public GameObject Next { get; }

    /// <summary>
    /// The zero offset leaves placement to the anchor: mid-width, 72 percent down the canvas.
    /// </summary>
    public static WinScreen Build(UiBuilder ui, GameObject canvas) =>
        Hidden(new WinScreen(ui.Button(canvas, "b_next", new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(280f, 84f), ScreenStyle.Play, SpriteNames.Next, text: "NEXT LEVEL")));
}
