using Salvobox.Game.Autoplay;
using Salvobox.Game.Recording;

namespace Salvobox.Desktop;

/// <summary>How this run was asked for on the command line.</summary>
internal sealed record RunSettings
{
    public required string DataDir { get; init; }

    public int? Level { get; init; }

    public bool Headless { get; init; }

    /// <summary>Run this many frames, then stop.</summary>
    public int? Frames { get; init; }

    /// <summary>Full path of the PNG to write from the last frame.</summary>
    public string? Screenshot { get; init; }

    public string? LevelsFile { get; init; }

    public string? BoardJsonFile { get; init; }

    public bool Autoplay { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>Who plays an automatic run.</summary>
    public AutoPlayerKind Player { get; init; } = AutoPlayerKind.Simple;

    public IReadOnlyList<float>? Moves { get; init; }

    /// <summary>The recorded attempt to play again, read from its file.</summary>
    public AttemptRecord? Replay { get; init; }

    /// <summary>Headless: report the game loop's running time at the end.</summary>
    public bool Timing { get; init; }

    /// <summary>Multisampling: on a hardware renderer only (auto), always, or never.</summary>
    public Rendering.AntiAliasing AntiAliasing { get; init; }

    /// <summary>Autoplay, scripted moves and a replay end by themselves.</summary>
    public bool Scripted => Autoplay || Moves != null || Replay != null;
}
