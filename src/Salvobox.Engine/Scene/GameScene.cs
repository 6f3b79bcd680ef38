using System.Numerics;
using Salvobox.Engine.Physics;
using Salvobox.Engine.Timing;

namespace Salvobox.Engine.Scene;

/// <summary>
/// One loaded play scene: its objects, its behaviours, its physics world and its timed sequences.
/// A reload throws the whole scene away and builds a new one.
/// </summary>
public sealed class GameScene
{
    private readonly List<GameObject> roots = new();
    private readonly List<Behaviour> behaviours = new();
    // The behaviours that have a hook to run, in creation order like the whole list: most have none of some
    // hooks (400 blocks have no frame hook), so the loops pass only these.
    private readonly List<Behaviour> unstarted = new();
    private readonly List<Behaviour> stepHooks = new();
    private readonly List<Behaviour> frameHooks = new();
    // Sized for a busy volley up front: a list that grows in play leaves its old array behind.
    private readonly List<GameObject> pendingRemovals = new(256);
    private readonly List<Behaviour> awakening = new();

    internal GameScene(GameEngine engine)
    {
        Engine = engine;
        Physics = new PhysicsWorld(engine.Layers);
        Sequences = new SequenceScheduler(engine.Clock, engine.Log);
    }

    public GameEngine Engine { get; }

    public PhysicsWorld Physics { get; }

    public SequenceScheduler Sequences { get; }

    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>
    /// The behaviour that runs this scene, set by the scene's builder. Pieces made later, and what lives for the
    /// whole run, reach it through this one typed slot rather than by name; it goes with its scene.
    /// </summary>
    public Behaviour? Controller { get; set; }

    /// <summary>Bumped whenever something the UI layout reads changes: a UI object shown, hidden, moved, added or removed.</summary>
    internal int UiVersion { get; private set; }

    internal void UiChanged() => UiVersion++;

    /// <summary>Every behaviour that has been created and not yet removed, in creation order.</summary>
    public IReadOnlyList<Behaviour> Behaviours => behaviours;

    /// <summary>The scene's controller as the type the game knows it by, or null before the builder has set it.</summary>
    public T? ControllerAs<T>()
        where T : Behaviour => Controller as T;

    /// <summary>Objects created in this scene so far: how a measuring tool tells the frames that made objects.</summary>
    public long ObjectsCreated { get; private set; }

    /// <summary>Creates an empty object. Its components join the scene when <see cref="Awaken"/> runs on it.</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        ObjectsCreated++;
        var obj = new GameObject(this, name);
        if (parent == null)
        {
            roots.Add(obj);
        }
        else
        {
            obj.SetParent(parent, keepWorldPosition: false);
        }

        return obj;
    }

    /// <summary>
    /// Copies the template registered under a resource path. The copy is named "Name(Clone)" after the
    /// template, placed at the world position, and its creation hooks have run when this returns.
    /// </summary>
    public GameObject Instantiate(string resourcePath, Vector3 position, GameObject? parent = null)
    {
        var template = Engine.Templates.Get(resourcePath);
        var obj = CreateObject(template.Name + "(Clone)");
        template.Build(obj);
        obj.Position = position;
        if (parent != null)
        {
            obj.SetParent(parent, keepWorldPosition: true);
        }

        Awaken(obj);
        return obj;
    }

    /// <summary>Brings the components of an object and its subtree into the running scene, creation hooks included.</summary>
    public void Awaken(GameObject root)
    {
        int start = awakening.Count;
        Collect(root);
        // Creation hooks run after every component of the subtree is attached, so that they may look at each other.
        for (int i = start; i < awakening.Count; i++)
        {
            awakening[i].OnAwake();
        }

        awakening.RemoveRange(start, awakening.Count - start);
    }

    /// <summary>Finds an object by name anywhere in the scene, hidden objects included.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in roots)
        {
            if (root.FindSelfOrBelow(name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Removes an object with its children. It reads as gone at once, its sequences end and its bodies leave
    /// the physics world; it leaves its parent's list of children at the removal point of the frame.
    /// </summary>
    public void Remove(GameObject obj)
    {
        if (!obj.Exists)
        {
            return;
        }

        obj.MarkRemoved();
        pendingRemovals.Add(obj);
    }

    internal void RegisterBehaviour(Behaviour behaviour)
    {
        behaviours.Add(behaviour);
        unstarted.Add(behaviour);
        var hooks = BehaviourHooks.Of(behaviour);
        if (hooks.PhysicsStep)
        {
            stepHooks.Add(behaviour);
        }

        if (hooks.Frame)
        {
            frameHooks.Add(behaviour);
        }
    }

    /// <summary>Bumped whenever an object is shown, hidden, moved under another parent or removed.</summary>
    internal int ActivityVersion { get; private set; }

    internal void ActivityChanged() => ActivityVersion++;

    internal void AddRoot(GameObject obj)
    {
        if (!roots.Contains(obj))
        {
            roots.Add(obj);
        }
    }

    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);

    /// <param name="realFrame">This frame runs the behaviours that run when paused (once a real frame).</param>
    /// <param name="gameFrame">This frame runs the others (once a game frame).</param>
    internal void RunFirstFrameHooks(bool realFrame, bool gameFrame)
    {
        // Those added by a hook wait for the next pass, as they would in a pass over the whole list; those
        // started or removed leave the list in the same pass.
        int count = unstarted.Count;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var b = unstarted[i];
            if (!b.Started && (b.RunsWhenPaused ? realFrame : gameFrame) && b.Owner.Exists && b.Owner.ActiveInHierarchy)
            {
                b.Started = true;
                b.OnFirstFrame();
            }

            if (!b.Started && b.Owner.Exists)
            {
                unstarted[kept++] = b;
            }
        }

        unstarted.RemoveRange(kept, count - kept);
    }

    internal void RunPhysicsStepHooks()
    {
        int count = stepHooks.Count;
        for (int i = 0; i < count; i++)
        {
            var b = stepHooks[i];
            if (!b.StepHookOff && b.Started && b.Owner.Exists && b.Owner.ActiveInHierarchy)
            {
                b.OnPhysicsStep();
            }
        }
    }

    /// <param name="realFrame">This frame runs the behaviours that run when paused (once a real frame).</param>
    /// <param name="gameFrame">This frame runs the others (once a game frame).</param>
    internal void RunFrameHooks(bool realFrame, bool gameFrame)
    {
        int count = frameHooks.Count;
        for (int i = 0; i < count; i++)
        {
            var b = frameHooks[i];
            if ((b.RunsWhenPaused ? realFrame : gameFrame) && b.Started && b.Owner.Exists && b.Owner.ActiveInHierarchy)
            {
                b.OnFrame();
            }
        }
    }

    internal void DeliverContacts()
    {
        var contacts = Physics.Contacts;
        for (int i = 0; i < contacts.Count; i++)
        {
            var (a, b) = contacts[i];
            Deliver(a.Owner, b.Owner);
            Deliver(b.Owner, a.Owner);
        }

        Physics.ClearContacts();
    }

    internal void ApplyRemovals()
    {
        if (pendingRemovals.Count == 0)
        {
            return;
        }

        foreach (var obj in pendingRemovals)
        {
            if (obj.Parent != null)
            {
                obj.Parent.DetachChild(obj);
            }
            else
            {
                roots.Remove(obj);
            }
        }

        pendingRemovals.Clear();
        behaviours.RemoveAll(b => !b.Owner.Exists);
        unstarted.RemoveAll(b => !b.Owner.Exists);
        stepHooks.RemoveAll(b => !b.Owner.Exists);
        frameHooks.RemoveAll(b => !b.Owner.Exists);
    }

    /// <summary>Throws everything away: used when the scene is reloaded.</summary>
    internal void Unload()
    {
        foreach (var root in roots)
        {
            root.MarkRemoved();
        }

        roots.Clear();
        behaviours.Clear();
        unstarted.Clear();
        stepHooks.Clear();
        frameHooks.Clear();
        pendingRemovals.Clear();
        Sequences.StopAll();
        Physics.Clear();
    }

    /// <summary>
    /// Hands one contact to the target's behaviours. Every contact of the step reaches both objects, even one
    /// that a handler removed earlier in this delivery: it was touched while it stood (two balls that break
    /// one block in the same step both hit it). Only attached bodies make contacts, so nothing removed before
    /// the step gets one.
    /// </summary>
    private static void Deliver(GameObject target, GameObject other)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // Created is enough: an object made in the middle of a frame (the halves of a split block) collides
            // in that frame's later steps, before its first-frame hook, and its hits must count.
            if (components[i] is Behaviour b && b.Created)
            {
                b.OnContact(other);
            }
        }
    }

    private void Collect(GameObject obj)
    {
        // Index loops: a foreach over the read-only lists would box their enumerators on every copy made in play.
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Behaviour b)
            {
                if (!b.Created)
                {
                    awakening.Add(b);
                }
            }
            else
            {
                c.OnAwake();
            }
        }

        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i]);
        }
    }
}
