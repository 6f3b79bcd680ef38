using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Salvobox.Desktop.Ui;

namespace Salvobox.Desktop.Rendering;

/// <summary>
/// Has the runtime compile, on a worker while the window opens, code that the window's thread would otherwise
/// stop to compile in the first frame: the key table's setup, and the library's generic lists, sorts and spans
/// over the renderer's own structs and over vectors. The precompiled build cannot hold those: their code belongs
/// to the runtime's library, not to the game's. Code compiled on one thread serves every thread.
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

        // raylib-cs's typed allocations, which the mesh batches' arrays are made with.
        Raylib.MemFree(Raylib.New<float>(1));
        Raylib.MemFree(Raylib.New<byte>(1));
        Raylib.MemFree(Raylib.New<ushort>(1));
    }
}
