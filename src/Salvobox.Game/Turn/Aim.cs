using System.Numerics;
using Salvobox.Engine.Input;
using Salvobox.Game.Content;
using Salvobox.Game.Controller;
using Salvobox.Game.Screens;

namespace Salvobox.Game.Turn;

/// <summary>Reading the finger on the board and laying out the aim line, folded at the side walls.</summary>
public sealed class Aim
{
    /// <summary>Aim angles are kept within this many degrees of straight ahead.</summary>
    public const float MaxAimAngle = 85f;

    /// <summary>The aim line folds here, a ball's radius inside the side walls.</summary>
    public const float FoldX = 4.8f;

    /// <summary>Where a touch is when there is none.</summary>
    public const float NoTouch = -100f;

    private readonly PlayContext context;
    private readonly PlayField field;
    private readonly PlayScreens screens;
    private readonly TurnMachine machine;

    public Aim(PlayContext context, PlayField field, PlayScreens screens, TurnMachine machine)
    {
        this.context = context;
        this.field = field;
        this.screens = screens;
        this.machine = machine;
    }

    /// <summary>1 when the drag began on the board, -1 when it steers sideways from behind the launch line, 0 with no drag.</summary>
    public int AimType { get; private set; }

    /// <summary>A drag that began on the board is going on.</summary>
    public bool Dragging { get; private set; }

    public float TouchX { get; private set; } = NoTouch;

    /// <summary>The depth (z) of the touch on the board.</summary>
    public float TouchZ { get; private set; } = NoTouch;

    /// <summary>The aim direction in degrees, 0 straight ahead.</summary>
    public float Angle { get; private set; }

    /// <summary>Reads this frame's touch; true when a drag on the board has just been released (the volley fires).</summary>
    public bool ReadTouch()
    {
        if (machine.InputLocked)
        {
            return false;
        }

        var phase = context.Engine.Input.Phase;
        if (machine.State == TurnMachine.StatePlaying && phase == TouchPhase.Began)
        {
            screens.HelpHand.SetActive(false);
            FollowFinger(began: true);
        }

        if (Dragging && phase == TouchPhase.Moved)
        {
            FollowFinger(began: false);
        }

        return Dragging && phase == TouchPhase.Ended;
    }

    /// <summary>The volley has left: the drag and the touch are over.</summary>
    public void Release()
    {
        AimType = 0;
        Dragging = false;
        TouchX = NoTouch;
        TouchZ = NoTouch;
        field.Aims.SetActive(false);
    }

    /// <summary>A button pressed in the middle of aiming (the tilt, the blast) drops the drag and the line.</summary>
    public void Cancel()
    {
        Dragging = false;
        screens.PlayHud.ControlBar.Value = 0f;
        field.Aims.SetActive(false);
    }

    /// <summary>Shows the dotted aim line.</summary>
    public void ShowLine() => field.Aims.SetActive(true);

    /// <summary>Turns the aim to an angle (kept within the limits) and lays the dots along it.</summary>
    public void MoveAim(float angle)
    {
        float a = MathF.Max(MathF.Min(angle, MaxAimAngle), -MaxAimAngle);
        float t = MathF.Tan(a * MathF.PI / 180f);
        float k = 1f / MathF.Sqrt(1f + t * t);
        var aims = field.Aims;
        var m = field.BallMarker.Position;
        for (int n = 0; n < aims.ChildCount; n++)
        {
            float d = (n + 2) * 0.4f;
            float x = FoldAtWalls(m.X + k * (t * d));
            float z = m.Z + k * d;
            aims.GetChild(n).Position = new Vector3(x, 0.2f, z);
        }

        Angle = a;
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
            Dragging = true;
            TouchX = p.X;
            TouchZ = p.Z;
            if (began)
            {
                AimType = p.Z > -7f ? 1 : -1;
            }
        }

        SetAim();
    }

    /// <summary>The ray from the camera through the finger against the board's back; true when it hits anything there.</summary>
    private bool BoardPoint(out bool onBoard, out Vector3 point)
    {
        onBoard = false;
        point = default;
        var ray = field.CameraInner.ScreenPointToRay(context.Engine.Input.Position);
        if (!context.Scene.Physics.Raycast(ray, 100f, Layers.BoardBack, out var hit))
        {
            return false;
        }

        onBoard = hit.Object == field.BBack;
        point = hit.Point;
        return true;
    }

    private void SetAim()
    {
        field.Aims.SetActive(true);
        var m = field.BallMarker.Position;
        var bar = screens.PlayHud.ControlBar;
        float angle;
        if (AimType == -1)
        {
            bar.Value = TouchX * 1.8f;
            angle = TouchX * 30f;
        }
        else if (AimType == 1)
        {
            bar.Value = 0f;
            float dx = TouchX - m.X;
            float dz = TouchZ - m.Z;
            // A finger exactly on the launch point gives no direction: keep the one there was.
            angle = dx == 0f && dz == 0f ? Angle : MathF.Atan(dx / dz) * 180f / MathF.PI;
        }
        else
        {
            return;
        }

        MoveAim(angle);
    }
}
