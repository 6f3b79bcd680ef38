using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Rendering;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Timing;
using Salvobox.Engine.Ui;
using Salvobox.Game.Content;
using Salvobox.Game.Controller;

namespace Salvobox.Game.Pieces;

/// <summary>
/// One board cell's stack: its value label, its removal when spent, its back-and-forth move, the flash of
/// its blocks on a hit and its sinking when a block breaks. Children: the label "l_num", then the block
/// pieces, lowest first.
/// </summary>
public sealed class StackManager : Behaviour
{
    // Board coordinates from the build; the stack's position may move away from them.
    public int x = -1;
    public int y = -1;
    public int initial_x = -1;
    public int initial_y = -1;
    public int color = -1;
    /// <summary>The cell's type character, as the level writes it.</summary>
    public char Cell = '0';

    /// <summary>A stack of its own cell, or of rectangles that cover two cells (which stay put).</summary>
    public StackKind Kind;
    public int value;
    public bool empty;
    public int step;
    public bool rotate = true;
    public int move_time = 120;

    /// <summary>How far the stack's own back-and-forth move has taken it in z from its row, counted exactly.</summary>
    public float MovedZ;

    /// <summary>
    /// The label's height under which the stack is spent: it stands 0.5 above the balls' level for each level
    /// of blocks the stack was built with, and the stack sinks 0.5 each time a level is broken away.
    /// </summary>
    public const float SpentHeight = 0.2f;

    /// <summary>The height between one level of blocks and the next.</summary>
    public const float PiecePitch = 0.5f;

    /// <summary>How far the label stands above the top of the level it counts (the builder places it so).</summary>
    public const float LabelLift = 0.01f;

    private Text3D? label;
    private int shownValue = int.MinValue;
    private Mesh? printedOn;
    private GameScene? scene;
    private GameClock? clock;
    private Color printedFace;
    private bool printedTurning;
    private int printedDigits = -1;
    private Vector2 printedCorner;

    // The top piece's body and its components as last looked up: components are only ever added, so a body's
    // first block and renderer, once found, stay its own and need not be looked up every frame.
    private GameObject? topBody;
    private BlockManager? topBlock;
    private MeshRenderer? topRenderer;
    private bool topFound;
    private int topFoundAt = -1;
    // Colour changes of the stack's blocks, counted on, and the count as of the last look at the top face: while
    // neither it nor the tree has moved and the number stands, the face is as it was.
    private int recolours;
    private int recoloursSeen = -1;

    // The pieces a hit flashes (those standing with a block body and its renderer, in the stack's order), as
    // last found: looked for again only when the scene's tree has changed since, as the top piece is.
    private readonly List<Flashed> flashed = new(8);
    private int flashedAt = -1;

    // The scene's owner of every hit's flash, asked for when the stack is made.
    private StackFlashes? flashes;

    /// <summary>
    /// From the label to the far-left corner of the top piece's cell, in x and z: the number is printed on
    /// that piece's top face. The builder sets it; a stack made otherwise has its label at the cell's centre.
    /// </summary>
    public Vector2 PieceCornerFromLabel { get; set; } = new(-0.5f, 0.5f);

    /// <summary>How much of a hit's short shake is left, 1 just after the hit, 0 when still: drawn only, it moves nothing.</summary>
    public float Shake { get; private set; }

    /// <summary>How long a hit's shake lasts, in seconds of game time.</summary>
    public const float ShakeSeconds = 0.22f;

    /// <summary>The value label "l_num", found once when the stack is made.</summary>
    public GameObject? LabelObject { get; private set; }

    /// <summary>The stack's type as level designers write it: the cell character, or "hl" and "hv" for the rectangles.</summary>
    public string TypeCode => Kind.Code(Cell);

    public override void OnCreate()
    {
        scene = Scene;
        clock = Clock;
        LabelObject = Owner.FindChild("l_num");
        label = LabelObject?.GetComponent<Text3D>();
        flashes = scene.Owned<StackFlashes>();
    }

    public override void OnFrame()
    {
        var labelObject = LabelObject;
        if (Shake > 0f)
        {
            Shake = MathF.Max(0f, Shake - clock!.DeltaTime / ShakeSeconds);
        }

        if (label != null)
        {
            bool changed = shownValue != value;
            if (changed)
            {
                shownValue = value;
                label.Text = NumberText.Of(value);
            }

            PrintOnTopFace(changed);
        }

        if (value <= 0)
        {
            Scene.Remove(Owner);
            return;
        }

        // A stack that has sunk once for every block it had is spent, whatever its value says.
        if (labelObject != null && labelObject.Position.Y < SpentHeight)
        {
            Scene.Remove(Owner);
        }
    }

    /// <summary>
    /// Lays the number out on the top block's face: as large as the face allows for its digits, in the ink
    /// that reads on the block's colour. Done again only when the number, the top shape or its colour changes.
    /// </summary>
    private void PrintOnTopFace(bool textChanged)
    {
        // The top piece is looked for again only when the scene's tree has changed since it was last found; a
        // renderer keeps its mesh, so with the same top and no block recoloured the face needs no look (most
        // frames of most stacks end here, without going to the top block or its renderer).
        int structure = scene!.StructureVersion;
        if (!textChanged && structure == topFoundAt && recolours == recoloursSeen)
        {
            return;
        }

        recoloursSeen = recolours;
        if (structure != topFoundAt)
        {
            topFound = FindTop();
            topFoundAt = structure;
        }

        if (!topFound)
        {
            return;
        }

        var block = topBlock!;
        var renderer = topRenderer!;
        var mesh = renderer.Mesh;
        var face = mesh == Shapes.HalfLeft || mesh == Shapes.HalfRight ? Shapes.Square : mesh;
        if (!textChanged && face == printedOn && block.initial_color == printedFace)
        {
            return;
        }

        // A new number of as many digits on the same face keeps its layout and ink: a hit changes only the text.
        int digits = label!.Text.Length;
        if (face == printedOn && block.initial_color == printedFace && block.rotate == printedTurning && digits == printedDigits
            && PieceCornerFromLabel == printedCorner)
        {
            return;
        }

        printedOn = face;
        printedFace = block.initial_color;
        printedTurning = block.rotate;
        printedDigits = digits;
        printedCorner = PieceCornerFromLabel;
        var layout = NumberFace.Fit(face, block.rotate, digits);
        label.Size = layout.Size;
        label.MaxWidth = layout.Width;
        label.MaxHeight = layout.MostHeight;
        label.Face = printedFace;
        label.Color = NumberFace.Ink(printedFace);
        label.FaceOffset = new Vector3(
            PieceCornerFromLabel.X + layout.Centre.X,
            Shapes.BlockHeight - PiecePitch - LabelLift + NumberFace.Lift,
            PieceCornerFromLabel.Y + layout.Centre.Y);
    }

    /// <summary>The highest piece standing with a block body: its block and renderer; false when there is none.</summary>
    private bool FindTop()
    {
        var owner = Owner;
        for (int i = owner.ChildCount - 1; i >= 0; i--)
        {
            var piece = owner.GetChild(i);
            if (piece == LabelObject || !piece.Exists || piece.ChildCount == 0)
            {
                continue;
            }

            var body = piece.GetChild(0);
            if (body != topBody)
            {
                topBlock = body.GetComponent<BlockManager>();
                topRenderer = topBlock == null ? null : body.GetComponent<MeshRenderer>();
                topBody = topRenderer == null ? null : body;
            }

            if (topBody != null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>One of the stack's blocks has been given another colour: the next frame looks at the top face again.</summary>
    internal void FaceRecoloured() => recolours++;

    public void MovingStackTrigger(int direction)
    {
        Scene.Engine.Log.Write("MOVINGSTACK " + direction.ToString(System.Globalization.CultureInfo.InvariantCulture));
        StartSequence(MovingStack(direction));
    }

    public IEnumerator<Wait> MovingStack(int direction)
    {
        if (direction < 1 || direction > 4)
        {
            yield return Wait.NextFrame;
            yield break;
        }

        // Directions 1 and 3 start toward +z and +x; 2 and 4 start the other way.
        bool alongZ = direction <= 2;
        float sign = direction % 2 == 1 ? 1f : -1f;
        while (true)
        {
            for (int leg = 0; leg < 2; leg++)
            {
                int steps = Math.Max(1, move_time);
                float stepLength = (leg == 0 ? sign : -sign) / steps;
                for (int i = 0; i < steps; i++)
                {
                    var p = Owner.Position;
                    if (alongZ)
                    {
                        Owner.Position = p with { Z = p.Z + stepLength };
                        MovedZ = sign * (leg == 0 ? i + 1 : steps - i - 1) / steps;
                    }
                    else
                    {
                        Owner.Position = p with { X = p.X + stepLength };
                    }

                    yield return Wait.NextFrame;
                }
            }
        }
    }

    public void StackFlushTrigger()
    {
        Shake = 1f;
        Flashes.Start(this, scene!, flashes!, FlashedPieces());
    }

    /// <summary>The pieces a hit flashes, in the stack's order: found again only after the scene's tree has changed.</summary>
    private List<Flashed> FlashedPieces()
    {
        // A stack keeps its scene (taken when it is made), so the scene's tree version alone tells a change.
        int structure = scene!.StructureVersion;
        if (structure == flashedAt)
        {
            return flashed;
        }

        flashed.Clear();
        var children = Owner.Children;
        for (int c = 0; c < children.Count; c++)
        {
            var piece = children[c];
            if (!piece.Exists || piece == LabelObject || piece.ChildCount == 0)
            {
                continue;
            }

            var body = piece.GetChild(0);
            var block = body.GetComponent<BlockManager>();
            var renderer = block == null ? null : body.GetComponent<MeshRenderer>();
            if (block != null && renderer != null)
            {
                flashed.Add(new Flashed(piece, renderer, block));
            }
        }

        flashedAt = structure;
        return flashed;
    }

    /// <summary>A piece a hit flashes: the piece, its block body's renderer and its block.</summary>
    private readonly record struct Flashed(GameObject Piece, MeshRenderer Renderer, BlockManager Block);

    public void MovingStackDownTrigger() => LaunchSequence(MoveStackDownByOne());

    /// <summary>The stack's sinking by one level when a block breaks: 0.05 a frame for 10 frames.</summary>
    public IEnumerator<Wait> MoveStackDownByOne() => Scene.Sequences.Take<Sinking>().For(Owner);

    /// <summary>
    /// The flashes of a scene's stacks, one sequence for them all: a hit flashes every block of its stack, many
    /// times a second in a long volley, and dozens of flashes are under way at once. Each flash steps in the
    /// frames after its hit, in the order of the hits, as a sequence of its own would (only its own stack's
    /// blocks are touched, so its place among other sequences changes nothing); one whose stack has gone stops
    /// there, as a sequence of a removed owner does. It ends when the last flash has, and the next hit starts it again.
    /// <para>
    /// The flashes lie in one array in the order of their hits, and the blocks they light in another, each
    /// flash's blocks together in the stack's order: a frame reads both from end to end, moves nothing, and goes
    /// to nothing but the lit blocks' renderers. Each block lights up, then closes a growing share of the gap back to its
    /// colour each frame.
    /// </para>
    /// </summary>
    private sealed class Flashes : ReusableSequence
    {
        // Both are rings, read from head to tail: flashes end about in the order they began (each lasts ten frames),
        // so what has ended leaves from the head, and one that ends early leaves a gap there until the head passes.
        // Positions count on from the start and are taken modulo the ring's length, a power of two.
        private Flash[] flashes = new Flash[64];
        private Lit[] lits = new Lit[256];
        private long head;
        private long tail;
        private long litHead;
        private long litTail;
        private GameScene? scene;
        private StackFlashes? owner;

        /// <summary>Lights the stack's pieces now (the flash's first frame) and has their fading stepped from the next game frame on.</summary>
        public static void Start(StackManager stack, GameScene scene, StackFlashes owner, List<Flashed> pieces)
        {
            var flashes = owner.Running;
            bool start = flashes == null;
            if (flashes == null)
            {
                flashes = scene.Sequences.Take<Flashes>();
                flashes.scene = scene;
                flashes.owner = owner;
                flashes.Current = Wait.NextFrame;
                owner.Running = flashes;
            }

            flashes.Begin(stack, scene, pieces);
            if (start)
            {
                // Owned by no behaviour: a stack that goes ends its own flashes, not the others'.
                scene.Sequences.Launch(flashes);
            }
        }

        /// <summary>Lights the pieces and takes the flash's first frame; one with nothing to light is over at once.</summary>
        private void Begin(StackManager stack, GameScene inScene, List<Flashed> pieces)
        {
            if (tail - head == flashes.Length)
            {
                flashes = Grown(flashes, head, tail);
            }

            while (litTail - litHead + pieces.Count > lits.Length)
            {
                lits = Grown(lits, litHead, litTail);
            }

            // The pieces were found at this version of the tree, all standing, each in its use.
            ref var flash = ref flashes[tail & (flashes.Length - 1)];
            flash = new Flash(stack, inScene.Engine.Clock.GameFrameCount, inScene.StructureVersion, litTail);
            int mask = lits.Length - 1;
            for (int c = 0; c < pieces.Count; c++)
            {
                var (piece, renderer, block) = pieces[c];
                var ini = block.initial_color;
                renderer.Color = new Color(MathF.Min(2f * ini.R, 1f), MathF.Min(2f * ini.G, 1f), MathF.Min(2f * ini.B, 1f), 1f);
                // Doubling a light colour changes it little: the glow makes the flash seen on every block.
                renderer.Glow = 1f;
                lits[litTail++ & mask] = new Lit(piece, renderer, ini, block, block.Uses);
                flash.Count++;
            }

            if (Step(ref flash))
            {
                tail++;
            }
            else
            {
                End(ref flash);
                litTail = flash.First;
                flash = default;
            }
        }

        public override bool MoveNext()
        {
            long frame = scene!.Engine.Clock.GameFrameCount;
            int fm = flashes.Length - 1;
            for (long f = head; f < tail; f++)
            {
                ref var flash = ref flashes[f & fm];
                // A flash of this frame's hits fades from the next; one whose stack has gone is over.
                if (flash.Stack is { } stack && flash.StartedIn != frame && !(stack.Owner.Exists && Step(ref flash)))
                {
                    End(ref flash);
                    flash = default;
                }
            }

            while (head < tail && flashes[head & fm].Stack == null)
            {
                head++;
            }

            litHead = head < tail ? flashes[head & fm].First : litTail;
            if (head == tail)
            {
                head = tail = litHead = litTail = 0;
            }

            return head < tail;
        }

        protected override void Clear()
        {
            int fm = flashes.Length - 1;
            for (long f = head; f < tail; f++)
            {
                End(ref flashes[f & fm]);
                flashes[f & fm] = default;
            }

            head = tail = litHead = litTail = 0;
            scene = null;
            if (owner != null && owner.Running == this)
            {
                owner.Running = null;
            }

            owner = null;
        }

        /// <summary>The ring twice as long, holding what it held at the same positions.</summary>
        private static T[] Grown<T>(T[] ring, long from, long to)
        {
            var grown = new T[ring.Length * 2];
            for (long p = from; p < to; p++)
            {
                grown[p & (grown.Length - 1)] = ring[p & (ring.Length - 1)];
            }

            return grown;
        }

        /// <summary>What an ended flash held lets go.</summary>
        private void End(ref Flash flash)
        {
            int mask = lits.Length - 1;
            for (long b = flash.First; b < flash.First + flash.Count; b++)
            {
                lits[b & mask] = default;
            }
        }

        /// <summary>One frame of a flash; false when it is over.</summary>
        private bool Step(ref Flash flash)
        {
            int frame = ++flash.Frame;
            long first = flash.First;
            int n = flash.Count;
            var all = lits;
            int mask = all.Length - 1;
            int structure = scene!.StructureVersion;
            bool look = structure != flash.CheckedAt;
            flash.CheckedAt = structure;
            if (frame >= 10)
            {
                for (long b = first; b < first + n; b++)
                {
                    ref readonly var one = ref all[b & mask];
                    if (!look || one.Block.Uses == one.Uses)
                    {
                        one.Renderer.Glow = 0f;
                    }
                }

                return false;
            }

            float glow = 1f - 0.1f * frame;
            float k = 0.1f * frame;
            for (long b = first; b < first + n; b++)
            {
                ref readonly var one = ref all[b & mask];
                var renderer = one.Renderer;
                if (look && (!one.Piece.Exists || one.Block.Uses != one.Uses))
                {
                    // A half that went is handed out again: this flash is not its new use's.
                    if (one.Block.Uses == one.Uses)
                    {
                        renderer.Glow = 0f;
                    }

                    for (long m = b; m < first + n - 1; m++)
                    {
                        all[m & mask] = all[(m + 1) & mask];
                    }

                    n--;
                    all[(first + n) & mask] = default;
                    b--;
                    continue;
                }

                var ini = one.Initial;
                renderer.Glow = glow;
                var c = renderer.Color;
                renderer.Color = new Color(c.R + (ini.R - c.R) * k, c.G + (ini.G - c.G) * k, c.B + (ini.B - c.B) * k, 1f);
            }

            flash.Count = n;
            return n > 0;
        }

        /// <summary>
        /// The flash of one hit: its stack, the game frame of the hit, the frames it has taken, the scene's tree
        /// as of its last look at the pieces (while it stands, none has gone or been handed out again), and where
        /// its blocks lie among the lit blocks.
        /// </summary>
        private struct Flash(StackManager stack, long startedIn, int checkedAt, long first)
        {
            public readonly StackManager? Stack = stack;
            public readonly long StartedIn = startedIn;
            public readonly long First = first;
            public int Frame = -1;
            public int CheckedAt = checkedAt;
            public int Count;
        }

        /// <summary>A block a flash steps: its piece, renderer, colour, block and the block's use when it was lit.</summary>
        private readonly record struct Lit(GameObject Piece, MeshRenderer Renderer, Color Initial, BlockManager Block, int Uses);
    }

    /// <summary>
    /// The flashes of one scene's stacks: the sequence that steps them while one is under way (none between
    /// volleys). The scene holds it, so a game played on the same thread meanwhile keeps flashes of its own.
    /// </summary>
    private sealed class StackFlashes
    {
        public Flashes? Running { get; set; }
    }

    /// <summary>A sinking, kept for reuse: every broken block sinks its stack.</summary>
    private sealed class Sinking : StepEachFrame<GameObject>
    {
        protected override int Frames => 10;

        protected override void Step(GameObject stack)
        {
            var p = stack.Position;
            stack.Position = p with { Y = p.Y - 0.05f };
        }
    }
}
