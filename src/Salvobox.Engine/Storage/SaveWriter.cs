namespace Salvobox.Engine.Storage;

/// <summary>
/// The one writer of the game's files. In the background form it runs on a thread of its own beside the game
/// loop, so a frame never waits for the disk: saves are written in the order they were asked for, a save of a
/// file that is still waiting is replaced by the newer one (the latest contents win), and <see cref="Flush()"/>
/// waits until everything asked for is on the disk. The inline form writes at once on the caller's thread.
/// </summary>
public sealed class SaveWriter : IDisposable
{
    /// <summary>How long <see cref="Dispose"/> waits for the last saves before the process may end.</summary>
    public static readonly TimeSpan DrainTimeout = TimeSpan.FromSeconds(10);

    private readonly object gate = new();
    // Room for every file the game writes: a save queued in play does not grow the list.
    private readonly List<PendingSave> waiting = new(16);
    private readonly Thread? thread;
    private PendingSave? writing;
    private bool stopping;
    private int written;

    private SaveWriter(bool background)
    {
        if (background)
        {
            thread = new Thread(Loop) { IsBackground = true, Name = "Salvobox saves" };
            thread.Start();
        }
    }

    /// <summary>A writer that writes each save at once, on the caller's thread.</summary>
    public static SaveWriter Inline() => new(background: false);

    /// <summary>A writer on its own thread; dispose it (or <see cref="Flush()"/>) before the process ends.</summary>
    public static SaveWriter Background() => new(background: true);

    /// <summary>Whether saves run on the writer's own thread.</summary>
    public bool IsBackground => thread != null;

    /// <summary>How many saves were written to the disk (a save replaced while it waited is not counted).</summary>
    public int Written => Volatile.Read(ref written);

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="contents"/> in one step (<see cref="AtomicFile"/>).
    /// An I/O failure goes to <paramref name="failed"/>, on the writer's thread in the background form.
    /// </summary>
    /// <param name="beforeReplace">Runs after the temporary file is flushed and before the rename (tests).</param>
    public void Save(string path, byte[] contents, Action<Exception> failed, Action? beforeReplace = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(contents);
        ArgumentNullException.ThrowIfNull(failed);
        Save(new BytesSave(path, contents, failed, beforeReplace));
    }

    /// <summary>
    /// Replaces the save's file with the contents it writes, made on the writer's thread; as the other form,
    /// in order, a waiting save of the same file replaced.
    /// </summary>
    public void Save(PendingSave save)
    {
        ArgumentNullException.ThrowIfNull(save);
        if (thread == null || !Queue(save))
        {
            // Inline, or a save after the writer has stopped (the last moments of the process): written at once.
            Write(save);
        }
    }

    private bool Queue(PendingSave save)
    {
        PendingSave? replaced = null;
        lock (gate)
        {
            if (stopping)
            {
                return false;
            }

            int same = -1;
            for (int i = 0; i < waiting.Count; i++)
            {
                if (waiting[i].Path == save.Path)
                {
                    same = i;
                    break;
                }
            }

            if (same >= 0)
            {
                // The older contents were never written and are now out of date: the newer take their turn.
                replaced = waiting[same];
                waiting[same] = save;
            }
            else
            {
                waiting.Add(save);
            }

            Monitor.PulseAll(gate);
        }

        if (replaced != null && !ReferenceEquals(replaced, save))
        {
            replaced.Done();
        }

        return true;
    }

    /// <summary>Waits until every save asked for so far is written (or has failed); false if the time ran out.</summary>
    public bool Flush(TimeSpan timeout)
    {
        if (thread == null)
        {
            return true;
        }

        bool forever = timeout == Timeout.InfiniteTimeSpan;
        long deadline = Environment.TickCount64 + (forever ? 0 : (long)timeout.TotalMilliseconds);
        lock (gate)
        {
            while (waiting.Count > 0 || writing != null)
            {
                if (forever)
                {
                    Monitor.Wait(gate);
                    continue;
                }

                long left = deadline - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(gate, TimeSpan.FromMilliseconds(left)))
                {
                    return waiting.Count == 0 && writing == null;
                }
            }
        }

        return true;
    }

    /// <summary>Waits until every save asked for so far is written (or has failed).</summary>
    public void Flush() => Flush(Timeout.InfiniteTimeSpan);

    /// <summary>Writes what is waiting (within <see cref="DrainTimeout"/>) and stops the thread.</summary>
    public void Dispose()
    {
        if (thread == null)
        {
            return;
        }

        Flush(DrainTimeout);
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
    }

    private void Loop()
    {
        while (true)
        {
            PendingSave job;
            lock (gate)
            {
                while (waiting.Count == 0)
                {
                    if (stopping)
                    {
                        return;
                    }

                    Monitor.Wait(gate);
                }

                job = waiting[0];
                waiting.RemoveAt(0);
                writing = job;
            }

            try
            {
                Write(job);
            }
            finally
            {
                lock (gate)
                {
                    writing = null;
                    Monitor.PulseAll(gate);
                }
            }
        }
    }

    private void Write(PendingSave job)
    {
        try
        {
            AtomicFile.Write(job.Path, job.WriteContents, job.BeforeReplace);
            Interlocked.Increment(ref written);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            job.Failed(e);
        }
        finally
        {
            job.Done();
        }
    }

    /// <summary>A save of contents made on the caller's thread.</summary>
    private sealed class BytesSave(string path, byte[] contents, Action<Exception> failed, Action? beforeReplace) : PendingSave
    {
        public override string Path => path;

        protected internal override void WriteContents(Stream stream) => stream.Write(contents);

        protected internal override void Failed(Exception e) => failed(e);

        protected internal override void BeforeReplace() => beforeReplace?.Invoke();
    }
}
