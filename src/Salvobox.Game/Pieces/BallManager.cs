using System.Numerics;
using Salvobox.Engine.Physics;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Timing;
using Salvobox.Game.Controller;

namespace Salvobox.Game.Pieces;

/// <summary>
/// One ball of a volley: keeps it flat at full speed and off an endless sideways line, puts it back when it
/// escapes the box, counts it when it comes home to the player's wall after hitting something, sends it home
/// when it is wedged or runs round a path that hits nothing, and glides it to the next launch point. A volley
/// that is still breaking blocks is never cut short: the player ends a long one with the recall.
/// </summary>
public sealed class BallManager : Behaviour
{
    public const float Speed = 30f;
    public const float LaunchLineZ = BoardGeometry.LaunchLineZ;

    /// <summary>
    /// The least angle, in degrees, between a ball's way and the player's wall. A ball running flatter would
    /// cross the box from side wall to side wall for ever; it is turned to this angle toward the player.
    /// </summary>
    public const float LeastAngle = 2f;

    /// <summary>Seconds of game time a ball may stay within <see cref="WedgedReach"/> of one place before it goes home.</summary>
    public const float WedgedSeconds = 2f;

    /// <summary>How far a ball must get from where it was to count as moving on: its radius.</summary>
    public const float WedgedReach = 0.15f;

    /// <summary>
    /// Seconds of game time a ball may go without hitting a block, unless it is on its way home; then it is on
    /// a path that repeats for ever and goes home as a wedged ball does. The slowest way from the far wall
    /// home, at <see cref="LeastAngle"/>, takes under 14 s, so no ball that is getting somewhere reaches it.
    /// </summary>
    public const float OrbitSeconds = 20f;

    private static readonly float LeastSin = MathF.Sin(LeastAngle * MathF.PI / 180f);
    private static readonly float LeastCos = MathF.Cos(LeastAngle * MathF.PI / 180f);

    public GameManager? gameManager;
    public bool initial_touch = true;
    public bool already_returned;

    private RigidBody? body;
    private Vector3 stayedAt;
    private float stayedFor;
    private float sinceHit;

    /// <summary>How often the ball was turned off a line along the player's wall.</summary>
    public int Turns { get; private set; }

    /// <summary>Which rule, if any, sent the ball home.</summary>
    public BallRescue Rescue { get; private set; }

    public override void OnCreate()
    {
        gameManager = Scene.ControllerAs<GameManager>();
        body = Owner.GetComponent<RigidBody>();
        stayedAt = Owner.Position;
        LaunchSequence(SpeedUp());
    }

    public override void OnReuse()
    {
        initial_touch = true;
        already_returned = false;
        body = null;
        stayedFor = 0f;
        sinceHit = 0f;
        Turns = 0;
        Rescue = default;
    }

    public override void OnContact(GameObject other)
    {
        var gm = gameManager;
        switch (other.Name)
        {
            case "BoardBack":
            case "left":
            case "right":
                return;
            case "bottom":
                break;
            default:
                initial_touch = false;
                if (other.GetComponent<BlockManager>() != null)
                {
                    sinceHit = 0f;
                }

                return;
        }

        if (initial_touch || already_returned || gm == null)
        {
            return;
        }

        var p = Owner.Position;
        var home = new Vector3(p.X, PhysicsWorld.TravelHeight, LaunchLineZ);
        gm.PlaceLaunchPoint(home);
        Owner.Position = home;
        ComeHome(gm, 10);
    }

    public override void OnPhysicsStep()
    {
        if (!already_returned && gameManager != null && gameManager.recalling)
        {
            already_returned = true;
            body?.RemoveBody();
            LaunchSequence(BackToPosition(20));
        }

        if (body == null || !body.HasBody)
        {
            return;
        }

        var p = Owner.Position;
        var v = body.Velocity;
        if (p.X < -5.5f || p.X > 5.5f)
        {
            Owner.Position = p with { X = p.X < -5.5f ? -4.5f : 4.5f };
            body.Velocity = new Vector3(25f, 0f, v.Z);
        }
        else if (p.Z > 7.5f)
        {
            Owner.Position = p with { Z = 6.5f };
            body.Velocity = new Vector3(v.X, 0f, -25f);
        }
        else if (p.Z < -7.5f)
        {
            Owner.Position = p with { Z = -6.5f };
            body.Velocity = new Vector3(v.X, 0f, 25f);
        }
        else
        {
            KeepOffTheSideways(v);
        }

        if (already_returned)
        {
            // Left play with its body kept (a benchmark holds balls so): not one to send home.
            return;
        }

        WatchForWedging();
        WatchForOrbits();
    }

    /// <summary>Turns a ball running within <see cref="LeastAngle"/> of the player's wall to that angle, toward the player.</summary>
    private void KeepOffTheSideways(Vector3 v)
    {
        // Far steeper than the angle (as nearly every ball is): the speed is at most |x| + |z|, so no square root is needed to tell.
        float z = MathF.Abs(v.Z);
        if (z >= 0.05f * (MathF.Abs(v.X) + z))
        {
            return;
        }

        float s = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        // A hair under the angle itself, so that a ball already turned is left alone.
        if (s > 0.1f && MathF.Abs(v.Z) < s * LeastSin * 0.999f)
        {
            body!.Velocity = new Vector3((v.X < 0f ? -s : s) * LeastCos, 0f, -s * LeastSin);
            Turns++;
        }
    }

    /// <summary>A ball that has not got away from one place for <see cref="WedgedSeconds"/> goes home.</summary>
    private void WatchForWedging()
    {
        var p = Owner.Position;
        if (Vector3.DistanceSquared(p, stayedAt) > WedgedReach * WedgedReach)
        {
            stayedAt = p;
            stayedFor = 0f;
            return;
        }

        stayedFor += GameClock.FixedStep;
        if (stayedFor >= WedgedSeconds)
        {
            GoHome(BallRescue.Wedged);
        }
    }

    /// <summary>
    /// A ball that has hit no block for <see cref="OrbitSeconds"/> goes home, unless it is armed and running
    /// toward the player's wall: then it gets there or hits something on the way.
    /// </summary>
    private void WatchForOrbits()
    {
        if (already_returned)
        {
            return;
        }

        sinceHit += GameClock.FixedStep;
        bool homeward = !initial_touch && body!.Velocity.Z < 0f;
        if (sinceHit >= OrbitSeconds && !homeward)
        {
            GoHome(BallRescue.Orbit);
        }
    }

    /// <summary>
    /// Takes a wedged or orbiting ball out of play and glides it home as a recall would. It still counts as
    /// back, so the move ends when the others are home; if it is the last and no ball came back, the launch
    /// point stays.
    /// </summary>
    private void GoHome(BallRescue rescue)
    {
        Rescue = rescue;
        var gm = gameManager;
        if (gm == null)
        {
            already_returned = true;
            body?.RemoveBody();
            LaunchSequence(BackToPosition(20));
            return;
        }

        if (gm.ball_back + 1 >= gm.total_ball_count && gm.BallEndMarker != null)
        {
            gm.PlaceLaunchPoint(gm.BallEndMarker.Position);
        }

        ComeHome(gm, 20);
    }

    /// <summary>Takes the ball out of play, glides it to the launch point and counts it back; the last one home ends the move.</summary>
    private void ComeHome(GameManager gm, int glideFrames)
    {
        already_returned = true;
        body?.RemoveBody();
        LaunchSequence(BackToPosition(glideFrames));
        gm.ball_back++;
        if (gm.ball_back >= gm.total_ball_count)
        {
            gm.process_end_move();
        }
    }

    /// <summary>The glides and speed keepings of a volley of this many balls, made ahead of play.</summary>
    public static void KeepSpareSequences(SequenceScheduler sequences, int balls)
    {
        sequences.KeepSpare<Glide>(balls);
        sequences.KeepSpare<SpeedKeeping>(balls);
    }

    public IEnumerator<Wait> BackToPosition(int time) => Scene.Sequences.Take<Glide>().For(this, time);

    public IEnumerator<Wait> SpeedUp() => Scene.Sequences.Take<SpeedKeeping>().For(this);

    /// <summary>The glide home, kept for reuse (every ball of every volley glides): in equal steps over the frames, then the ball goes.</summary>
    private sealed class Glide : ReusableSequence
    {
        private BallManager? ball;
        private int time;
        private int frame = -1;
        private Vector3 from;
        private float dx;
        private float dz;

        public Glide For(BallManager glider, int frames)
        {
            ball = glider;
            time = frames;
            frame = -1;
            return this;
        }

        public override bool MoveNext()
        {
            var b = ball!;
            var owner = b.Owner;
            if (frame == -1)
            {
                var marker = b.gameManager?.BallMarker;
                var m = marker?.Position ?? owner.Position;
                from = owner.Position;
                dx = m.X - from.X;
                dz = m.Z - from.Z;
                frame = 0;
            }

            if (frame < time)
            {
                int i = frame++;
                owner.Position = new Vector3(from.X + dx * i / time, PhysicsWorld.TravelHeight, from.Z + dz * i / time);
                Current = Wait.NextFrame;
                return true;
            }

            b.Scene.Remove(owner);
            return false;
        }

        protected override void Clear() => ball = null;
    }

    /// <summary>Keeps the ball at its speed, every 0.2 s of game time, while it has its body; kept for reuse like the glide.</summary>
    private sealed class SpeedKeeping : ReusableSequence
    {
        private BallManager? ball;
        private int counter;

        public SpeedKeeping For(BallManager kept)
        {
            ball = kept;
            counter = 0;
            return this;
        }

        public override bool MoveNext()
        {
            if (counter > 0)
            {
                var body = ball!.body;
                if (body == null || !body.HasBody)
                {
                    return false;
                }

                var v = body.Velocity;
                float s = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
                body.Velocity = s > 0.1f
                    ? new Vector3(v.X / s * Speed, 0f, v.Z / s * Speed)
                    : new Vector3(3f / 25f * Speed, 0f, v.Z / 25f * Speed);
            }

            counter++;
            if (counter >= 3000)
            {
                return false;
            }

            Current = Wait.ForSeconds(0.2f);
            return true;
        }

        protected override void Clear() => ball = null;
    }
}
