using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Rendering;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Timing;
using Salvobox.Game.Content;
using Salvobox.Game.Controller;
using Salvobox.Game.Pieces;
using Salvobox.Game.Screens;
using Salvobox.Game.Themes;
using Salvobox.Game.Turn;

namespace Salvobox.Game.Board;

/// <summary>
/// The board: its stacks, their build from the level text, the advance after each move with the warning
/// and loss lines, the push-back of the second chance, the blast of the nearest rows and the splashes.
/// </summary>
public sealed class PlayBoard
{
    /// <summary>
    /// How far from a row a stack may stand and still count as on it, when a blast comes in the middle of an
    /// advance; far below the step of a stack's own move, so it only absorbs rounding.
    /// </summary>
    private const float RowTolerance = 0.001f;

    private const string SplashTemplate = "Prefabs/Splash";

    private readonly PlayContext context;
    private readonly PlayField field;
    private readonly PlaySounds sounds;
    private readonly PlayScreens screens;
    private readonly TurnMachine machine;

    // Splashes whose burst is over, hidden: a block breaks many times a volley, and each new splash object
    // (its particles, components and children) would be garbage a second later.
    private readonly Stack<GameObject> spareSplashes = new(64);

    public PlayBoard(PlayContext context, PlayField field, PlaySounds sounds, PlayScreens screens, TurnMachine machine)
    {
        this.context = context;
        this.field = field;
        this.sounds = sounds;
        this.screens = screens;
        this.machine = machine;
    }

    /// <summary>The stacks: slot = row × 10 + column, row 0 farthest from the player.</summary>
    public GameObject?[] Tiles { get; private set; } = Array.Empty<GameObject?>();

    /// <summary>Why the level could not be built, or null when the board stands.</summary>
    public string? LevelError { get; private set; }

    /// <summary>Measures the level's content, logs the measurement and returns the strength factor.</summary>
    public float Measure(string[] matrix_info, int levelId)
    {
        var measurement = LevelMeasurement.Of(matrix_info, levelId);
        context.Log.Write(measurement.LogLine);
        return measurement.StrengthFactor;
    }

    /// <summary>Builds line <paramref name="levelId"/> of the level text, or shows why it cannot be built.</summary>
    public void BuildLevel(string levelData, int levelId, int difficulty, string[] themeInfo)
    {
        var (lineNumber, line) = LevelText.LineFor(levelData, levelId);
        if (!LevelLine.TryParse(line, out var level, out var problem))
        {
            ReportLevelError(levelId, lineNumber, problem!);
            return;
        }

        float factor = Measure(level!.MatrixRows, levelId);
        Tiles = BoardBuilder.Build(context.Scene, level, levelId, difficulty, factor, themeInfo);
        ThemeColors = ThemeText.ThemeColors(themeInfo);
        KeepSparesForBreaks();
    }

    /// <summary>
    /// The level's splashes and halves, made with its board, the splashes hidden: every break throws one, so the
    /// blocks and the halves that splitting blocks leave bound how many can ever be under way, and none is made
    /// in play; each splitting block splits once, so a pair of halves for each is all a level's play can take.
    /// </summary>
    private void KeepSparesForBreaks()
    {
        int breaks = 0;
        var behaviours = context.Scene.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is BlockManager block && block.Owner.Exists)
            {
                breaks++;
            }
        }

        breaks += 2 * BreakRule.KeepHalves(context.Scene);

        while (spareSplashes.Count < breaks)
        {
            var splash = context.Scene.Instantiate(SplashTemplate, Vector3.Zero);
            splash.SetActive(false);
            spareSplashes.Push(splash);
        }
    }

    /// <summary>The colours of the theme the board was built in: the win's confetti takes them.</summary>
    public Color[] ThemeColors { get; private set; } = [];

    /// <summary>
    /// Builds a board in place of the one standing, as the level editor's preview: the stacks go and the new
    /// ones are built from the line, at a level number and a difficulty, without the measurement's log line.
    /// </summary>
    public void ShowBoard(LevelLine level, int levelId, int difficulty, string[] themeInfo)
    {
        foreach (var stack in Tiles)
        {
            if (stack != null && stack.Exists)
            {
                context.Scene.Remove(stack);
            }
        }

        LevelError = null;
        screens.Error.Owner.SetActive(false);
        float factor = LevelMeasurement.Of(level, levelId).StrengthFactor;
        Tiles = BoardBuilder.Build(context.Scene, level, levelId, difficulty, factor, themeInfo);
        ThemeColors = ThemeText.ThemeColors(themeInfo);
        KeepSparesForBreaks();
    }

    public bool AnyStackLeft()
    {
        foreach (var stack in Tiles)
        {
            if (stack != null && stack.Exists)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Starts every stack's advance of one row.</summary>
    public void Advance()
    {
        foreach (var stack in Tiles)
        {
            if (stack != null && stack.Exists)
            {
                context.Launch(ShiftStack(stack));
            }
        }
    }

    public IEnumerator<Wait> ShiftStack(GameObject stack) => context.Take<StackShift>().For(this, stack);

    /// <summary>Starts the second chance's push-back of every stack by three rows.</summary>
    public void PushBack()
    {
        foreach (var stack in Tiles)
        {
            if (stack != null && stack.Exists)
            {
                context.Start(ShiftStackUp(stack));
            }
        }
    }

    public IEnumerator<Wait> ShiftStackUp(GameObject stack)
    {
        machine.BoardMoveStarted();
        const float step = 1f / 14f;
        for (int i = 0; i < 42; i++)
        {
            if (!stack.Exists)
            {
                machine.BoardMoveEnded();
                yield break;
            }

            var p = stack.Position;
            stack.Position = p with { Z = p.Z + step };
            yield return Wait.NextFrame;
        }

        SnapToRow(stack);
        machine.BoardMoveEnded();
    }

    /// <summary>The blast: every block of the two rows nearest the player breaks with its splash.</summary>
    public void BreakBottomRows()
    {
        float nearest = 10f;
        foreach (var stack in Tiles)
        {
            if (HoldsBlocks(stack) && stack!.Position.Z < nearest)
            {
                nearest = stack.Position.Z;
            }
        }

        float limit = nearest + 2f - RowTolerance;
        foreach (var stack in Tiles)
        {
            if (!HoldsBlocks(stack) || stack!.Position.Z >= limit)
            {
                continue;
            }

            var children = stack.Children;
            for (int i = 1; i < children.Count; i++)
            {
                var piece = children[i];
                if (piece.Exists && piece.ChildCount > 0)
                {
                    piece.GetChild(0).GetComponent<BlockManager>()?.DestroyBlockWithSplash();
                }
            }
        }
    }

    /// <summary>Where the latest block broke, and its colour: the last block's place blooms at the win.</summary>
    public (Vector3 Position, Color Color)? LastBreak { get; private set; }

    public void SplashAt(Vector3 position, Color color)
    {
        LastBreak = (position, color);
        context.Services.Haptics.HeavyImpact();
        context.Launch(Splash(position, color));
    }

    public IEnumerator<Wait> Splash(Vector3 position, Color color) => context.Take<SplashBurst>().For(this, position, color);

    /// <summary>A splash object to throw its burst: one that has ended (hidden, kept for this) or a new one.</summary>
    private GameObject TakeSplash(Vector3 position)
    {
        while (spareSplashes.Count > 0)
        {
            var spare = spareSplashes.Pop();
            if (spare.Exists)
            {
                spare.Position = position;
                spare.SetActive(true);
                return spare;
            }
        }

        return context.Scene.Instantiate(SplashTemplate, position);
    }

    private void ReportLevelError(int levelId, int lineNumber, string problem)
    {
        string where = lineNumber == levelId
            ? $"Level {levelId}"
            : $"Level {levelId} (line {lineNumber} of the level text)";
        LevelError = $"{where} cannot be built: {problem}.";
        context.Log.Write(LevelError);
        Tiles = new GameObject?[BoardBuilder.BoardSlots];
        screens.StartMenu.Play.SetActive(false);
        screens.Error.Text = LevelError;
        screens.Error.Owner.SetActive(true);
    }

    /// <summary>
    /// Puts a stack exactly on its row once the board has moved: 14 single-precision steps of 1/14 miss the row
    /// by a little, which would build up over a level and let a blast reach a third row. A stack's own move
    /// in depth is kept.
    /// </summary>
    private static void SnapToRow(GameObject stack)
    {
        if (!stack.Exists)
        {
            return;
        }

        float own = stack.GetComponent<StackManager>()?.MovedZ ?? 0f;
        var p = stack.Position;
        stack.Position = p with { Z = MathF.Round(p.Z - own) + own };
    }

    /// <summary>A stack whose blocks are all gone removes itself at its next frame.</summary>
    private static bool BeingRemoved(GameObject stack) =>
        !stack.Exists || stack.GetComponent<StackManager>() is { value: <= 0 };

    private static bool HoldsBlocks(GameObject? stack) =>
        stack != null && stack.Exists && stack.ActiveInHierarchy && stack.ChildCount >= 2;

    /// <summary>
    /// One stack's step of the advance: 14 frames toward the player, then onto its row. A stack going (a blast
    /// took its blocks) neither warns nor loses; one at the loss line loses.
    /// </summary>
    private sealed class StackShift : ReusableSequence
    {
        private const int Frames = 14;
        private PlayBoard? board;
        private GameObject? stack;
        private int frame = -1;

        public StackShift For(PlayBoard owner, GameObject shifted)
        {
            board = owner;
            stack = shifted;
            frame = -1;
            return this;
        }

        public override bool MoveNext()
        {
            var b = board!;
            var s = stack!;
            if (frame == -1)
            {
                Begin(b, s);
                frame = 0;
            }

            Current = Wait.NextFrame;
            while (frame < Frames)
            {
                frame++;
                if (s.Exists)
                {
                    var p = s.Position;
                    s.Position = p with { Z = p.Z + (-1f / 14f) };
                    return true;
                }
            }

            if (frame == Frames)
            {
                frame++;
                SnapToRow(s);
                b.machine.BoardMoveEnded();
                return true;
            }

            return false;
        }

        protected override void Clear()
        {
            board = null;
            stack = null;
        }

        private static void Begin(PlayBoard b, GameObject s)
        {
            b.machine.BoardMoveStarted();
            float z = s.Position.Z;
            if (BeingRemoved(s))
            {
                // A stack that is going neither warns nor loses.
            }
            else if (z < BoardGeometry.LossLineZ)
            {
                b.field.Warnings.SetActive(false);
                b.machine.Lose();
                b.sounds.Warning.Stop();
            }
            else if (z < BoardGeometry.WarningLineZ)
            {
                b.field.Warnings.SetActive(true);
                b.sounds.Warning.Play();
            }
        }
    }

    /// <summary>A breaking block's splash: its burst of particles in the block's colour for a second, then it is put away.</summary>
    private sealed class SplashBurst : ReusableSequence
    {
        private PlayBoard? board;
        private GameObject? splash;
        private Vector3 position;
        private Color color;

        public SplashBurst For(PlayBoard owner, Vector3 at, Color tint)
        {
            board = owner;
            position = at;
            color = tint;
            splash = null;
            return this;
        }

        public override bool MoveNext()
        {
            if (splash == null)
            {
                splash = board!.TakeSplash(position);
                if (splash.GetComponent<ParticleEmitter>() is { } particles)
                {
                    particles.Color = color;
                    particles.Play();
                }

                Current = Wait.ForSeconds(1f);
                return true;
            }

            if (splash.Exists)
            {
                splash.SetActive(false);
                board!.spareSplashes.Push(splash);
            }

            return false;
        }

        protected override void Clear()
        {
            board = null;
            splash = null;
        }
    }
}
