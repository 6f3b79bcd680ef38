using Salvobox.Engine;
using Salvobox.Engine.Ui;
using Salvobox.Game.Controller;
using Salvobox.Game.Pieces;

namespace Salvobox.Game.Autoplay;

/// <summary>
/// Plays a level by itself through the same input a player uses: presses play, aims with the pointer on
/// the board, releases, and reports each move. Its aim follows a simple policy: of a fan of candidate
/// angles, the one whose aim line (folded at the side walls) passes over the most block value, with a
/// seeded jitter so different seeds play differently. Scripted angles, when given, are fired first.
/// It keeps a <see cref="PlayRecord"/> of the game, and prints each move's and the result's line from it
/// as they happen. Asked to, it takes the second chance as a person would on the first loss: it taps
/// "watch video", watches the advert to its reward, closes it and plays on; with no advert loaded it
/// takes the loss.
/// </summary>
public sealed class AutoPlayer
{
    /// <summary>A volley still running after this much game time is recalled, as a patient player would.</summary>
    public const double RecallAfterSeconds = 120;

    private readonly GameEngine engine;
    private readonly TextWriter output;
    private readonly List<float> script;
    private readonly bool keepPlaying;
    private readonly bool secondChance;
    private readonly Random random;
    private readonly CasualPlayer? casual;
    private readonly AimSearch aim = new();
    // Sized for a long game up front: a list that grows in play leaves its old array behind.
    private readonly List<PlayedMove> moves = new(256);
    private Phase phase = Phase.Menu;
    private PlayOutcome outcome = PlayOutcome.Playing;
    private int level;
    private int difficulty;
    private int? secondChanceAfter;
    // Empty until the game ends, then the player data as it left them; made here with room to spare, so that the
    // copy at the end (a frame of play) makes nothing.
    private readonly Dictionary<string, int> playerData;
    private float angle;
    private double volleyStart;

    /// <param name="casual">When given, it makes the choices instead of the simple policy (see <see cref="CasualPlayer"/>).</param>
    public AutoPlayer(GameEngine engine, TextWriter output, int seed, IReadOnlyList<float>? script, bool keepPlaying, bool secondChance = false, CasualPlayer? casual = null)
    {
        this.casual = casual;
        this.engine = engine;
        this.output = output;
        this.script = script != null ? new List<float>(script) : new List<float>();
        this.keepPlaying = keepPlaying;
        this.secondChance = secondChance;
        random = new Random(seed);
        playerData = new Dictionary<string, int>(engine.Store.Values.Count + 1024, StringComparer.Ordinal);
    }

    private enum Phase
    {
        Menu,
        Waiting,
        Pressed,
        Dragged,
        Volley,
        Advert,
        Done,
    }

    public bool Finished => phase == Phase.Done;

    /// <summary>The game so far: the moves that have ended and, once <see cref="Finished"/>, how it ended.</summary>
    public PlayRecord Record => new(outcome, level, moves.ToArray())
    {
        Difficulty = difficulty,
        SecondChanceAfter = secondChanceAfter,
        PlayerData = playerData,
    };

    /// <summary>
    /// Plays on from where the scripted angles ran out, as if the script had held these too: the next is fired
    /// now, as it would have been on the frame the last move ended.
    /// </summary>
    public void Continue(GameManager gm, IEnumerable<float> angles)
    {
        if (phase != Phase.Done || outcome != PlayOutcome.Playing)
        {
            throw new InvalidOperationException("Only a game whose scripted angles ran out plays on.");
        }

        script.AddRange(angles);
        phase = Phase.Waiting;
        BeforeFrame(gm);
    }

    /// <summary>Decides what the pointer does before the next frame.</summary>
    public void BeforeFrame(GameManager gm)
    {
        if (phase == Phase.Done)
        {
            return;
        }

        level = gm.level_id;
        difficulty = gm.this_level_user_difficulty;
        if (gm.LevelError != null)
        {
            Finish(PlayOutcome.Error);
            return;
        }

        if (gm.state == GameManager.StateWon || gm.state == GameManager.StateLost)
        {
            if (phase == Phase.Volley)
            {
                Report(gm);
            }

            if (gm.state == GameManager.StateLost && TakeSecondChance(gm))
            {
                return;
            }

            Finish(gm.state == GameManager.StateWon ? PlayOutcome.Won : PlayOutcome.Lost);
            return;
        }

        switch (phase)
        {
            case Phase.Advert:
                // The second chance pushed the board back: aim again once it has moved.
                secondChanceAfter = moves.Count;
                phase = Phase.Waiting;
                break;

            case Phase.Menu:
                if (gm.b_play?.ActiveInHierarchy == true)
                {
                    gm.StartGame();
                    phase = Phase.Waiting;
                }

                break;

            case Phase.Waiting:
                if (gm.state == GameManager.StatePlaying && !gm.touch_lock)
                {
                    if (moves.Count >= script.Count && !keepPlaying)
                    {
                        Finish(PlayOutcome.Playing);
                        return;
                    }

                    if (moves.Count >= script.Count && casual?.WantsBlast(gm, engine.Store) == true)
                    {
                        // The blast clears the nearest rows; aim at what is left on the next frame.
                        gm.b_blast!.GetComponent<Button>()?.Click();
                        break;
                    }

                    angle = moves.Count < script.Count ? script[moves.Count] : Choose(gm);
                    Point(gm, true);
                    phase = Phase.Pressed;
                }

                break;

            case Phase.Pressed:
                Point(gm, true);
                phase = Phase.Dragged;
                break;

            case Phase.Dragged:
                engine.Input.SetPointer(false, engine.Input.Position);
                phase = Phase.Volley;
                volleyStart = engine.Clock.Time;
                break;

            case Phase.Volley:
                if (gm.touch_lock && gm.b_recall?.ActiveInHierarchy == true && engine.Clock.Time - volleyStart > RecallAfterSeconds)
                {
                    gm.RecallBalls();
                }
                else if (!gm.touch_lock && gm.state == GameManager.StatePlaying)
                {
                    Report(gm);
                    phase = Phase.Waiting;
                    BeforeFrame(gm);
                }

                break;
        }
    }

    /// <summary>
    /// On the first loss: watches the advert for the second chance, frame by frame, while the loss screen
    /// stands. False when there is nothing (more) to wait for and the loss stands.
    /// </summary>
    private bool TakeSecondChance(GameManager gm)
    {
        if (!secondChance || gm.game_continued != 0 || engine.Services.Screens.Advert is not { } ads)
        {
            return false;
        }

        if (phase != Phase.Advert)
        {
            if (gm.b_savevideo?.ActiveInHierarchy != true)
            {
                return false;
            }

            if (casual?.TakesSecondChance() == false)
            {
                return false;
            }

            // With no advert loaded the tap shows nothing, and the loss stands.
            gm.b_savevideo.GetComponent<Button>()?.Click();
            phase = Phase.Advert;
            return ads.ShowingUnit != null;
        }

        if (ads.ShowingUnit == null)
        {
            return false;
        }

        if (ads.RewardEarned)
        {
            // Closing the watched advert hands the reward over: the next frame pushes the board back.
            ads.CloseAdvert();
        }

        return true;
    }

    /// <summary>Total value of the stacks still on the board.</summary>
    public static int Remaining(GameManager gm)
    {
        int total = 0;
        foreach (var stack in gm.tiles)
        {
            if (stack != null && stack.Exists && stack.GetComponent<StackManager>() is { } s && s.value > 0)
            {
                total += s.value;
            }
        }

        return total;
    }

    private float Choose(GameManager gm) => casual != null ? casual.Aim(gm) : aim.Choose(gm, random);

    /// <summary>Puts the pointer on the board along the chosen angle, a few units ahead of the launch point.</summary>
    private void Point(GameManager gm, bool down)
    {
        var target = PressRegions.AimPoint(gm.BallMarker.Position, angle);
        if (gm.CameraInner != null && gm.CameraInner.WorldToScreenPoint(target, out var screen))
        {
            engine.Input.SetPointer(down, screen);
        }
    }

    private void Report(GameManager gm)
    {
        var move = new PlayedMove(angle, Remaining(gm));
        moves.Add(move);
        move.WriteLine(output, moves.Count);
    }

    private void Finish(PlayOutcome how)
    {
        engine.Input.SetPointer(false, engine.Input.Position);
        outcome = how;
        engine.Store.CopyTo(playerData);
        phase = Phase.Done;
        PlayRecord.WriteResultLine(output, outcome, level, moves.Count);
    }
}
