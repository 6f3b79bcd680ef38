namespace Salvobox.Engine.Scene;

/// <summary>
/// The behaviours one kind of hook pass runs, in creation order, and among them the awake ones: those the pass
/// visits. A behaviour sleeps while its object is hidden (or its hook is off): it cannot run until the scene's
/// activity changes, so a board's hundreds of hidden splash emitters cost nothing a frame. The awake list is
/// sorted out again whenever the pass's key (the scene's activity version, with the step hooks' switches for
/// those) has moved; if it moves during a pass, the rest of that pass goes over every behaviour, as a pass
/// over the whole list would.
/// </summary>
internal sealed class HookList
{
    private readonly List<Behaviour> all = new();
    private readonly List<Behaviour> awake = new();
    private int sortedAt = int.MinValue;
    // How many of the awake list, from its start, were found awake when it was sorted out: while the key stands
    // they still are, so their visit need not ask again.
    private int knownAwake;

    public void Add(Behaviour behaviour)
    {
        all.Add(behaviour);
        awake.Add(behaviour);
    }

    /// <summary>Makes room for this many more, so that the lists do not grow in play.</summary>
    public void EnsureRoom(int more)
    {
        all.EnsureCapacity(all.Count + more);
        awake.EnsureCapacity(awake.Count + more);
    }

    /// <summary>Drops the behaviours of removed objects: at the frame's removal point, like the scene's own list.</summary>
    public void RemoveGone()
    {
        all.RemoveAll(b => !b.Owner.Exists);
        awake.RemoveAll(b => !b.Owner.Exists);
    }

    public void Clear()
    {
        all.Clear();
        awake.Clear();
        sortedAt = int.MinValue;
        knownAwake = 0;
    }

    /// <summary>
    /// Runs a pass: <typeparamref name="TPass"/>'s visit on every awake behaviour, in creation order, leaving out
    /// those the visit says are done with the pass for good. Behaviours added during the pass wait for the next.
    /// </summary>
    public void Run<TPass>(ref TPass pass)
        where TPass : struct, IHookPass
    {
        int key = pass.Key;
        if (key != sortedAt)
        {
            Sort(ref pass, key);
        }

        int everyCount = all.Count;
        int count = awake.Count;
        int known = knownAwake;
        int kept = 0;
        int keptKnown = 0;
        for (int i = 0; i < count; i++)
        {
            var b = awake[i];
            bool stays = i < known ? pass.VisitAwake(b) : pass.Visit(b);
            if (pass.Key != key)
            {
                // What sleeps may have woken: the rest of the pass looks at every behaviour. The awake list is
                // sorted out afresh on the next pass, as the key has moved.
                FinishOverAll(ref pass, b.Order, everyCount);
                return;
            }

            if (stays)
            {
                // Written back only once one has left: most passes leave the list as it is.
                if (kept != i)
                {
                    awake[kept] = b;
                }

                kept++;
                if (i < known)
                {
                    keptKnown++;
                }
            }
        }

        knownAwake = keptKnown;
        if (kept != count)
        {
            awake.RemoveRange(kept, count - kept);
            // Those done leave the whole list too, so that it does not outgrow what a pass over it would hold.
            DropDone(ref pass);
        }
    }

    private void Sort<TPass>(ref TPass pass, int key)
        where TPass : struct, IHookPass
    {
        awake.Clear();
        int kept = 0;
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i];
            var state = pass.StateOf(b);
            if (state == HookState.Done)
            {
                continue;
            }

            all[kept++] = b;
            if (state == HookState.Awake)
            {
                awake.Add(b);
            }
        }

        all.RemoveRange(kept, all.Count - kept);
        sortedAt = key;
        knownAwake = awake.Count;
    }

    private void DropDone<TPass>(ref TPass pass)
        where TPass : struct, IHookPass
    {
        int kept = 0;
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i];
            if (pass.StateOf(b) != HookState.Done)
            {
                all[kept++] = b;
            }
        }

        all.RemoveRange(kept, all.Count - kept);
    }

    private void FinishOverAll<TPass>(ref TPass pass, long after, int everyCount)
        where TPass : struct, IHookPass
    {
        // The whole list is in creation order: the first one made after the behaviour just visited.
        int lo = 0, hi = everyCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (all[mid].Order <= after)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        for (int i = lo; i < everyCount; i++)
        {
            pass.Visit(all[i]);
        }
    }
}
