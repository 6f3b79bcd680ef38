/*
 * Create loads scene 0 of an engine that keeps preferences in memory and logs silently, running
 * the optional callback as the scene is built. Spawn then adds a behaviour to that scene.
 */
using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Logging;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Storage;

namespace Salvobox.Tests.Engine;

/// <summary>A bare engine with one empty scene, for testing the engine alone.</summary>
public static class EngineFixture
{
    public static GameEngine Create(Action<GameScene>? build = null)
    {
        var log = DebugLog.Silent();
        var engine = new GameEngine(PreferenceStore.InMemory(), log);
        engine.RegisterScene(0, s => build?.Invoke(s));
        engine.LoadScene(0);
        return engine;
    }

    public static T Spawn<T>(GameEngine engine, T behaviour, string name = "Probe", Vector3 position = default)
        where T : Behaviour
    {
        var obj = engine.Scene.CreateObject(name);
        obj.Position = position;
        obj.AddComponent(behaviour);
        // Awaken comes last, so the behaviour wakes with its object's position already set.
        engine.Scene.Awaken(obj);
        return behaviour;
    }
}
