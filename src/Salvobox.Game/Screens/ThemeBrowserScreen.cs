using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;
using Salvobox.Game.Content;
using Salvobox.Game.Controller;
using Salvobox.Game.Wallet;
using static Salvobox.Game.Screens.ScreenStyle;

namespace Salvobox.Game.Screens;

/// <summary>The theme browser: back, previous, next, the theme's name and its select or buy button.</summary>
public sealed class ThemeBrowserScreen : Screen
{
    private ThemeBrowserScreen(Label name, GameObject previous, GameObject next, GameObject select, GameObject check, GameObject inUse, GameObject star, Label price, GameObject back)
        : base("theme browser", [name.Owner, previous, next, select, back])
    {
        InUse = inUse;
        ThemeName = name;
        Previous = previous;
        Next = next;
        Select = select;
        Check = check;
        Star = star;
        Price = price;
        Back = back;
        Modal = true;
        BackButton = back;
        FocusStart = next;
        SetFocusOrder(previous, select, next, back);
    }

    public Label ThemeName { get; }

    public GameObject Previous { get; }

    public GameObject Next { get; }

    /// <summary>Selects an owned theme, or buys the one shown.</summary>
    public GameObject Select { get; }

    /// <summary>The tick on the select button: the theme shown is owned, and not the one in use.</summary>
    public GameObject Check { get; }

    /// <summary>"IN USE" on the select button: the theme shown is the one the game is in.</summary>
    public GameObject InUse { get; }

    /// <summary>The gem on the select button, shown with the price on a theme not owned yet.</summary>
    public GameObject Star { get; }

    public Label Price { get; }

    public GameObject Back { get; }

    /// <summary>Shows "IN USE" for the theme in use, the tick for another owned theme, or the gem and the price for one to buy.</summary>
    public void ShowMark(ThemeMark mark)
    {
        Star.SetActive(mark == ThemeMark.ForSale);
        Price.Owner.SetActive(mark == ThemeMark.ForSale);
        Check.SetActive(mark == ThemeMark.Owned);
        InUse.SetActive(mark == ThemeMark.InUse);
    }

    public static ThemeBrowserScreen Build(UiBuilder ui, GameObject canvas)
    {
        var name = ui.Caption(canvas, "l_theme_name", new Vector2(0.5f, 1f), new Vector2(0f, -372f), new Vector2(300f, 60f), "", 38f, PanelFace);
        var previous = ui.Button(canvas, "b_theme_previous", new Vector2(0.5f, 1f), new Vector2(-156f, -270f), new Vector2(84f, 84f), ButtonFace, SpriteNames.ArrowLeft, circle: true);
        var next = ui.Button(canvas, "b_theme_next", new Vector2(0.5f, 1f), new Vector2(156f, -270f), new Vector2(84f, 84f), ButtonFace, SpriteNames.ArrowRight, circle: true);
        var select = ui.Button(canvas, "b_theme_select", new Vector2(0.5f, 1f), new Vector2(0f, -270f), new Vector2(200f, 84f), Play);
        var check = ui.Icon(select, "img_theme_check", SpriteNames.Check, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(54f, 54f), Color.White).Owner;
        var inUse = ui.Label(select, "l_theme_in_use", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180f, 50f), "IN USE", 30f).Owner;
        var star = ui.Icon(select, "img_theme_star", SpriteNames.Gem, new Vector2(0.5f, 0.5f), new Vector2(-44f, 0f), new Vector2(40f, 40f), GemBlue).Owner;
        var price = ui.Label(select, "l_theme_value", new Vector2(0.5f, 0.5f), new Vector2(22f, 0f), new Vector2(100f, 50f), NumberText.Of(GemWallet.ThemePrice), 34f);
        // The price shows only on a theme the player does not own yet.
        select.AddComponent(new PriceTag { Price = () => price.Owner.ActiveSelf ? GemWallet.ThemePrice : 0 });
        var back = ui.Button(canvas, "b_theme_back", new Vector2(0f, 0f), new Vector2(52f, 56f), new Vector2(64f, 64f), ButtonFace, SpriteNames.Back);
        return Hidden(new ThemeBrowserScreen(name, previous, next, select, check, inUse, star, price, back));
    }
}
