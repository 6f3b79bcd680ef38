/*
 * Turns a parsed level line into the stacks of the board. BuildBoard measures the level, turns the
 * resulting factor into the strength of a single piece, and fills tiles row by row through
 * BuildCell, which asks BlockTemplates.Choose what to build. A last pass sets the moving stacks
 * off once the slots are filled. The level number, the user difficulty and the theme must be set
 * beforehand, because they steer shapes, strengths and colours.
 */
using System.Globalization;
using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Rendering;
using Salvobox.Game.Pieces;

namespace Salvobox.Game.Controller;

/// <summary>Measuring a level and building its board of stacks. All strength arithmetic is single precision.</summary>
public sealed partial class GameManager
{
    public const int BoardSlots = LevelLine.Rows * LevelLine.Columns;

    /// <summary>
    /// Counts the level's content, logs the measurement and returns the strength factor: 1 below level 16,
    /// otherwise 6 over the mean strength of the (at most 32) counted blocks.
    /// </summary>
    public float game_difficulty_analysis(string[] matrix_info)
    {
        int blocks = 0, bomb = 0, metal = 0, ball = 0, blast = 0, split = 0, net = 0;
        float total = 0f;
        for (int r = 0; r < LevelLine.Rows; r++)
        {
            // A row needs at least Columns cells of two characters or more; a shorter one throws
            // an index error below.
            var cells = matrix_info[r].Split(',');
            for (int c = 0; c < LevelLine.Columns; c++)
            {
                char t = cells[c][0];
                int n = cells[c][1] - '0';
                // The digit alone decides what counts as a block, whatever the type character, so
                // a cell with digit 0 leaves both sums as they are.
                if (n >= 1)
                {
                    blocks++;
                    total += n;
                }

                switch (t)
                {
                    case '8':
                        bomb++;
                        break;
                    case '9':
                        metal++;
                        // Comes on top of the n added above, so a '9' cell weighs three times its
                        // digit: "93" adds 9.
                        total += 2 * n;
                        break;
                    case '2':
                    case '3':
                        {
                            // A '2' or '3' cell with digit 5 weighs 5 + 1.5 = 6.5 in all; a '4' or
                            // '5' cell with the same digit weighs 6.
                            float extra = n * 0.3f;
                            total += extra;
                            break;
                        }

                    case '4':
                    case '5':
                        {
                            float extra = n * 0.2f;
                            total += extra;
                            break;
                        }

                    case 'b':
                        ball++;
                        break;
                    case 'z':
                    case 'l':
                    case 'x':
                        blast++;
                        break;
                    case 't':
                        split++;
                        break;
                    case 'n':
                        net++;
                        break;
                }
            }
        }

        // Floating-point division, so a level without blocks logs NaN here instead of throwing.
        float perBlock = total / blocks;
        Scene.Engine.Log.Write(
            "Difficulty_analysis: #blocks: " + Int(blocks) +
            " TotalStrength: " + Float(total) +
            " Strength/block: " + Float(perBlock) +
            " bomb: " + Int(bomb) +
            " metal: " + Int(metal) +
            " ball: " + Int(ball) +
            "blast: " + Int(blast) +
            " split: " + Int(split) +
            " net: " + Int(net));

        if (level_id < 16)
        {
            return 1f;
        }

        // Only the divisor is capped, while total still covers every block. Forty plain blocks of
        // 3 give 120 / 32 = 3.75 and a factor of 1.6, where dividing by 40 would give 2.
        float mean = total / Math.Min(blocks, 32);
        float factor = 6f / mean;
        // A level with no counted block has no mean strength; it keeps the strengths as written.
        return float.IsFinite(factor) ? factor : 1f;
    }

    /// <summary>Base strength of a single piece for this level, in the order of operations the levels were tuned with.</summary>
    public static float BaseStrength(float factor, int multiplier, int level, int difficulty)
    {
        // Factor 1, multiplier 100, level 10 and difficulty 8000 give 10 * 1.01 * 8000 / 10000 =
        // 8.08. Regrouping the steps can change the last bit, which BuildCell's cut to int can
        // turn into a whole point.
        float a = multiplier * 0.1f;
        float levelStep = level * 0.001f;
        float b = 1f + levelStep;
        float c = a * b;
        float d = c * difficulty;
        float e = d / 10000f;
        return factor * e;
    }

    private void BuildBoard(LevelLine level)
    {
        float factor = game_difficulty_analysis(level.MatrixRows);
        float single = BaseStrength(factor, level.Multiplier, level_id, this_level_user_difficulty);
        float @double = single + single;

        var colors = ThemeColors(theme_info);

        tiles = new Engine.Scene.GameObject?[BoardSlots];
        for (int r = 0; r < LevelLine.Rows; r++)
        {
            var cells = level.MatrixRows[r].Split(',');
            for (int c = 0; c < LevelLine.Columns; c++)
            {
                tiles[r * LevelLine.Columns + c] = BuildCell(cells[c], r, c, single, @double, colors);
            }
        }

        for (int slot = 0; slot < BoardSlots; slot++)
        {
            var stack = tiles[slot]?.GetComponent<StackManager>();
            // Goes by the type BuildCell stored, not by the cell code: rectangles carry "hl" or
            // "hv" and get 0, while an 'h' cell that built a square still has "h" and moves.
            int direction = stack?.type switch
            {
                "v" => 1,
                "V" => 2,
                "h" => 3,
                "H" => 4,
                _ => 0,
            };
            if (direction != 0)
            {
                stack!.MovingStackTrigger(direction);
            }
        }
    }

    private Engine.Scene.GameObject BuildCell(string code, int r, int c, float single, float @double, Color[] colors)
    {
        char t = code[0];
        int n = code[1] - '0';
        var stackObject = Scene.Instantiate("Prefabs/BlockHolder", new Vector3(c - 5, 0, 6 - r));
        var stack = stackObject.GetComponent<StackManager>()!;
        // x and y keep the cell's own place, y holding world z, even when StackZ shifts the object
        // further down.
        stack.x = c - 5;
        stack.y = 6 - r;
        var label = stackObject.FindChild("l_num")!;

        var choice = BlockTemplates.Choose(t, level_id, c, r, n);
        if (choice == null)
        {
            // The holder is returned even though nothing stands on it, so the slot is not null and
            // still tells its type character.
            label.SetActive(false);
            stack.type = t.ToString();
            return stackObject;
        }

        var pick = choice.Value;
        if (pick.StackZ is float stackZ)
        {
            stackObject.Position = new Vector3(c - 5, 0, stackZ);
        }

        if (pick.Count is int count)
        {
            n = count;
        }

        int sum = 0;
        int pieces = 0;
        // Each step covers two units of the count: 4 and 5 both build three pieces, at h 0, 2 and
        // 4, and a count of 0 still builds one.
        for (int h = 0; h <= n; h += 2)
        {
            var piece = Scene.Instantiate(pick.Template, new Vector3(pick.X, 0.25f * h, pick.Z), stackObject);
            var body = piece.GetChild(0);
            var block = body.GetComponent<BlockManager>()!;
            // Counts up to 9 make at most five pieces, so colors needs entries 0 to 4.
            var color = pieces >= 1 && pieces <= 4 ? colors[pieces] : colors[0];
            block.initial_color = color;
            body.GetComponent<MeshRenderer>()!.Color = color;
            if (pick.Template == "Prefabs/Hexagon")
            {
                block.rotate = true;
            }

            // The bottom piece, and the top one of an even count, take the single strength and the
            // others the double, so the stack holds about n singles: 1 + 2 + 1 for 4, 1 + 2 + 2
            // for 5. The cast drops the fraction piece by piece, before the sum: a single of 10.6
            // with n = 3 gives 10 + 21 = 31.
            int strength = (int)(h == 0 || h + 1 > n ? single : @double);
            block.strength = strength;
            sum += strength;
            pieces++;
        }

        var text = label.GetComponent<Engine.Ui.Text3D>()!;
        text.Text = sum.ToString(CultureInfo.InvariantCulture);
        label.SetActive(true);
        var p = label.Position;
        // Pieces stand 0.5 apart in y, so the label sits just above the level where the next one
        // would start: 1.51 for three pieces.
        label.Position = new Vector3(p.X + pick.LabelX, 0.01f + 0.5f * pieces, p.Z + pick.LabelZ);
        stack.value = sum;
        stack.type = pick.Type ?? t.ToString();
        return stackObject;
    }

    private static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The invariant culture keeps the decimal point the same in the log whatever the system's
    /// language.
    /// </summary>
    private static string Float(float v) => v.ToString("G7", CultureInfo.InvariantCulture);
}
