using System.Globalization;
using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Rendering;
using Salvobox.Engine.Scene;
using Salvobox.Game.Controller;
using Salvobox.Game.Pieces;
using Salvobox.Game.Themes;

namespace Salvobox.Game.Board;

/// <summary>Measuring a level and building its board of stacks. All strength arithmetic is single precision.</summary>
public static class BoardBuilder
{
    public const int BoardSlots = BoardGeometry.Slots;

    /// <summary>Pieces a stack holds at most: a count of 9 builds five.</summary>
    public const int MaxPieces = 5;

    /// <summary>
    /// The strongest piece the build makes: with every cell holding a full stack of them, the sum of the whole
    /// board still fits a 32-bit integer, so no stack value wraps round however large a multiplier is.
    /// </summary>
    public const int MaxPieceStrength = int.MaxValue / (BoardSlots * MaxPieces);

    /// <summary>Base strength of a single piece for this level, in the order of operations the levels were tuned with.</summary>
    public static float BaseStrength(float factor, int multiplier, int level, int difficulty)
    {
        float a = multiplier * 0.1f;
        float levelStep = level * 0.001f;
        float b = 1f + levelStep;
        float c = a * b;
        float d = c * difficulty;
        float e = d / 10000f;
        return factor * e;
    }

    /// <summary>Builds the stacks of a level line with the given strength factor and starts the moving ones.</summary>
    public static GameObject?[] Build(GameScene scene, LevelLine level, int levelId, int difficulty, float factor, string[] themeInfo)
    {
        float single = BaseStrength(factor, level.Multiplier, levelId, difficulty);
        float @double = single + single;
        var colors = ThemeText.ThemeColors(themeInfo);

        var tiles = new GameObject?[BoardSlots];
        for (int r = 0; r < LevelLine.Rows; r++)
        {
            var cells = level.MatrixRows[r].Split(',');
            for (int c = 0; c < LevelLine.Columns; c++)
            {
                tiles[BoardGeometry.Slot(r, c)] = BuildCell(scene, cells[c], r, c, levelId, single, @double, colors);
            }
        }

        for (int slot = 0; slot < BoardSlots; slot++)
        {
            var stack = tiles[slot]?.GetComponent<StackManager>();
            int direction = stack == null ? 0 : CellTypes.DirectionOf(stack.Cell, stack.Kind);
            if (direction != 0)
            {
                stack!.MovingStackTrigger(direction);
            }
        }

        return tiles;
    }

    private static GameObject BuildCell(GameScene scene, string code, int r, int c, int levelId, float single, float @double, Color[] colors)
    {
        char t = code[0];
        int n = code[1] - '0';
        int x = BoardGeometry.CellX(c);
        int z = BoardGeometry.CellZ(r);
        var stackObject = scene.Instantiate("Prefabs/BlockHolder", new Vector3(x, 0, z));
        var stack = stackObject.GetComponent<StackManager>()!;
        stack.x = x;
        stack.y = z;
        var label = stack.LabelObject!;

        var type = CellTypes.Of(t);
        if (type?.Shape == null)
        {
            label.SetActive(false);
            stack.Cell = t;
            return stackObject;
        }

        var shape = type.Shape(levelId);
        if (shape.StackDz != 0)
        {
            stackObject.Position = new Vector3(x, 0, z + shape.StackDz);
        }

        if (type.Count != null)
        {
            n = type.Count(n);
        }

        int sum = 0;
        int pieces = 0;
        for (int h = 0; h <= n; h += 2)
        {
            var piece = scene.Instantiate(shape.Template, new Vector3(x + shape.PieceDx, 0.25f * h, z + shape.PieceDz), stackObject);
            var body = piece.GetChild(0);
            var block = body.GetComponent<BlockManager>()!;
            var color = colors[ThemeText.ColorIndexAt(pieces)];
            block.initial_color = color;
            body.GetComponent<MeshRenderer>()!.Color = color;
            if (shape.Turns)
            {
                block.rotate = true;
            }

            int strength = Math.Clamp((int)(h == 0 || h + 1 > n ? single : @double), 1, MaxPieceStrength);
            block.strength = strength;
            block.Breaks = type.Break;
            sum += type.Break.Hits(strength);
            pieces++;
        }

        var text = label.GetComponent<Engine.Ui.Text3D>()!;
        text.Text = sum.ToString(CultureInfo.InvariantCulture);
        text.MaxWidth = shape.LabelWidth;
        label.SetActive(true);
        var p = label.Position;
        label.Position = new Vector3(p.X + type.LabelX + shape.LabelX, StackManager.LabelLift + StackManager.PiecePitch * pieces, p.Z + type.LabelZ + shape.LabelZ);
        stack.PieceCornerFromLabel = new Vector2(x + shape.PieceDx - label.Position.X, z + shape.PieceDz - label.Position.Z);
        stack.value = sum;
        stack.Cell = t;
        stack.Kind = shape.Kind;
        return stackObject;
    }
}
