namespace Salvobox.Engine.Audio;

/// <summary>
/// The volumes and the sounds asked for since the host last looked. The master scales everything; the effects
/// and music buses scale the sounds of their kind under it. Each is from 0 (silent) to 1. <see cref="Music"/>
/// names the loop that should be playing; the host crossfades to it when it changes.
/// </summary>
public sealed class AudioSystem
{
    private const int MaxPending = 256;

    // As many as it ever holds, made up front: the first sounds of a game must not grow it in play.
    private readonly List<SoundCommand> pending = new(MaxPending);
    private float masterVolume = 1f;
    private float effectsVolume = 1f;
    private float musicVolume = 1f;

    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = Level(value);
    }

    public float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = Level(value);
    }

    public float MusicVolume
    {
        get => musicVolume;
        set => musicVolume = Level(value);
    }

    /// <summary>The music loop to play, by name; null for none.</summary>
    public string? Music { get; set; }

    public IReadOnlyList<SoundCommand> Pending => pending;

    internal void Request(SoundCommand command)
    {
        // Nothing drains the list in a run without a host; keep it from growing without bound.
        if (pending.Count >= MaxPending)
        {
            pending.RemoveAt(0);
        }

        pending.Add(command);
    }

    /// <summary>Called by the host after it has played the pending sounds.</summary>
    public void ClearPending() => pending.Clear();

    private static float Level(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
