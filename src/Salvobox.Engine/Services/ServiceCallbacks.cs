namespace Salvobox.Engine.Services;

/// <summary>
/// Brings the outside services' callbacks onto the game loop. A service may answer on a thread of its own or
/// at once inside a call the game made; either way the game hands it a callback wrapped here, which only
/// queues the call, and the frame runs the queue at one fixed point (after input, before the first-frame
/// hooks), in the order the callbacks were raised. A callback queued while the queue runs waits for the next
/// frame, so one service cannot keep a frame from ending.
/// </summary>
public sealed class ServiceCallbacks
{
    private readonly Lock gate = new();
    private List<Action> queued = new();
    private List<Action> running = new();

    /// <summary>Queues a call for the frame's callback point; safe from any thread.</summary>
    public void Post(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (gate)
        {
            queued.Add(callback);
        }
    }

    /// <summary>The callback to give a service: raised anywhere, it runs on the loop.</summary>
    public Action OnLoop(Action callback) => () => Post(callback);

    /// <inheritdoc cref="OnLoop(Action)"/>
    public Action<T> OnLoop<T>(Action<T> callback) => value => Post(() => callback(value));

    /// <inheritdoc cref="OnLoop(Action)"/>
    public Action<T1, T2> OnLoop<T1, T2>(Action<T1, T2> callback) => (first, second) => Post(() => callback(first, second));

    /// <summary>Runs the callbacks queued so far, oldest first: the frame's callback point.</summary>
    internal void RunQueued()
    {
        lock (gate)
        {
            if (queued.Count == 0)
            {
                return;
            }

            (queued, running) = (running, queued);
        }

        try
        {
            foreach (var callback in running)
            {
                callback();
            }
        }
        finally
        {
            running.Clear();
        }
    }
}
