/*
 * Groups the play scene's sound sources in one object; each is required and can be set only at
 * creation, so whoever builds it has to supply every source up front.
 */
using Salvobox.Engine.Audio;

namespace Salvobox.Game.Content;

/// <summary>The play scene's sound sources.</summary>
public sealed class PlaySounds
{
    public required SoundSource Button { get; init; }

    public required SoundSource Win { get; init; }

    public required SoundSource Feature { get; init; }

    public required SoundSource Hit { get; init; }

    public required SoundSource Shoot { get; init; }

    public required SoundSource SecondChance { get; init; }

    public required SoundSource Warning { get; init; }

    public required SoundSource Lose { get; init; }
}
