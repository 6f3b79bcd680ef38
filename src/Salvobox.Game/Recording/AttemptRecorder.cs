using System.Globalization;
using System.Runtime.InteropServices;
using Salvobox.Game.Autoplay;
using Salvobox.Game.Controller;
using Salvobox.Game.Turn;

namespace Salvobox.Game.Recording;

/// <summary>
/// Keeps this scene's attempt as it is played: from the play button on, the moment of each thing the player
/// does (a fire with its angle as the game fires it, a recall, a blast, a second chance, a tilt), any game frame
/// that lasted other than the rest, each move's result and the attempt's end, handing the record as it stands
/// to the run's <see cref="RecordedAttempts"/> (at every change when it writes files, else when the scene goes or
/// someone reads it). Moves end where the automatic players see them end (after the
/// frame), so a recorded move reads as they print it. Nothing is allocated on an ordinary frame.
/// </summary>
public sealed class AttemptRecorder
{
    private readonly PlayContext context;
    private readonly TurnMachine machine;
    private readonly LevelAttempt attempt;
    private readonly RecordedAttempts? attempts;
    private readonly string levelData;
    // Sized for a long attempt up front: a list that grows in play leaves its old array behind.
    private readonly List<AttemptEvent> events = new(1024);
    private readonly List<PlayedMove> moves = new(256);
    private long origin;
    private AttemptRecord? record;

    // The attempt as it stood when it last changed, kept in plain fields: the record is built from them only when
    // it is wanted (a file to write, the attempt's end, someone reading it), not at every change in play.
    private bool kept;
    private bool stale;
    private int keptLevel;
    private int keptDifficulty;
    private int keptTheme;
    private float keptFrameLength;
    private PlayOutcome keptOutcome;
    private int keptEvents;
    private int keptMoves;
    private int firstCamera;
    private int firstPreviousCamera;
    private DateTime firstKept;
    // When the attempt began, as its record writes it: put in words once, when first published, not at every move.
    private string? playedText;
    private int slot;
    private bool volleyOut;
    private float firedAngle;

    // The level line's fingerprint, found once: finding it splits the whole level text.
    private string? levelHash;
    private int hashedLevel;

    /// <param name="attempts">Where the attempt goes; null keeps it here only (a try of the editor's board).</param>
    public AttemptRecorder(PlayContext context, TurnMachine machine, LevelAttempt attempt, RecordedAttempts? attempts, string levelData)
    {
        this.context = context;
        this.machine = machine;
        this.attempt = attempt;
        this.attempts = attempts;
        this.levelData = levelData;
    }

    /// <summary>The scene has been created: its frames count from here.</summary>
    public void SceneCreated() => origin = context.Clock.GameFrameCount;

    /// <summary>The level has been read: its line's fingerprint is found now, while the scene is built, not in a frame of play.</summary>
    public void LevelRead() => LevelHash(attempt.LevelId);

    /// <summary>Game frames since this scene was loaded.</summary>
    public long Frame => context.Clock.GameFrameCount - origin;

    /// <summary>The play button has been pressed in this scene.</summary>
    public bool Started { get; private set; }

    /// <summary>How the attempt stands: won or lost (until a second chance), or still going.</summary>
    public PlayOutcome Outcome { get; private set; } = PlayOutcome.Playing;

    /// <summary>Moves ended so far.</summary>
    public int MoveCount => moves.Count;

    /// <summary>A volley is out and its move has not ended yet.</summary>
    public bool VolleyOut => volleyOut;

    /// <summary>The attempt as it stands, or null before the play button.</summary>
    public AttemptRecord? Record
    {
        get
        {
            if (stale)
            {
                Publish();
            }

            return record;
        }
    }

    public void Began()
    {
        if (Started)
        {
            return;
        }

        Started = true;
        slot = attempts?.Begin() ?? 0;
        Add(AttemptEventKind.Start);
    }

    public void Fired(float angle)
    {
        volleyOut = true;
        firedAngle = angle;
        Add(AttemptEventKind.Fire, angle);
    }

    public void Recalled() => Add(AttemptEventKind.Recall);

    public void Blasted() => Add(AttemptEventKind.Blast);

    public void Continued() => Add(AttemptEventKind.SecondChance);

    public void Tilted() => Add(AttemptEventKind.Tilt);

    /// <summary>
    /// Each game frame, first in the controller's frame hook: a frame of another length is noted, from the scene's
    /// load on (what moves frame by frame moves in the menu too).
    /// </summary>
    public void OnGameFrame(GameManager gm)
    {
        var clock = context.Clock;
        if (clock.FrameLength != FrameLength())
        {
            events.Add(new AttemptEvent(AttemptEventKind.FrameLength, Frame, true, clock.FrameLength));
        }

        attempts?.Playback?.InFrame(gm);
    }

    /// <summary>After each frame: a move that has ended and the attempt's end are recorded.</summary>
    public void AfterFrame(GameManager gm)
    {
        if (!Started)
        {
            return;
        }

        int state = machine.State;
        bool changed = false;
        if (volleyOut && (state is TurnMachine.StateWon or TurnMachine.StateLost || (state == TurnMachine.StatePlaying && !machine.InputLocked)))
        {
            volleyOut = false;
            var move = new PlayedMove(firedAngle, AutoPlayer.Remaining(gm));
            moves.Add(move);
            attempts?.MoveEnded(move, moves.Count);
            changed = true;
        }

        var outcome = state switch
        {
            TurnMachine.StateWon => PlayOutcome.Won,
            TurnMachine.StateLost => PlayOutcome.Lost,
            _ => PlayOutcome.Playing,
        };
        if (outcome != Outcome)
        {
            Outcome = outcome;
            changed = true;
        }

        if (changed)
        {
            Keep(moveOver: true);
        }
    }

    private string LevelHash(int level)
    {
        if (levelHash == null || hashedLevel != level)
        {
            levelHash = AttemptRecord.HashOf(LevelText.LineFor(levelData, level).Text);
            hashedLevel = level;
        }

        return levelHash;
    }

    /// <summary>The frame length of a steady frame: one period of the target frame rate.</summary>
    private float FrameLength() => 1f / Math.Max(1, context.Clock.TargetFrameRate);

    private void Add(AttemptEventKind kind, float value = 0f)
    {
        if (!Started)
        {
            return;
        }

        events.Add(new AttemptEvent(kind, Frame, context.Clock.InGameFrame, value));
        Keep(moveOver: false);
    }

    /// <summary>
    /// The attempt has changed: what it is now is noted, and handed on at once at a move's end or the attempt's
    /// if the run wants each move (an event within a move goes with the move's end, or with the scene).
    /// </summary>
    private void Keep(bool moveOver)
    {
        var store = context.Store;
        if (!kept)
        {
            // As the attempt began: the camera it was played from and when.
            kept = true;
            firstCamera = store.GetInt(PlayerKeys.Angle);
            firstPreviousCamera = store.GetInt(PlayerKeys.PrevAngle);
            firstKept = DateTime.UtcNow;
        }

        keptLevel = attempt.LevelId;
        keptDifficulty = attempt.ThisLevelUserDifficulty;
        keptTheme = store.GetInt(PlayerKeys.Theme);
        keptFrameLength = FrameLength();
        keptOutcome = Outcome;
        keptEvents = events.Count;
        keptMoves = moves.Count;
        stale = true;
        if (moveOver && attempts?.WantsEachMove == true)
        {
            Publish();
        }
    }

    /// <summary>Hands the attempt as it was last kept to the run's attempts, if it has changed since it was last handed over.</summary>
    public void HandOver()
    {
        if (stale)
        {
            Publish();
        }
    }

    /// <summary>Builds the record of the attempt as it was last kept and hands it to the run's attempts.</summary>
    private void Publish()
    {
        stale = false;
        record = new AttemptRecord
        {
            Level = keptLevel,
            LevelHash = LevelHash(keptLevel),
            Difficulty = keptDifficulty,
            Camera = firstCamera,
            PreviousCamera = firstPreviousCamera,
            Theme = keptTheme,
            FrameLength = keptFrameLength,
            Played = playedText ??= firstKept.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture),
            Outcome = keptOutcome,
            Moves = CollectionsMarshal.AsSpan(moves)[..keptMoves].ToArray(),
            Events = CollectionsMarshal.AsSpan(events)[..keptEvents].ToArray(),
        };
        attempts?.Update(slot, record);
    }
}
