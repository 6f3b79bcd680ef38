/*
 * Dumps the board to an indented JSON file, replacing any file already at the path. Write walks
 * tiles in slot order and records each stack's type, value, label and pieces, taking strength and
 * colour from the components on a piece's first child. Vector writes positions as arrays of three
 * numbers. The game is only read, so the output shows the board as it stands at the call, not as
 * the level text describes it.
 */
using System.Text.Json;
using Salvobox.Engine.Rendering;
using Salvobox.Engine.Storage;
using Salvobox.Engine.Ui;
using Salvobox.Game.Pieces;

namespace Salvobox.Game.Controller;

/// <summary>Writes the built board as JSON, for level designers and for checking a build by eye.</summary>
public static class BoardJson
{
    public static void Write(GameManager gm, string path)
    {
        // A pipe at the path would hold the game on the open.
        RegularFile.EnsureWritable(path);
        using var stream = File.Create(path);
        // Disposed before the stream, in reverse order of declaration, so the buffered JSON is
        // flushed while the file is still open.
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteNumber("level", gm.level_id);
        if (gm.LevelError != null)
        {
            json.WriteString("error", gm.LevelError);
        }

        json.WriteStartArray("slots");
        for (int slot = 0; slot < gm.tiles.Length; slot++)
        {
            var stack = gm.tiles[slot];
            json.WriteStartObject();
            // Written for an empty slot too, so an entry's index in the array equals its slot
            // number.
            json.WriteNumber("row", slot / LevelLine.Columns);
            json.WriteNumber("column", slot % LevelLine.Columns);
            if (stack != null && stack.GetComponent<StackManager>() is { } sm)
            {
                json.WriteString("type", sm.TypeCode);
                json.WriteNumber("value", sm.value);
                Vector(json, "position", stack.Position);
                if (sm.LabelObject is { } label)
                {
                    json.WriteStartObject("label");
                    Vector(json, "position", label.Position);
                    json.WriteString("text", label.GetComponent<Text3D>()?.Text ?? "");
                    json.WriteBoolean("shown", label.ActiveSelf);
                    json.WriteEndObject();
                }

                json.WriteStartArray("pieces");
                foreach (var piece in stack.Children)
                {
                    // The label is a child of the stack as well and must not be listed as a piece;
                    // a child without a body of its own has nothing to report.
                    if (piece == sm.LabelObject || piece.ChildCount == 0)
                    {
                        continue;
                    }

                    var body = piece.GetChild(0);
                    var block = body.GetComponent<BlockManager>();
                    json.WriteStartObject();
                    // Dropping the clone suffix gives the template path back: "Square(Clone)"
                    // becomes "Prefabs/Square".
                    json.WriteString("template", "Prefabs/" + piece.Name.Replace("(Clone)", "", StringComparison.Ordinal));
                    Vector(json, "position", piece.Position);
                    json.WriteNumber("strength", block?.strength ?? 0);
                    json.WriteString("color", (body.GetComponent<MeshRenderer>()?.Color ?? default).ToHtml());
                    json.WriteBoolean("rotate", block?.rotate ?? false);
                    json.WriteEndObject();
                }

                json.WriteEndArray();
            }

            json.WriteEndObject();
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void Vector(Utf8JsonWriter json, string name, System.Numerics.Vector3 v)
    {
        json.WriteStartArray(name);
        // Four decimals hide float noise, so 1.5099999 is written as 1.51. The writer throws on a
        // NaN or infinite coordinate.
        json.WriteNumberValue(MathF.Round(v.X, 4));
        json.WriteNumberValue(MathF.Round(v.Y, 4));
        json.WriteNumberValue(MathF.Round(v.Z, 4));
        json.WriteEndArray();
    }
}
