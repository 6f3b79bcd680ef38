using System.Numerics;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;
using Salvobox.Game.Content;
using static Salvobox.Game.Screens.ScreenStyle;

namespace Salvobox.Game.Screens;

/// <summary>One level on the map: a button with its number, a line of its record, and a star for a first-try win.</summary>
public sealed class MapCell
{
    private MapCell(GameObject button, Image face, Label number, Label record, GameObject star)
    {
        Button = button;
        Face = face;
        Number = number;
        Record = record;
        Star = star;
    }

    public GameObject Button { get; }

    public Image Face { get; }

    public Label Number { get; }

    /// <summary>"best 4", "play", "locked": a word on the level's state.</summary>
    public Label Record { get; }

    public GameObject Star { get; }

    /// <summary>The level the cell shows; 0 for a cell past the last level.</summary>
    public int Level { get; set; }

    public static MapCell Build(UiBuilder ui, GameObject parent, int index, Vector2 offset, Vector2 size)
    {
        var button = ui.Button(parent, "b_map_cell" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0.5f, 0f), offset, size, ButtonFace);
        var face = button.GetComponent<Image>()!;
        var number = ui.Label(button, "MapCellNumber", new Vector2(0.5f, 0.5f), new Vector2(0f, -14f), new Vector2(size.X - 8f, 44f), "", 34f);
        var record = ui.Label(button, "MapCellRecord", new Vector2(0.5f, 0.5f), new Vector2(0f, 26f), new Vector2(size.X - 8f, 28f), "", 20f);
        var star = ui.Icon(button, "MapCellStar", SpriteNames.Star, new Vector2(1f, 0f), new Vector2(-14f, 14f), new Vector2(24f, 24f), Accent).Owner;
        return new MapCell(button, face, number, record, star);
    }
}
