using System.Globalization;
using System.Numerics;
using Salvobox.Engine.Ui;
using Salvobox.Game.Autoplay;
using Salvobox.Game.Content;
using Salvobox.Game.Controller;
using Salvobox.Game.Screens;
using Salvobox.Game.Speed;

namespace Salvobox.Game.Recording;

/// <summary>
/// Plays a recorded attempt again: each thing the player did is done at the same game frame and at the same
/// point of it (inside the frame, from the controller's frame hook, or between frames, after the frame before),
/// each game frame lasts what it lasted, and the moves and the result are printed as the automatic players
/// print theirs, then checked against the record. Watched in the window it may run two or three game frames a
/// real frame (<see cref="WatchSpeed"/>), which plays the same: a real frame's game frames never straddle a moment
/// that has to fall between frames.
/// </summary>
public sealed class AttemptPlayback
{
    /// <summary>A replay that has done everything and still has not ended within a minute of game frames has gone astray.</summary>
    private const long FramesAfterLastEvent = 60 * 60;

    private readonly AttemptRecord record;
    private readonly TextWriter output;
    private readonly List<AttemptEvent> actions = new();
    private readonly Dictionary<long, float> lengths = new();
    private readonly long lastFrame;
    private readonly List<string> lines = new();
    private int next;
    private Label? caption;

    public AttemptPlayback(AttemptRecord record, TextWriter output, bool watched)
    {
        this.record = record;
        this.output = output;
        Watched = watched;
        foreach (var e in record.Events)
        {
            if (e.Kind == AttemptEventKind.FrameLength)
            {
                lengths[e.Frame] = e.Value;
            }
            else
            {
                actions.Add(e);
            }

            lastFrame = Math.Max(lastFrame, e.Frame);
        }
    }

    /// <summary>The replay is watched in the window: it stays on its last screen until the player leaves.</summary>
    public bool Watched { get; }

    /// <summary>Game frames a real frame runs while watched: 1 to <see cref="PlaySpeed.MaxFastForward"/>.</summary>
    public int WatchSpeed { get; set; } = 1;

    /// <summary>The fast-forward's keys while watching: once, twice, three times the speed, and round again.</summary>
    public int CycleWatchSpeed() => WatchSpeed = WatchSpeed % PlaySpeed.MaxFastForward + 1;

    public bool Finished { get; private set; }

    /// <summary>How the replay went otherwise than its record, in one line; null while it agrees.</summary>
    public string? Problem { get; private set; }

    /// <summary>The lines printed so far: the moves, then the result.</summary>
    public IReadOnlyList<string> Lines => lines;

    /// <summary>The real length of the next game frame, as it was recorded.</summary>
    public float NextFrameLength(GameManager gm) =>
        lengths.TryGetValue(gm.Recorder.Frame + 1, out float length) ? length : record.FrameLength;

    /// <summary>The scene is loaded: the caption goes up and what was done before the first frame is done.</summary>
    public void SceneLoaded(GameManager gm)
    {
        var canvas = gm.Screens.TopBar.Level.Owner.Parent?.Parent;
        if (canvas != null)
        {
            caption = new UiBuilder(gm.Scene).Caption(canvas, "ReplayCaption", new Vector2(0.5f, 0f), new Vector2(-34f, 104f), new Vector2(150f, 34f), "REPLAY", 24f, ScreenStyle.Accent);
        }

        AfterFrame(gm);
    }

    /// <summary>Inside each game frame, from the controller's frame hook: what was done inside this frame.</summary>
    public void InFrame(GameManager gm)
    {
        long frame = gm.Recorder.Frame;
        while (!Finished && next < actions.Count && actions[next].InFrame && actions[next].Frame == frame)
        {
            Do(gm, actions[next++]);
        }
    }

    /// <summary>After each frame: what was done between this frame and the next; the end; the next frame's speed.</summary>
    public void AfterFrame(GameManager gm)
    {
        if (Finished)
        {
            return;
        }

        long frame = gm.Recorder.Frame;
        while (next < actions.Count && !actions[next].InFrame && actions[next].Frame == frame)
        {
            Do(gm, actions[next++]);
        }

        if (next < actions.Count && actions[next].Frame < frame)
        {
            Finish(gm, string.Create(CultureInfo.InvariantCulture, $"The replay fell out of step: its {Name(actions[next].Kind)} at frame {actions[next].Frame} could not be played."));
            return;
        }

        // Won is the end; lost is, unless a second chance comes next; an attempt left unfinished ends with its
        // last recorded move, or where it was left in the middle of a volley.
        // (The game's own state: a second chance just given has already ended the loss.)
        var recorder = gm.Recorder;
        bool over = gm.state == GameManager.StateWon
            || (gm.state == GameManager.StateLost && (next == actions.Count || actions[next].Kind != AttemptEventKind.SecondChance))
            || (next == actions.Count && record.Outcome == PlayOutcome.Playing && recorder.MoveCount >= record.Moves.Count);
        if (over)
        {
            Finish(gm, null);
            return;
        }

        if (frame > lastFrame + FramesAfterLastEvent)
        {
            Finish(gm, "The replay did not end as its record did within a minute of its last recorded moment.");
            return;
        }

        gm.Speed.SetFastForward(SpeedFor(frame));
    }

    /// <summary>A move of the replay has ended: its line is printed.</summary>
    public void MoveEnded(PlayedMove move, int number) => Print(move.Line(number));

    /// <summary>
    /// Game frames the next real frame may run: the watching speed, but never past a moment that falls between
    /// frames, nor into a frame of another length.
    /// </summary>
    private int SpeedFor(long frame)
    {
        int speed = Watched ? WatchSpeed : 1;
        if (next < actions.Count && !actions[next].InFrame)
        {
            speed = (int)Math.Min(speed, Math.Max(1, actions[next].Frame - frame));
        }

        for (int ahead = 1; ahead <= speed; ahead++)
        {
            if (lengths.ContainsKey(frame + ahead) || lengths.ContainsKey(frame + ahead + 1))
            {
                return 1;
            }
        }

        return speed;
    }

    private static void Do(GameManager gm, AttemptEvent e)
    {
        switch (e.Kind)
        {
            case AttemptEventKind.Start:
                gm.StartGame();
                break;
            case AttemptEventKind.Fire:
                gm.Aim.MoveAim(e.Value);
                gm.Turn.Fire();
                break;
            case AttemptEventKind.Recall:
                gm.RecallBalls();
                break;
            case AttemptEventKind.Blast:
                gm.Boosters.Blast();
                break;
            case AttemptEventKind.SecondChance:
                gm.Turn.ContinueGame();
                break;
            case AttemptEventKind.Tilt:
                gm.ToggleAngle();
                break;
        }
    }

    private void Finish(GameManager gm, string? problem)
    {
        Finished = true;
        var played = gm.Recorder.Record;
        var result = (played ?? record with { Moves = Array.Empty<PlayedMove>(), Outcome = PlayOutcome.Playing }).Play;
        Print(result.ResultLine);
        Problem = problem ?? Disagreement(result);
        gm.Speed.SetFastForward(1);
        if (caption != null)
        {
            caption.Text = "REPLAY OVER";
        }
    }

    /// <summary>Where the replay's lines differ from the record's, or null.</summary>
    private string? Disagreement(PlayRecord played)
    {
        var recorded = record.Play.Lines().ToArray();
        var now = played.Lines().ToArray();
        for (int i = 0; i < Math.Max(recorded.Length, now.Length); i++)
        {
            string was = i < recorded.Length ? recorded[i] : "nothing";
            string got = i < now.Length ? now[i] : "nothing";
            if (was != got)
            {
                return $"The replay went otherwise than its record: \"{got}\" where it recorded \"{was}\".";
            }
        }

        return null;
    }

    private void Print(string line)
    {
        lines.Add(line);
        output.WriteLine(line);
    }

    private static string Name(AttemptEventKind kind) => kind switch
    {
        AttemptEventKind.SecondChance => "second chance",
        _ => kind.ToString().ToLowerInvariant(),
    };
}
