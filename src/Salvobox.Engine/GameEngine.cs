using System.Numerics;
using Salvobox.Engine.Audio;
using Salvobox.Engine.Input;
using Salvobox.Engine.Logging;
using Salvobox.Engine.Physics;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Services;
using Salvobox.Engine.Storage;
using Salvobox.Engine.Timing;
using Salvobox.Engine.Ui;

namespace Salvobox.Engine;

/// <summary>
/// The game loop, the same with a window or without. One frame, always in this order: input is read;
/// the outside services' queued callbacks run; new behaviours get their first-frame hook; as many fixed physics steps as game time allows, each
/// followed by its contacts; the frame hooks; the due sequences; removals; a scene reload if one was asked
/// for; then the UI is laid out for the host to draw. Input and the UI's pointer are read once a real frame;
/// the game part (from the first-frame hooks to the removals) runs once a game frame: not at all while the
/// clock is paused (only the behaviours and sequences that run when paused do), and
/// <see cref="GameClock.FastForward"/> times when fast-forwarded.
/// </summary>
public sealed class GameEngine
{
    private readonly Dictionary<int, Action<GameScene>> sceneBuilders = new();
    private readonly List<(Action Call, double Due)> runCalls = new();
    private readonly ServiceRegistry? services;
    private int? reloadIndex;
    private bool collectOldScene;

    /// <param name="services">The outside services, chosen by the host; an engine without them runs all the same.</param>
    public GameEngine(PreferenceStore store, DebugLog log, ServiceRegistry? services = null)
    {
        Store = store;
        Log = log;
        this.services = services;
        Scene = new GameScene(this);
    }

    public GameClock Clock { get; } = new();

    public PhysicsLayers Layers { get; } = new();

    public TouchInput Input { get; } = new();

    public KeyboardInput Keys { get; } = new();

    public GamepadInput Gamepad { get; } = new();

    /// <summary>The device the player used last, as of this frame's input; the pointer until a key or pad is used.</summary>
    public InputDevice LastDevice { get; private set; }

    public UiSystem Ui { get; } = new();

    public AudioSystem Audio { get; } = new();

    public TemplateRegistry Templates { get; } = new();

    /// <summary>The player data; a try of a level of one's own plays on a copy in memory (<see cref="ReplaceStore"/>).</summary>
    public PreferenceStore Store { get; private set; }

    /// <summary>The system's clipboard as the host offers it; text kept in memory without one (tests, no window).</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    public DebugLog Log { get; }

    /// <summary>Where the outside services' callbacks wait for the frame; the game wraps every callback it gives a service in it.</summary>
    public ServiceCallbacks ServiceCallbacks { get; } = new();

    public ServiceRegistry Services =>
        services ?? throw new InvalidOperationException("This engine was started without outside services.");

    /// <summary>The screen (window) size in pixels; the host keeps it current.</summary>
    public Vector2 ScreenSize { get; set; } = new(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight);

    public GameScene Scene { get; private set; }

    public int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>How many times a scene has been loaded in this run.</summary>
    public int SceneLoads { get; private set; }

    /// <summary>Physics steps run by the last frame.</summary>
    public int StepsLastFrame { get; private set; }

    /// <summary>
    /// Called after every physics step, before its contacts are handed out: where measuring tools look at the
    /// world exactly as the step left it.
    /// </summary>
    public Action? AfterPhysicsStep { get; set; }

    /// <summary>
    /// When set, called as each part of a frame ends: where the allocation bench counts each part's bytes. Unset in play.
    /// </summary>
    public Action<FramePhase>? PhaseEnded { get; set; }

    /// <summary>
    /// When set, called after each behaviour's visit by the frame hooks' pass (whether its hook ran or not): where
    /// the frame-phases bench tells the hooks' time apart by kind. Unset in play, where the pass does not ask.
    /// </summary>
    public Action<Behaviour>? FrameHookEnded { get; set; }

    /// <summary>Puts another store in place of the player data and returns the one it replaces.</summary>
    public PreferenceStore ReplaceStore(PreferenceStore store)
    {
        var old = Store;
        Store = store;
        return old;
    }

    public void RegisterScene(int index, Action<GameScene> build) => sceneBuilders[index] = build;

    /// <summary>
    /// Makes a call after a delay of game time. The call belongs to the run, not to a scene, so it survives a
    /// scene reload; what it closes over should therefore hold no scene.
    /// </summary>
    public void Invoke(Action call, float delaySeconds)
    {
        ArgumentNullException.ThrowIfNull(call);
        runCalls.Add((call, Clock.Time + Math.Max(0f, delaySeconds)));
    }

    /// <summary>
    /// Throws the scene away as a load does, leaving an empty one: the game is over (its sequences and reused pieces
    /// go back to the pools that outlive it).
    /// </summary>
    public void UnloadScene()
    {
        Scene.Unload();
        Scene = new GameScene(this);
    }

    /// <summary>Loads a scene at once, throwing the current one away.</summary>
    public void LoadScene(int index)
    {
        if (!sceneBuilders.TryGetValue(index, out var build))
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "No scene is registered under this index.");
        }

        Scene.Unload();
        Scene = new GameScene(this);
        ActiveSceneIndex = index;
        SceneLoads++;
        Clock.Accumulator = 0;
        build(Scene);
        Ui.Layout(Scene, ScreenSize, Clock.RealTime);
    }

    /// <summary>Reloads the active scene at the end of this frame; nothing survives but the stored data.</summary>
    public void ReloadScene() => reloadIndex = ActiveSceneIndex;

    /// <summary>
    /// One frame's hooks, steps, sequences, delayed calls and removals: those of the UI when
    /// <paramref name="realFrame"/>, the game's when <paramref name="gameFrame"/>. Returns the physics steps run.
    /// </summary>
    private int RunGameFrame(GameScene scene, bool realFrame, bool gameFrame)
    {
        scene.RunFirstFrameHooks(realFrame, gameFrame);
        PhaseEnded?.Invoke(FramePhase.FirstFrameHooks);

        int steps = 0;
        while (gameFrame && Clock.Accumulator >= GameClock.FixedStep - 1e-6 && steps < GameClock.MaxStepsPerFrame)
        {
            scene.RunPhysicsStepHooks();
            scene.Physics.Step(GameClock.FixedStep);
            AfterPhysicsStep?.Invoke();
            PhaseEnded?.Invoke(FramePhase.Physics);
            scene.DeliverContacts();
            PhaseEnded?.Invoke(FramePhase.Contacts);
            Clock.Accumulator -= GameClock.FixedStep;
            steps++;
        }

        if (steps == GameClock.MaxStepsPerFrame && Clock.Accumulator > GameClock.FixedStep)
        {
            Clock.Accumulator = GameClock.FixedStep;
        }

        scene.RunFrameHooks(realFrame, gameFrame);
        PhaseEnded?.Invoke(FramePhase.FrameHooks);
        scene.Sequences.RunDue(realFrame, gameFrame);
        if (gameFrame)
        {
            // Delayed calls count game time: a pause holds them too.
            RunDueCalls();
        }

        PhaseEnded?.Invoke(FramePhase.Sequences);
        scene.ApplyRemovals();
        PhaseEnded?.Invoke(FramePhase.Removals);
        return steps;
    }

    private void RunDueCalls()
    {
        for (int i = 0; i < runCalls.Count; i++)
        {
            var call = runCalls[i];
            if (Clock.Time >= call.Due)
            {
                runCalls.RemoveAt(i);
                i--;
                call.Call();
            }
        }
    }

    public void Frame(float realDelta)
    {
        if (collectOldScene)
        {
            // In the background, before the new level's first frame: a blocking full collection took about 2 ms
            // of every level change. Started while the old scene was still a local of the frame that replaced
            // it, the collection would have found it live and left it for a later one.
            collectOldScene = false;
            GC.Collect(2, GCCollectionMode.Forced, blocking: false, compacting: false);
        }

        Clock.BeginFrame(realDelta);

        Input.BeginFrame();
        Keys.BeginFrame(Clock.UnscaledDeltaTime);
        Gamepad.BeginFrame(Clock.UnscaledDeltaTime);
        LastDevice = Keys.AnyPressed ? InputDevice.Keyboard : Gamepad.Used ? InputDevice.Gamepad : Input.Used ? InputDevice.Pointer : LastDevice;
        Ui.HandlePointer(Input, Clock.RealTime);

        ServiceCallbacks.RunQueued();
        Clock.BeginGamePart();
        PhaseEnded?.Invoke(FramePhase.Input);

        var scene = Scene;
        bool game = Clock.GameRunning;
        int steps = 0;
        for (int gameFrame = 0; ; gameFrame++)
        {
            steps += RunGameFrame(scene, realFrame: gameFrame == 0, game);

            // Fast-forward runs whole game frames, so a game plays the same at any speed; lowering it (the
            // move has ended) ends the real frame after the game frame that lowered it.
            if (!game || gameFrame + 1 >= Clock.FastForward || reloadIndex != null || !Clock.CanRunGame)
            {
                break;
            }

            Clock.BeginExtraGameFrame();
            Input.Settle();
            Keys.Settle();
            Gamepad.Settle();
        }

        Clock.EndGamePart();
        StepsLastFrame = steps;
        Input.EndFrame();

        if (reloadIndex is int index)
        {
            reloadIndex = null;
            LoadScene(index);
            // Nothing that lives for the run holds the old scene (a test checks it), but this frame's own local
            // still does: it is reclaimed at the start of the next frame, once this one has let it go.
            collectOldScene = true;
        }
        else
        {
            Ui.Layout(Scene, ScreenSize, Clock.RealTime);
        }

        PhaseEnded?.Invoke(FramePhase.Layout);
    }
}
