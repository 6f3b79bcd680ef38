namespace Salvobox.Engine.Audio;

/// <summary>The master volume and the sounds asked for since the host last looked.</summary>
public sealed class AudioSystem
{
    private readonly List<SoundCommand> pending = new();
    private float masterVolume = 1f;

    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = Math.Clamp(value, 0f, 1f);
    }

    public IReadOnlyList<SoundCommand> Pending => pending;

    internal void Request(SoundCommand command)
    {
        // Nothing drains the list in a run without a host; keep it from growing without bound.
        if (pending.Count >= 256)
        {
            pending.RemoveAt(0);
        }

        pending.Add(command);
    }

    /// <summary>Called by the host after it has played the pending sounds.</summary>
    public void ClearPending() => pending.Clear();
}
