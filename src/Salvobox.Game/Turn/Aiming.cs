using System.Globalization;
using System.Numerics;
using Salvobox.Engine.Input;
using Salvobox.Engine.Timing;
using Salvobox.Game.Controller;

namespace Salvobox.Game.Controller;

/// <summary>Play states, reading the finger, the aim line and the camera tilt.</summary>
public sealed partial class GameManager
{
    public const int StateNotReady = 0;
    public const int StatePlaying = 1;
    public const int StateWon = 2;
    public const int StateLost = 3;

    /// <summary>Aim angles are kept within this many degrees of straight ahead.</summary>
    public const float MaxAimAngle = 85f;

    /// <summary>The aim line folds here, a ball's radius inside the side walls.</summary>
    public const float FoldX = 4.8f;

    /// <summary>The attempt's second volley updates the adaptive difficulty: a level won with one never does.</summary>
    public const int DifficultyShot = 2;

    /// <summary>The balance the gem label shows; -1 before the first frame, since a balance is never negative.</summary>
    private int shownGems = -1;

    /// <summary>Set when a recall came while the camera was tilting: the move ends when the tilt does.</summary>
    private bool endMoveAfterTilt;

    public override void OnFrame()
    {
        ReadKeys();
        if (!touch_lock)
        {
            CheckTouchBegan();
            CheckTouchMoved();
            CheckTileTouchedEnd();
        }

        int gems = Gems;
        if (l_gem != null && gems != shownGems)
        {
            shownGems = gems;
            l_gem.Text = NumberText.Of(gems);
        }
    }

    private TouchPhase Phase => Scene.Engine.Input.Phase;

    private void CheckTouchBegan()
    {
        if (state != StatePlaying || touch_lock || Phase != TouchPhase.Began)
        {
            return;
        }

        img_helphand?.SetActive(false);
        FollowFinger(began: true);
    }

    private void CheckTouchMoved()
    {
        if (touched != 1 || touch_lock || Phase != TouchPhase.Moved)
        {
            return;
        }

        FollowFinger(began: false);
    }

    /// <summary>
    /// Takes the finger's point on the board as the aim and redraws the line. Where the press began decides
    /// for the whole drag whether it points at the board or steers sideways from behind the launch line.
    /// </summary>
    private void FollowFinger(bool began)
    {
        if (!BoardPoint(out bool onBoard, out var p))
        {
            return;
        }

        if (onBoard)
        {
            touched = 1;
            on_touch_x = p.X;
            on_touch_y = p.Z;
            if (began)
            {
                aim_type = p.Z > -7f ? 1 : -1;
            }
        }

        set_aim();
    }

    private void CheckTileTouchedEnd()
    {
        if (touched != 1 || touch_lock || Phase != TouchPhase.Ended)
        {
            return;
        }

        fire_volley();
    }

    /// <summary>Locks input and fires the volley along the aim: the end of a drag, or the fire key.</summary>
    private void fire_volley()
    {
        touch_lock = true;
        aim_type = 0;
        touched = 0;
        on_touch_x = -100f;
        on_touch_y = -100f;
        Aims?.SetActive(false);
        Warnings?.SetActive(false);
        control_bar?.Owner.SetActive(false);
        b_lessblocks?.SetActive(false);
        b_moreballs?.SetActive(false);
        b_recall?.SetActive(true);

        IE_speedup = StartSequence(physics_speed_up());
        IE_shootball = StartSequence(shoot_ball());

        game_shot++;
        if (game_shot == DifficultyShot)
        {
            user_difficulty_adjust();
        }
    }

    /// <summary>The ray from the camera through the finger against the board's back; true when it hits anything there.</summary>
    private bool BoardPoint(out bool onBoard, out Vector3 point)
    {
        onBoard = false;
        point = default;
        if (CameraInner == null)
        {
            return false;
        }

        var ray = CameraInner.ScreenPointToRay(Scene.Engine.Input.Position);
        if (!Scene.Physics.Raycast(ray, 100f, Layers.BoardBack, out var hit))
        {
            return false;
        }

        onBoard = hit.Object.Name == "BoardBack";
        point = hit.Point;
        return true;
    }

    private void set_aim()
    {
        Aims?.SetActive(true);
        var m = BallMarker?.Position ?? Vector3.Zero;
        float angle;
        if (aim_type == -1)
        {
            if (control_bar != null)
            {
                control_bar.Value = on_touch_x * 1.8f;
            }

            angle = on_touch_x * 30f;
        }
        else if (aim_type == 1)
        {
            if (control_bar != null)
            {
                control_bar.Value = 0f;
            }

            float dx = on_touch_x - m.X;
            float dz = on_touch_y - m.Z;
            // A finger exactly on the launch point gives no direction: keep the one there was.
            angle = dx == 0f && dz == 0f ? aim_angle : MathF.Atan(dx / dz) * 180f / MathF.PI;
        }
        else
        {
            return;
        }

        move_aim(angle);
    }

    private void move_aim(float angle)
    {
        float a = MathF.Max(MathF.Min(angle, MaxAimAngle), -MaxAimAngle);
        float t = MathF.Tan(a * MathF.PI / 180f);
        float k = 1f / MathF.Sqrt(1f + t * t);
        if (Aims != null)
        {
            var m = BallMarker?.Position ?? Vector3.Zero;
            for (int n = 0; n < Aims.ChildCount; n++)
            {
                float d = (n + 2) * 0.4f;
                float x = FoldAtWalls(m.X + k * (t * d));
                float z = m.Z + k * d;
                Aims.GetChild(n).Position = new Vector3(x, 0.2f, z);
            }
        }

        aim_angle = a;
    }

    /// <summary>Mirrors a point of the aim line at the side walls, as a bounce would, at most twice.</summary>
    public static float FoldAtWalls(float x)
    {
        for (int i = 0; i < 2; i++)
        {
            if (x > FoldX)
            {
                x = 2f * FoldX - x;
            }
            else if (x < -FoldX)
            {
                x = -2f * FoldX - x;
            }
        }

        return x;
    }

    public void ToggleAngle()
    {
        touched = 0;
        if (control_bar != null)
        {
            control_bar.Value = 0f;
        }

        Aims?.SetActive(false);
        int old = Store.GetInt(PlayerKeys.Angle);
        int next = old switch
        {
            20 => 30,
            30 => 45,
            45 => PlayerKeys.FlatAngle,
            _ => 20,
        };
        Store.SetInt(PlayerKeys.Angle, next);
        Store.SetInt(PlayerKeys.PrevAngle, old is 20 or 30 or 45 ? old : PlayerKeys.FlatAngle);
        Store.Save();
        Services.Haptics.SelectionChange();
        s_button?.Play();
        StartSequence(ToggleAngleCoroutine(false));
    }

    public IEnumerator<Wait> ToggleAngleCoroutine(bool initial)
    {
        state = StateNotReady;
        int angle = Decode(Store.GetInt(PlayerKeys.Angle));
        int prev = Decode(Store.GetInt(PlayerKeys.PrevAngle));
        int diff = angle - prev;
        if (initial)
        {
            prev = 0;
            diff = angle;
        }

        bool phoneShape = CameraInner != null && CameraInner.Aspect > 0.5f && CameraInner.Aspect < 0.7f;
        for (int i = 0; i <= 20; i++)
        {
            if (CameraHolder != null)
            {
                CameraHolder.LocalEulerAngles = new Vector3(-prev + i * diff * -0.05f, 0f, 0f);
            }

            if (initial && phoneShape && CameraInner != null)
            {
                var c = CameraInner.Owner.Position;
                CameraInner.Owner.Position = new Vector3(0f, c.Y - 0.15f, c.Z + angle * 0.001f);
            }

            yield return Wait.ForSeconds(0.02f);
        }

        if (e_wins != null)
        {
            var place = angle switch
            {
                0 => new Vector3(0f, 0f, 4.5f),
                20 => Vector3.Zero,
                30 => new Vector3(0f, -2f, -1.5f),
                45 => new Vector3(0f, -4f, -4f),
                _ => e_wins.Position,
            };
            e_wins.Position = place;
            if (phoneShape)
            {
                var w = e_wins.Position;
                e_wins.Position = new Vector3(0f, w.Y - 2f, w.Z);
            }
        }

        // A level won or lost while the camera was moving stays won or lost.
        if (state == StateNotReady)
        {
            state = StatePlaying;
        }

        if (endMoveAfterTilt)
        {
            endMoveAfterTilt = false;
            // A win during the tilt has already taken the balls back; there is no move left to end.
            if (!level_complete)
            {
                process_end_move();
            }
        }
    }

    private static int Decode(int storedAngle) => storedAngle == PlayerKeys.FlatAngle ? 0 : storedAngle;
}
