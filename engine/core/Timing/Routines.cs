using System.Collections;

namespace Revude.Engine;

/// <summary>What a routine can yield: null waits one frame; these wait longer.</summary>
public abstract class Wait
{
    internal abstract bool Done(World world, Routine r);

    public static Wait Seconds(float seconds) => new WaitSeconds(seconds, false);
    public static Wait RealSeconds(float seconds) => new WaitSeconds(seconds, true);
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);
    public static Wait While(Func<bool> condition) => new WaitUntil(() => !condition());
    public static Wait Frame => WaitFrame.Instance;

    sealed class WaitSeconds(float seconds, bool real) : Wait
    {
        internal override bool Done(World world, Routine r)
        {
            if (!r.waitStarted) { r.waitStarted = true; r.waitLeft = seconds; return false; }
            r.waitLeft -= real ? world.Time.UnscaledDelta : world.Time.Delta;
            return r.waitLeft <= 0f;
        }
    }

    sealed class WaitUntil(Func<bool> condition) : Wait
    {
        internal override bool Done(World world, Routine r) => condition();
    }

    sealed class WaitFrame : Wait
    {
        public static readonly WaitFrame Instance = new();
        internal override bool Done(World world, Routine r)
        {
            if (!r.waitStarted) { r.waitStarted = true; return false; }
            return true;
        }
    }
}

/// <summary>A deferred routine resumed once per frame on the main loop, after the frame steps.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal Component? owner;
    internal object? current;
    internal bool waitStarted, stopped;
    internal float waitLeft;

    public bool IsDone => stopped || stack.Count == 0;
    public void Stop() => stopped = true;
}

/// <summary>
/// The routines of one world. A routine stops when it ends, when stopped, when its owner is
/// destroyed and while its owner's object is inactive it does not advance (it ends, like the
/// scene it belonged to, when the owner goes away).
/// </summary>
public sealed class Routines(World world)
{
    readonly List<Routine> running = new();
    readonly List<Routine> added = new();

    public Routine Start(IEnumerator body, Component? owner = null)
    {
        var r = new Routine { owner = owner };
        r.stack.Push(body);
        // A routine runs to its first yield at once, as a deferred routine does when started.
        if (Advance(r)) added.Add(r);
        return r;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in running) if (r.owner == owner) r.stopped = true;
        foreach (var r in added) if (r.owner == owner) r.stopped = true;
    }

    public int Count => running.Count + added.Count;

    internal void Step()
    {
        if (added.Count > 0) { running.AddRange(added); added.Clear(); }
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.stopped || (r.owner != null && r.owner.destroyed)) { r.stopped = true; continue; }
            if (r.owner != null && !r.owner.IsActiveAndEnabled) continue;
            if (r.current is Wait w && !w.Done(world, r)) continue;
            if (r.current is Routine inner && !inner.IsDone) continue;
            if (!Advance(r)) r.stopped = true;
        }
        running.RemoveAll(r => r.stopped || r.stack.Count == 0);
    }

    internal void Clear() { running.Clear(); added.Clear(); }

    /// <summary>Drops routines whose owners went away with the old scene.</summary>
    internal void ClearOrphans()
    {
        running.RemoveAll(r => r.owner != null && r.owner.destroyed);
        added.RemoveAll(r => r.owner != null && r.owner.destroyed);
    }

    /// <summary>Runs the routine to its next yield; false when it has finished.</summary>
    bool Advance(Routine r)
    {
        while (r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"routine of '{r.owner?.Name}' failed: {e}");
                r.stack.Clear();
                return false;
            }
            if (!more) { r.stack.Pop(); continue; }
            var y = top.Current;
            if (y is IEnumerator nested) { r.stack.Push(nested); continue; }
            r.current = y;
            r.waitStarted = false;
            if (y is Wait w) w.Done(world, r);
            return true;
        }
        return false;
    }
}
