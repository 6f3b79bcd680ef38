using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Salvobox.Desktop.Ui;
using Salvobox.Engine.Audio;
using Mesh = Salvobox.Engine.Rendering.Mesh;
using Salvobox.Game.Content;
using Salvobox.Game.Recording;

namespace Salvobox.Desktop.Rendering;

/// <summary>
/// Has the runtime compile, on a worker while the window opens, code that the window's thread would otherwise
/// stop to compile in the first frame: the key table's setup, and the library's generic lists, sorts and spans
/// over the renderer's own structs and over vectors. The precompiled build cannot hold those: their code belongs
/// to the runtime's library, not to the game's. Code compiled on one thread serves every thread. The first
/// tick's own (the block numbers' layout cache, the attempt's events, the sounds asked for) is run on
/// collections of this class's own, so that nothing of the game is touched.
/// </summary>
internal static unsafe class FirstFrameCode
{
    private static int begun;

    /// <summary>Starts the compiling on a worker, once a process; nothing waits for it.</summary>
    public static void Begin()
    {
        if (Interlocked.Exchange(ref begun, 1) == 0)
        {
            Task.Run(Compile);
        }
    }

    private static void Compile()
    {
        RuntimeHelpers.RunClassConstructor(typeof(KeyTable).TypeHandle);
        SceneRenderer.CompileAhead();

        // The icons' polygon spans.
        Span<Vector2> square = [new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(-1f, 1f)];
        IconGeometry.Inset(square, 0.1f);

        // The first tick's: the kinds of NumberFace's layout cache, the attempt's events and the sounds asked for.
        var layouts = new ConcurrentDictionary<(Mesh, bool, int), NumberLayout>();
        layouts.TryAdd((null!, false, 1), default);
        layouts.TryGetValue((null!, false, 1), out _);
        var events = new List<AttemptEvent> { default };
        var sounds = new List<SoundCommand> { default };
        sounds.Clear();
        GC.KeepAlive(events.Count + sounds.Count);

        // raylib-cs's typed allocations, which the mesh batches' arrays are made with.
        Raylib.MemFree(Raylib.New<float>(1));
        Raylib.MemFree(Raylib.New<byte>(1));
        Raylib.MemFree(Raylib.New<ushort>(1));
    }
}
