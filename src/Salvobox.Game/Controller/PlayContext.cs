using Salvobox.Engine;
using Salvobox.Engine.Logging;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Services;
using Salvobox.Engine.Storage;
using Salvobox.Engine.Timing;
using Salvobox.Game.Speed;

namespace Salvobox.Game.Controller;

/// <summary>
/// What every owner of the play's state reaches through the controller: the scene, the player data, the
/// services, the clock and the log. Sequences started here belong to the controller, so they end with the
/// level's scene.
/// </summary>
public sealed class PlayContext
{
    private readonly Behaviour host;

    public PlayContext(Behaviour host, PlaySpeed speed)
    {
        this.host = host;
        Speed = speed;
    }

    /// <summary>The run's one owner of the time scale, the pause and the fast-forward.</summary>
    public PlaySpeed Speed { get; }

    public GameScene Scene => host.Scene;

    public GameEngine Engine => host.Scene.Engine;

    public PreferenceStore Store => host.Scene.Engine.Store;

    public ServiceRegistry Services => host.Scene.Engine.Services;

    public GameClock Clock => host.Scene.Engine.Clock;

    public DebugLog Log => host.Scene.Engine.Log;

    public SequenceHandle Start(IEnumerator<Wait> sequence) => host.StartSequence(sequence);

    /// <summary>Starts a sequence on the handle kept for it, once that handle's last sequence is over (see <see cref="SequenceScheduler.Restart"/>).</summary>
    public SequenceHandle Restart(SequenceHandle? handle, IEnumerator<Wait> sequence) => host.Scene.Sequences.Restart(handle, sequence, host);

    /// <summary>Starts a sequence that nobody will stop; its bookkeeping is reused.</summary>
    public void Launch(IEnumerator<Wait> sequence) => host.LaunchSequence(sequence);

    /// <summary>A reusable sequence of this kind, to set up and launch.</summary>
    public T Take<T>()
        where T : ReusableSequence, new() => host.Scene.Sequences.Take<T>();

    public SequenceHandle Create(IEnumerator<Wait> sequence) => host.CreateSequence(sequence);
}
