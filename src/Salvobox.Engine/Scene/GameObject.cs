using System.Numerics;

using Salvobox.Engine.Physics;

namespace Salvobox.Engine.Scene;

/// <summary>
/// A named object of the scene graph: a parent, ordered children, a transform and components.
/// World coordinates are left-handed: x across, y up, z away from the player.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> children = new();
    private readonly List<Component> components = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private bool activeSelf = true;

    // The last answer of ActiveInHierarchy and the scene's activity version it was found at.
    private bool activeFound;
    private int activeFoundAt = -1;

    // The world position and rotation as last worked out and the transform version they were found at: every
    // change of this object's or a parent's place bumps the version. Kept only while the object exists, as a
    // removed one leaves its parent's children and is no longer told of the parent's moves.
    private Vector3 worldPosition;
    private Quaternion worldRotation;
    private int positionFoundAt = -1;
    private int rotationFoundAt = -1;

    /// <summary>It or something below it has (or had) a UI element: its changes move the UI layout.</summary>
    private bool holdsUi;

    /// <summary>It or something below it has (or had) a wall or block in the physics: its changes are noted there.</summary>
    private bool holdsShape;

    private int layer;

    internal GameObject(GameScene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    public string Name { get; set; }

    public GameScene Scene { get; }

    public GameObject? Parent { get; private set; }

    public IReadOnlyList<GameObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// The behaviours among the components that take contacts (their kind has a contact hook), in their order; null
    /// while there are none (most objects): a contact goes to these alone, as the others' hooks do nothing.
    /// </summary>
    internal List<Behaviour>? ContactTakers { get; private set; }

    /// <summary>Physics layer (0 to 30) of this object's colliders.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            layer = value;
            NoteShapes();
        }
    }

    /// <summary>The first of this object's walls and blocks in the physics world, the rest chained from it.</summary>
    internal Collider? Shapes { get; private set; }

    /// <summary>False once the object (or one of its parents) has been removed.</summary>
    public bool Exists { get; private set; } = true;

    /// <summary>The resource path of the reusable template this is a copy of: kept for reuse when removed on its own.</summary>
    internal string? SpareOf { get; set; }

    /// <summary>Bumped whenever the transform of this object changes, so followers can tell.</summary>
    internal int TransformVersion { get; private set; }

    public int ChildCount => children.Count;

    public GameObject GetChild(int index) => children[index];

    public bool ActiveSelf => activeSelf;

    /// <summary>Active when it and all its parents are shown and it has not been removed.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            int now = Scene.ActivityVersion;
            if (activeFoundAt == now)
            {
                return activeFound;
            }

            activeFound = true;
            for (GameObject? o = this; o != null; o = o.Parent)
            {
                if (!o.activeSelf || !o.Exists)
                {
                    activeFound = false;
                    break;
                }
            }

            activeFoundAt = now;
            return activeFound;
        }
    }

    public void SetActive(bool active)
    {
        if (activeSelf == active)
        {
            return;
        }

        activeSelf = active;
        Scene.ActivityChanged();
        if (holdsUi)
        {
            Scene.UiChanged();
        }

        if (holdsShape)
        {
            NoteShapesBelow();
        }
    }

    /// <summary>Chains a wall or block the physics world took on, so that the object's changes reach it.</summary>
    internal void AddShape(Collider collider)
    {
        collider.NextOnOwner = Shapes;
        Shapes = collider;
        for (GameObject? o = this; o != null && !o.holdsShape; o = o.Parent)
        {
            o.holdsShape = true;
        }
    }

    internal void RemoveShape(Collider collider)
    {
        if (Shapes == collider)
        {
            Shapes = collider.NextOnOwner;
        }
        else
        {
            for (var c = Shapes; c != null; c = c.NextOnOwner)
            {
                if (c.NextOnOwner == collider)
                {
                    c.NextOnOwner = collider.NextOnOwner;
                    break;
                }
            }
        }

        collider.NextOnOwner = null;
    }

    /// <summary>True when it or something below it holds a UI element; the layout walks only these.</summary>
    internal bool HoldsUi => holdsUi;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Touch();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            Touch();
        }
    }

    public Vector3 Position
    {
        get
        {
            if (Parent == null)
            {
                return localPosition;
            }

            if (positionFoundAt == TransformVersion && Exists)
            {
                return worldPosition;
            }

            var found = Parent.TransformPoint(localPosition);
            if (Exists)
            {
                worldPosition = found;
                positionFoundAt = TransformVersion;
            }

            return found;
        }

        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (Parent == null)
            {
                return localRotation;
            }

            if (rotationFoundAt == TransformVersion && Exists)
            {
                return worldRotation;
            }

            var found = Parent.Rotation * localRotation;
            if (Exists)
            {
                worldRotation = found;
                rotationFoundAt = TransformVersion;
            }

            return found;
        }

        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees (applied z, then x, then y), each in 0 to 360.</summary>
    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world) =>
        Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));

    /// <summary>Turns the object about a world axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        Position = point + Vector3.Transform(Position - point, turn);
        Rotation = turn * Rotation;
    }

    public void SetParent(GameObject? parent, bool keepWorldPosition = true)
    {
        var worldPosition = Position;
        var worldRotation = Rotation;
        Parent?.children.Remove(this);
        Parent = parent;
        Scene.ActivityChanged();
        Scene.StructureChanged();
        parent?.children.Add(this);
        if (parent == null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            Scene.RemoveRoot(this);
        }

        if (holdsUi)
        {
            parent?.MarkHoldsUi();
            Scene.UiChanged();
        }

        if (holdsShape && parent != null)
        {
            for (GameObject? o = parent; o != null && !o.holdsShape; o = o.Parent)
            {
                o.holdsShape = true;
            }
        }

        if (keepWorldPosition)
        {
            Position = worldPosition;
            Rotation = worldRotation;
        }
        else
        {
            Touch();
        }
    }

    /// <summary>Gives the list of children room for this many, so that children added in play do not grow it.</summary>
    public void EnsureChildCapacity(int count) => children.EnsureCapacity(count);

    /// <summary>Moves the object to this place among its parent's children, keeping the others' order.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is not { } parent)
        {
            return;
        }

        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        Scene.StructureChanged();
    }

    public T AddComponent<T>(T component)
        where T : Component
    {
        component.Attach(this);
        components.Add(component);
        if (component is Behaviour behaviour && BehaviourHooks.Of(behaviour).Contact)
        {
            (ContactTakers ??= new List<Behaviour>(2)).Add(behaviour);
        }
        Scene.StructureChanged();
        if (component is Ui.UiElement)
        {
            MarkHoldsUi();
        }

        if (holdsUi)
        {
            Scene.UiChanged();
        }

        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>The first direct child with this name, shown or hidden.</summary>
    public GameObject? FindChild(string name)
    {
        foreach (var child in children)
        {
            if (child.Exists && child.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>Finds a descendant by name, depth first, shown or hidden.</summary>
    public GameObject? FindInChildren(string name)
    {
        foreach (var child in children)
        {
            if (child.FindSelfOrBelow(name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>This object if it has the name, else its first descendant that has it; removed objects are skipped.</summary>
    internal GameObject? FindSelfOrBelow(string name) =>
        !Exists ? null : Name == name ? this : FindInChildren(name);

    public override string ToString() => Name;

    internal void DetachChild(GameObject child)
    {
        children.Remove(child);
        Scene.StructureChanged();
    }

    /// <summary>Marks this object and its subtree as gone and lets its components release what they hold.</summary>
    internal void MarkRemoved()
    {
        if (!Exists)
        {
            return;
        }

        Exists = false;
        Scene.StructureChanged();
        positionFoundAt = -1;
        rotationFoundAt = -1;
        Scene.ActivityChanged();
        if (holdsUi)
        {
            Scene.UiChanged();
        }

        foreach (var c in components)
        {
            c.OnRemoved();
        }

        foreach (var child in children)
        {
            child.MarkRemoved();
        }
    }

    /// <summary>
    /// A removed copy of a reusable template back as new: no parent, at the origin, unturned, shown, its subtree
    /// existing again and every component put back; it joins the scene when it is awakened.
    /// </summary>
    internal void Revive()
    {
        Scene.StructureChanged();
        Parent = null;
        localPosition = Vector3.Zero;
        localRotation = Quaternion.Identity;
        ReviveSubtree();
    }

    private void ReviveSubtree()
    {
        Exists = true;
        activeSelf = true;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b)
            {
                b.Revive();
            }
            else
            {
                components[i].OnReuse();
            }
        }

        for (int i = 0; i < children.Count; i++)
        {
            children[i].ReviveSubtree();
        }

        Touch();
    }

    private void MarkHoldsUi()
    {
        for (GameObject? o = this; o != null && !o.holdsUi; o = o.Parent)
        {
            o.holdsUi = true;
        }
    }

    private void Touch()
    {
        TransformVersion++;
        if (Shapes != null)
        {
            NoteShapes();
        }

        for (int i = 0; i < children.Count; i++)
        {
            children[i].Touch();
        }
    }

    private void NoteShapes()
    {
        for (var c = Shapes; c != null; c = c.NextOnOwner)
        {
            c.World?.NoteChanged(c);
        }
    }

    /// <summary>A change of activity reaches every wall and block below: only the branches that hold one are walked.</summary>
    private void NoteShapesBelow()
    {
        NoteShapes();
        foreach (var child in children)
        {
            if (child.holdsShape)
            {
                child.NoteShapesBelow();
            }
        }
    }
}
