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
    // hooks (400 blocks have no frame hook), so the loops pass only these, and of them only the awake ones.
    private readonly HookList unstarted = new();
    private readonly HookList stepHooks = new();
    private readonly HookList frameHooks = new();
    private long registered;
    // Sized for a busy volley up front: a list that grows in play leaves its old array behind.
    private readonly List<GameObject> pendingRemovals = new(256);
    private readonly List<Behaviour> awakening = new();
    // Removed copies of reusable templates, by resource path, waiting to be handed out again.
    private readonly Dictionary<string, Stack<GameObject>> spares = new(StringComparer.Ordinal);
    // What the game keeps one of for the whole scene (see Owned).
    private readonly List<object> owned = new(4);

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

    /// <summary>
    /// Objects created in this scene so far, reused copies handed out again included: how a measuring tool tells
    /// the frames that made objects.
    /// </summary>
    public long ObjectsCreated { get; private set; }

    /// <summary>
    /// The scene's one <typeparamref name="T"/>: made at the first ask, then the same for every asker, and gone
    /// with the scene. What many behaviours of one scene share (one owner stepping them all) lives here rather than
    /// in a static, so that two scenes on one thread keep theirs apart. Ask first when a behaviour is created, so
    /// that it is made with the level, not in play.
    /// </summary>
    public T Owned<T>()
        where T : class, new()
    {
        for (int i = 0; i < owned.Count; i++)
        {
            if (owned[i] is T found)
            {
                return found;
            }
        }

        var made = new T();
        owned.Add(made);

        return made;
    }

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
    /// <remarks>
    /// A reusable template's copy is one removed earlier, when there is one: the same object and components, put
    /// back as new, joining the scene where a new copy would (last among the roots, the behaviours and the
    /// bodies), so the game plays as it would with a new one.
    /// </remarks>
    public GameObject Instantiate(string resourcePath, Vector3 position, GameObject? parent = null)
    {
        var template = Engine.Templates.Get(resourcePath);
        GameObject obj;
        if (template.Reusable && spares.TryGetValue(resourcePath, out var kept) && kept.Count > 0)
        {
            ObjectsCreated++;
            obj = kept.Pop();
            obj.Revive();
            roots.Add(obj);
        }
        else
        {
            obj = CreateObject(template.Name + "(Clone)");
            template.Build(obj);
            obj.SpareOf = template.Reusable ? resourcePath : null;
        }

        obj.Position = position;
        if (parent != null)
        {
            obj.SetParent(parent, keepWorldPosition: true);
        }

        Awaken(obj);
        return obj;
    }

    /// <summary>
    /// Makes copies of a reusable template ahead of play, outside the scene, until <paramref name="count"/> wait
    /// to be handed out: what a level will copy in play is then made when it is built. The scene's lists (its
    /// roots, its behaviours, the physics world's bodies) are given room for all of them at once too.
    /// </summary>
    public void KeepSpares(string resourcePath, int count)
    {
        var template = Engine.Templates.Get(resourcePath);
        if (!template.Reusable)
        {
            throw new InvalidOperationException($"The template \"{resourcePath}\" is not reusable.");
        }

        var kept = SparesOf(resourcePath);
        int behavioursEach = 0;
        Physics.KeepingSpares = true;
        while (kept.Count < count)
        {
            ObjectsCreated++;
            var obj = new GameObject(this, template.Name + "(Clone)") { SpareOf = resourcePath };
            template.Build(obj);
            behavioursEach = JoinSystems(obj);
            kept.Push(obj);
        }

        Physics.KeepingSpares = false;

        // Out of those systems again: their lists keep the room a whole set of copies takes, so none grows in play.
        foreach (var obj in kept)
        {
            if (obj.Exists)
            {
                obj.MarkRemoved();
            }
        }

        roots.EnsureCapacity(roots.Count + count);
        behaviours.EnsureCapacity(behaviours.Count + count * behavioursEach);
        unstarted.EnsureRoom(count * behavioursEach);
        stepHooks.EnsureRoom(count * behavioursEach);
        frameHooks.EnsureRoom(count * behavioursEach);
    }

    /// <summary>Lets the components that are not behaviours join the systems they belong to (a collider the physics); says how many behaviours there are.</summary>
    private static int JoinSystems(GameObject obj)
    {
        int found = 0;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour)
            {
                found++;
            }
            else
            {
                components[i].OnAwake();
            }
        }

        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            found += JoinSystems(children[i]);
        }

        return found;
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
        behaviour.Order = registered++;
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

    /// <summary>
    /// Bumped whenever the tree of objects changes: an object joins, leaves or moves among a parent's children, is
    /// removed or used again, or gains a component. What is found by walking the tree stays found until it moves.
    /// </summary>
    public int StructureVersion { get; private set; }

    internal void StructureChanged() => StructureVersion++;

    /// <summary>Bumped whenever a behaviour turns its physics-step hook on or off.</summary>
    internal int StepHookSwitches { get; private set; }

    internal void StepHookSwitched() => StepHookSwitches++;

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
        // Those added by a hook wait for the next pass; those started or removed leave the list in the same pass.
        var pass = new FirstFramePass(this, realFrame, gameFrame);
        unstarted.Run(ref pass);
    }

    internal void RunPhysicsStepHooks()
    {
        var pass = new PhysicsStepPass(this);
        stepHooks.Run(ref pass);
    }

    /// <param name="realFrame">This frame runs the behaviours that run when paused (once a real frame).</param>
    /// <param name="gameFrame">This frame runs the others (once a game frame).</param>
    internal void RunFrameHooks(bool realFrame, bool gameFrame)
    {
        var pass = new FramePass(this, realFrame, gameFrame);
        if (Engine.FrameHookEnded is { } ended)
        {
            // Only measuring tools set it: play runs the plain pass, which asks nothing more a behaviour.
            var told = new ToldFramePass(pass, ended);
            frameHooks.Run(ref told);
            return;
        }

        frameHooks.Run(ref pass);
    }

    internal void DeliverContacts()
    {
        var contacts = Physics.ContactList;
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

            if (obj.SpareOf is { } path)
            {
                SparesOf(path).Push(obj);
            }
        }

        pendingRemovals.Clear();
        behaviours.RemoveAll(b => !b.Owner.Exists);
        unstarted.RemoveGone();
        stepHooks.RemoveGone();
        frameHooks.RemoveGone();
    }

    /// <summary>Throws everything away: used when the scene is reloaded.</summary>
    internal void Unload()
    {
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i].Owner.Exists)
            {
                behaviours[i].OnSceneUnload();
            }
        }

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
        if (target.ContactTakers is not { } behaviours)
        {
            return;
        }

        for (int i = 0; i < behaviours.Count; i++)
        {
            // Created is enough: an object made in the middle of a frame (the halves of a split block) collides
            // in that frame's later steps, before its first-frame hook, and its hits must count.
            var b = behaviours[i];
            if (b.Created)
            {
                b.OnContact(other);
            }
        }
    }

    private Stack<GameObject> SparesOf(string resourcePath)
    {
        if (!spares.TryGetValue(resourcePath, out var kept))
        {
            kept = new Stack<GameObject>(64);
            spares.Add(resourcePath, kept);
        }

        return kept;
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

    private readonly struct FirstFramePass(GameScene scene, bool realFrame, bool gameFrame) : IHookPass
    {
        public int Key => scene.ActivityVersion;

        public bool Visit(Behaviour b)
        {
            if (!b.Started && (b.RunsWhenPaused ? realFrame : gameFrame) && b.Owner.Exists && b.Owner.ActiveInHierarchy)
            {
                b.Started = true;
                b.OnFirstFrame();
            }

            return !b.Started && b.Owner.Exists;
        }

        public bool VisitAwake(Behaviour b)
        {
            if (!b.Started && (b.RunsWhenPaused ? realFrame : gameFrame))
            {
                b.Started = true;
                b.OnFirstFrame();
            }

            return !b.Started && b.Owner.Exists;
        }

        public HookState StateOf(Behaviour b) =>
            b.Started || !b.Owner.Exists ? HookState.Done : b.Owner.ActiveInHierarchy ? HookState.Awake : HookState.Asleep;
    }

    private readonly struct PhysicsStepPass(GameScene scene) : IHookPass
    {
        public int Key => unchecked(scene.ActivityVersion + scene.StepHookSwitches);

        public bool Visit(Behaviour b)
        {
            if (!b.StepHookOff && b.Started && b.Owner.Exists && b.Owner.ActiveInHierarchy)
            {
                b.OnPhysicsStep();
            }

            return true;
        }

        public bool VisitAwake(Behaviour b)
        {
            if (b.Started)
            {
                b.OnPhysicsStep();
            }

            return true;
        }

        public HookState StateOf(Behaviour b) =>
            b.StepHookOff || !b.Owner.Exists || !b.Owner.ActiveInHierarchy ? HookState.Asleep : HookState.Awake;
    }

    private readonly struct FramePass(GameScene scene, bool realFrame, bool gameFrame) : IHookPass
    {
        public int Key => scene.ActivityVersion;

        public bool Visit(Behaviour b)
        {
            // A frame that runs both tracks (most) need not ask which one the behaviour is on.
            if (((realFrame && gameFrame) || (b.RunsWhenPaused ? realFrame : gameFrame)) && b.Started && b.Owner.Exists && b.Owner.ActiveInHierarchy)
            {
                b.OnFrame();
            }

            return true;
        }

        public bool VisitAwake(Behaviour b)
        {
            if (((realFrame && gameFrame) || (b.RunsWhenPaused ? realFrame : gameFrame)) && b.Started)
            {
                b.OnFrame();
            }

            return true;
        }

        public HookState StateOf(Behaviour b) =>
            !b.Owner.Exists || !b.Owner.ActiveInHierarchy ? HookState.Asleep : HookState.Awake;
    }

    /// <summary>The frame pass, telling after each visit which behaviour it was: for tools that measure the hooks.</summary>
    private readonly struct ToldFramePass(FramePass pass, Action<Behaviour> ended) : IHookPass
    {
        public int Key => pass.Key;

        public bool Visit(Behaviour b)
        {
            bool stays = pass.Visit(b);
            ended(b);
            return stays;
        }

        public bool VisitAwake(Behaviour b)
        {
            bool stays = pass.VisitAwake(b);
            ended(b);
            return stays;
        }

        public HookState StateOf(Behaviour b) => pass.StateOf(b);
    }
}
