using System.Globalization;
using System.Numerics;
using Salvobox.Engine.Physics;
using Salvobox.Engine.Services;
using Salvobox.Engine.Timing;
using Salvobox.Game.Speed;

namespace Salvobox.Game.Controller;

/// <summary>A move from the release to the advance: the volley, the speed-up, the recall and the win poll.</summary>
public sealed partial class GameManager
{
    public const float LaunchImpulse = 30f;

    /// <summary>Counts the ends of moves, so that a volley knows whether its own move has already ended.</summary>
    private int movesEnded;

    public void StartGame()
    {
        Services.Progression.Progression(ProgressionStatus.Start, "Game", "Normal", LevelName);
        Services.Haptics.SelectionChange();
        s_button?.Play();
        Scene.Engine.Audio.Music = Content.MusicNames.ForLevel(level_id);
        StartSequence(ToggleAngleCoroutine(true));
        screens?.StartMenu.Hide();
        screens?.Settings.Hide();
        screens?.PlayHud.Show();
        IE_checkwin = StartSequence(check_game_win());
        IE_shootball = CreateSequence(shoot_ball());
        IE_speedup = CreateSequence(physics_speed_up());
        if (level_id == 1)
        {
            img_helphand?.SetActive(true);
        }
    }

    public IEnumerator<Wait> shoot_ball()
    {
        int move = movesEnded;
        new_ball_pos = new Vector3(-10f, -10f, -10f);
        int total = total_ball_count;
        for (int ball = 0; ball < total; ball++)
        {
            var start = BallEndMarker?.Position ?? Vector3.Zero;
            var b = Scene.Instantiate("Prefabs/Ball", start);
            float t = MathF.Tan(aim_angle * MathF.PI / 180f);
            float c = LaunchImpulse / MathF.Sqrt(1f + t * t);
            b.GetComponent<RigidBody>()?.AddImpulse(new Vector3(t * c, 0f, c));
            ball_count--;
            ShowBallCount();
            if (ball % 2 == 0)
            {
                Services.Haptics.LightImpact();
                s_shoot?.Play();
            }

            yield return Wait.ForSeconds(shoot_delay);
        }

        // Hidden until the move ends, unless every ball came home before this last wait was over.
        if (movesEnded == move)
        {
            BallEndMarker?.SetActive(false);
        }
    }

    public IEnumerator<Wait> physics_speed_up()
    {
        for (int i = 0; i <= PlaySpeed.SpeedUpRaises; i++)
        {
            Speed.SetSpeedUpStage(i);
            yield return Wait.ForSeconds(PlaySpeed.SpeedUpSeconds);
        }
    }

    public void RecallBalls()
    {
        recalling = true;
        IE_shootball?.Stop();
        IE_speedup?.Stop();
        Speed.EndMove();
        PlaceLaunchPoint(BallEndMarker?.Position ?? new_ball_pos);
        if (state == StatePlaying)
        {
            process_end_move();
        }
        else if (state == StateNotReady && touch_lock && !level_complete)
        {
            // The camera is tilting in the middle of a volley; the move ends as soon as the tilt does.
            endMoveAfterTilt = true;
        }

        Services.Haptics.SelectionChange();
        s_button?.Play();
    }

    /// <summary>
    /// Puts the next move's launch point at <paramref name="at"/> and shows its marker there, unless a ball has
    /// already put it this move (until then the point sits below the board).
    /// </summary>
    public void PlaceLaunchPoint(Vector3 at)
    {
        if (new_ball_pos.Y > -10f)
        {
            return;
        }

        new_ball_pos = at;
        if (BallMarker != null)
        {
            BallMarker.Position = at;
            BallMarker.SetActive(true);
        }
    }

    public void process_end_move()
    {
        movesEnded++;
        IE_speedup?.Stop();
        Speed.EndMove();
        if (BallEndMarker != null && BallMarker != null)
        {
            BallEndMarker.Position = BallMarker.Position;
        }

        ball_count = total_ball_count;
        ball_back = 0;
        ShowBallCount();
        BallEndMarker?.SetActive(true);
        BallMarker?.SetActive(false);
        control_bar?.Owner.SetActive(true);
        b_recall?.SetActive(false);
        foreach (var stack in tiles)
        {
            if (stack != null && stack.Exists)
            {
                StartSequence(shift_stack(stack));
            }
        }

        StartSequence(shift_light());
    }

    public IEnumerator<Wait> check_game_win()
    {
        while (true)
        {
            // A lost level is not won by its board emptying until it is continued.
            if (state != StateLost && !AnyStackLeft())
            {
                win_game();
                yield break;
            }

            yield return Wait.ForSeconds(0.2f);
        }
    }

    /// <summary>"level" followed by the level number, as the progression reports name it.</summary>
    private string LevelName => "level" + level_id.ToString(CultureInfo.InvariantCulture);

    private bool AnyStackLeft()
    {
        foreach (var stack in tiles)
        {
            if (stack != null && stack.Exists)
            {
                return true;
            }
        }

        return false;
    }

    private void ShowBallCount()
    {
        if (l_ballcounter != null)
        {
            l_ballcounter.Text = NumberText.TimesOf(ball_count);
        }
    }
}
