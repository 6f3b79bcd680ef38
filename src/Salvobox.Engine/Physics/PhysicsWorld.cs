using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Salvobox.Engine.Physics;

/// <summary>
/// The planar physics world. Everything that collides moves in the x-z plane at <see cref="TravelHeight"/>;
/// the 2D engine's x-y plane is our x-z. Walls and blocks are the library's static and kinematic bodies, which
/// place their outlines; while one stands in the plane its outline is filed in the world's <see cref="CellGrid"/>
/// and balls are swept through each step against what the grid names near them (see <see cref="SweptMotion"/>).
/// Every bounce is recorded as a contact and handed out after the step, so handlers may remove objects safely.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Height of the plane in which balls travel.</summary>
    public const float TravelHeight = 0.15f;

    private readonly AetherWorld world = new(AetherVector2.Zero);
    private readonly List<Collider> colliders = new();
    private readonly List<Collider> balls = new();
    // Sized for many hits in one step, so the list does not grow in play.
    private readonly List<(Collider A, Collider B)> contacts = new(256);
    private readonly PhysicsLayers layers;
    private readonly CellGrid grid = new();
    private readonly SweptMotion motion;
    // Walls and blocks whose object moved, turned, changed layer or activity since the last step.
    private readonly List<Collider> noted = new(64);
    private int step;
    private long joined;
    private bool coverStale;

    internal PhysicsWorld(PhysicsLayers layers)
    {
        this.layers = layers;
        motion = new SweptMotion(grid, world);
    }

    public PhysicsLayers Layers => layers;

    public int BodyCount => colliders.Count + balls.Count;

    /// <summary>The cells the walls and blocks standing in the plane are filed under (the tests read it).</summary>
    internal CellGrid Grid => grid;

    /// <summary>Set while a scene makes copies ahead of play: their walls and blocks join the lists, not the broad phase.</summary>
    internal bool KeepingSpares { get; set; }

    /// <summary>The bounces of the last step, ball first, until they are handed out after it (checks read them).</summary>
    public IReadOnlyList<(Collider A, Collider B)> Contacts => contacts;

    internal void ClearContacts() => contacts.Clear();

    /// <summary>The same contacts as the list itself: the scene hands them out without going through the interface.</summary>
    internal List<(Collider A, Collider B)> ContactList => contacts;

    internal void Attach(Collider collider)
    {
        if (collider.HasBody || !collider.Owner.Exists)
        {
            return;
        }

        var owner = collider.Owner;
        var rigid = owner.GetComponent<RigidBody>();
        collider.World = this;
        if (rigid?.Kind == BodyKind.Dynamic && collider is CircleCollider)
        {
            // A ball: the world's sweeps move it, the library never sees it.
            collider.Rigid = rigid;
            collider.Moving = true;
            collider.Ignoring ??= new List<SweepShape>(4);
            collider.Ignoring.Clear();
            collider.SweptStep = -1;
            balls.Add(collider);
            return;
        }

        // A copy used again brings back the body, outline and sweep shape it had (see Detach); a spare made
        // ahead of play stays out of the broad phase, which gets the body only when the copy is handed out, as
        // it would a new one's.
        var fixture = collider.Fixture;
        Body body;
        if (fixture != null)
        {
            // Out of the world, enabling only marks it; the library takes the outline into its broad phase where
            // the body stands as it is added, which Detach left where a new body starts.
            body = fixture.Body;
            body.Enabled = true;
            world.Add(body);
        }
        else
        {
            body = new Body
            {
                BodyType = rigid?.Kind == BodyKind.Kinematic ? BodyType.Kinematic : BodyType.Static,
                FixedRotation = true,
                SleepingAllowed = false,
                Tag = collider,
                Enabled = !KeepingSpares,
            };
            world.Add(body);
            fixture = collider.CreateFixture(body, rigid?.Mass ?? 1f);
            fixture.Tag = collider;
            collider.Fixture = fixture;
            collider.Sweep = new SweepShape(collider, body.BodyType == BodyType.Kinematic);
        }

        collider.Body = body;
        collider.Joined = joined++;
        SyncToBody(collider);
        colliders.Add(collider);
        owner.AddShape(collider);
        NoteChanged(collider);
    }

    internal void Detach(Collider collider)
    {
        if (collider.Moving)
        {
            collider.Moving = false;
            collider.World = null;
            balls.Remove(collider);
            return;
        }

        if (collider.Body == null)
        {
            return;
        }

        grid.Unfile(collider.Sweep!);
        coverStale |= !collider.Sweep!.Kinematic;
        collider.Owner.RemoveShape(collider);
        // The fixture (and through it the body) and the sweep shape stay with the collider: a reusable
        // template's copy joins again with them. The body leaves the broad phase first, and then goes back
        // where a new body starts, which moves nothing there.
        var body = collider.Body;
        body.Enabled = false;
        body.SetTransform(AetherVector2.Zero, 0f);
        world.Remove(body);
        collider.Body = null;
        collider.World = null;
        colliders.Remove(collider);
    }

    /// <summary>
    /// Advances the world by one fixed step: walls and blocks follow their objects, then every ball is swept
    /// through the step against them.
    /// </summary>
    internal void Step(float dt)
    {
        step++;
        bool moved = false;
        // Read in the order they joined, as a pass over all of them would: the library's broad phase, which
        // settles ties, then grows the same way.
        SortNoted();
        for (int i = 0; i < noted.Count; i++)
        {
            var c = noted[i];
            c.Noted = false;
            if (c.Body is not { } body)
            {
                continue;
            }

            var owner = c.Owner;
            var shape = c.Sweep!;
            bool changed = false;
            if (owner.TransformVersion != c.SyncedVersion)
            {
                SyncToBody(c);
                moved = true;
                changed = true;
            }

            bool active = c.InPlane && owner.ActiveInHierarchy;
            if (body.Enabled != active)
            {
                body.Enabled = active;
                moved = true;
                changed = true;
            }

            if (changed || shape.Filed != active || owner.Layer != shape.Layer)
            {
                Refile(shape, active);
            }
        }

        noted.Clear();
        if (moved)
        {
            // The library's world is never solved, and asked only to settle ties (see SweptMotion); a step of
            // no time settles its broad phase after bodies were moved, enabled or disabled, as it always did.
            world.Step(0f);
        }

        if (coverStale)
        {
            Cover();
        }

        for (int i = 0; i < balls.Count; i++)
        {
            var c = balls[i];
            var owner = c.Owner;
            if (!owner.ActiveInHierarchy)
            {
                continue;
            }

            var rigid = c.Rigid!;
            var circle = (CircleCollider)c;
            var p3 = owner.Position;
            var center = new Vector2(p3.X, p3.Z) + circle.Center;
            var velocity = rigid.PlaneVelocity;
            int mask = layers.MaskOf(owner.Layer);
            // Swept in the last step, left where it was and with the same mask: only what moved can be on it now.
            bool lookAgain = c.SweptStep != step - 1 || c.SweptVersion != owner.TransformVersion || c.SweptMask != mask;
            motion.Move(c, circle.Radius, mask, ref center, ref velocity, dt, c.Ignoring!, lookAgain, step, contacts);
            rigid.PlaneVelocity = velocity;
            var p = center - circle.Center;
            owner.Position = new Vector3(p.X, p3.Y, p.Y);
            c.SweptStep = step;
            c.SweptVersion = owner.TransformVersion;
            c.SweptMask = mask;
        }
    }

    /// <summary>Puts a wall or block on the list to read again at the next step.</summary>
    internal void NoteChanged(Collider c)
    {
        if (!c.Noted && c.Body != null)
        {
            c.Noted = true;
            noted.Add(c);
        }
    }

    /// <summary>Insertion sort: the list is short in play and nearly in order when a board is built.</summary>
    private void SortNoted()
    {
        for (int i = 1; i < noted.Count; i++)
        {
            var c = noted[i];
            int j = i - 1;
            while (j >= 0 && noted[j].Joined > c.Joined)
            {
                noted[j + 1] = noted[j];
                j--;
            }

            noted[j + 1] = c;
        }
    }

    /// <summary>Files a wall or block again after it moved, turned, changed layer or joined or left the plane.</summary>
    private void Refile(SweepShape shape, bool active)
    {
        grid.Unfile(shape);
        shape.Layer = shape.Collider.Owner.Layer;
        if (active)
        {
            grid.File(shape);
            shape.ChangedStep = step;
        }

        coverStale |= !shape.Kinematic;
    }

    /// <summary>Lays the grid over the walls standing in the plane and files every shape in it again.</summary>
    private void Cover()
    {
        coverStale = false;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < colliders.Count; i++)
        {
            var shape = colliders[i].Sweep!;
            if (shape.Filed && !shape.Kinematic)
            {
                minX = MathF.Min(minX, shape.MinX);
                minY = MathF.Min(minY, shape.MinY);
                maxX = MathF.Max(maxX, shape.MaxX);
                maxY = MathF.Max(maxY, shape.MaxY);
            }
        }

        grid.Cover(minX, minY, maxX, maxY);
        for (int i = 0; i < colliders.Count; i++)
        {
            var shape = colliders[i].Sweep!;
            if (shape.Filed)
            {
                grid.File(shape);
            }
        }
    }

    /// <summary>
    /// Casts a 3D ray against the boxes of the colliders on one layer (shown objects only) and returns the
    /// nearest hit within the distance.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, int layer, out RaycastHit hit)
    {
        hit = default;
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var owner = c.Owner;
            if (owner.Layer != layer || !owner.ActiveInHierarchy)
            {
                continue;
            }

            var (min, max) = WorldBox(c);
            if (RayBox(ray, min, max, out float t) && t <= best)
            {
                best = t;
                hit = new RaycastHit(ray.Origin + ray.Direction * t, t, c);
                found = true;
            }
        }

        return found;
    }

    internal void Clear()
    {
        foreach (var c in colliders)
        {
            c.Owner.RemoveShape(c);
            c.Noted = false;
            c.Body = null;
            c.Fixture = null;
            c.Sweep = null;
            c.World = null;
        }

        foreach (var c in balls)
        {
            c.Moving = false;
            c.World = null;
        }

        colliders.Clear();
        noted.Clear();
        balls.Clear();
        contacts.Clear();
        world.Clear();
        grid.Release();
    }

    /// <summary>World-space box of a collider: its outline's bounds turned with the object, and its extent.</summary>
    internal static (Vector3 Min, Vector3 Max) WorldBox(Collider c)
    {
        var owner = c.Owner;
        var (minX, minZ, maxX, maxZ) = c.LocalBounds;
        var rotation = owner.Rotation;
        var origin = owner.Position;
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int k = 0; k < 8; k++)
        {
            var local = new Vector3((k & 1) == 0 ? minX : maxX, (k & 2) == 0 ? c.Bottom : c.Top, (k & 4) == 0 ? minZ : maxZ);
            var w = origin + Vector3.Transform(local, rotation);
            lo = Vector3.Min(lo, w);
            hi = Vector3.Max(hi, w);
        }

        return (lo, hi);
    }

    private static bool RayBox(Ray ray, Vector3 min, Vector3 max, out float t)
    {
        float tMin = 0f;
        float tMax = float.MaxValue;
        t = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? ray.Origin.X : axis == 1 ? ray.Origin.Y : ray.Origin.Z;
            float d = axis == 0 ? ray.Direction.X : axis == 1 ? ray.Direction.Y : ray.Direction.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(d) < 1e-8f)
            {
                if (o < lo || o > hi)
                {
                    return false;
                }

                continue;
            }

            float t1 = (lo - o) / d;
            float t2 = (hi - o) / d;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }

        t = tMin;
        return true;
    }

    private static bool ReachesPlane(Collider c)
    {
        float y = c.Owner.Position.Y;
        return y + c.Bottom <= TravelHeight && y + c.Top >= TravelHeight;
    }

    /// <summary>Angle in the physics plane of an object's turn about y (a turn of +z toward +x is clockwise there).</summary>
    private static float PlaneAngle(Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        return -MathF.Atan2(forward.X, forward.Z);
    }

    /// <summary>Reads a wall's or block's transform: the library's body, the sweeps' outline and whether it reaches the plane.</summary>
    private static void SyncToBody(Collider c)
    {
        var owner = c.Owner;
        var p = owner.Position;
        c.Body!.SetTransform(new AetherVector2(p.X, p.Z), PlaneAngle(owner.Rotation));
        c.Sweep!.Update(c.Body, c.Fixture!);
        c.InPlane = ReachesPlane(c);
        c.SyncedVersion = owner.TransformVersion;
    }
}
