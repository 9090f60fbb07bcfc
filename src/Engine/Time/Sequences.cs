/*
 * Drives iterator-based sequences on behalf of components. Start and Run push a routine onto a
 * sequence's stack, add it to the running list and advance it at once to its first wait. Each
 * later ResumeDue pass checks what a sequence waits for and, when that is over, calls Advance to
 * step the innermost iterator again. Stopping only sets Finished; the list entry stays until the
 * end of the next ResumeDue pass, which also returns sequences made by Run to a spare stack.
 */
using System.Collections;

namespace Shiftbot.Engine;

/// <summary>A running timed sequence; can be waited for by another sequence.</summary>
public sealed class Sequence : Wait
{
    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public Component Owner { get; private set; }

    /// <summary>Started by <see cref="SequenceRunner.Run"/>: nobody holds it, so it is reused once over.</summary>
    internal bool Recycled;

    /// <summary>
    /// Expects the empty stack that Release leaves; an iterator still on it would resume once the
    /// new routine ended.
    /// </summary>
    internal void Reuse(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Finished = false;
        Current = null;
        WaitFrame = -1;
        Stack.Push(routine);
    }

    // An unfinished routine left behind (the sequence was stopped) is disposed, then forgotten.
    internal void Release()
    {
        // Pops the innermost iterator first, so a nested routine's finally blocks run before those
        // of the routine that yielded it. After a normal end the stack is already empty.
        while (Stack.Count > 0)
        {
            var left = Stack.Pop();
            if (left is IDisposable d) d.Dispose();
        }
        Current = null;
    }

    /// <summary>True once the sequence has ended or was stopped.</summary>
    public bool Finished { get; internal set; }

    /// <summary>
    /// The top iterator is the one being stepped; those below it wait for it to end.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    /// <summary>
    /// Null means a one-frame wait, decided by WaitFrame instead.
    /// </summary>
    internal Wait? Current;
    internal long WaitFrame = -1; // for one-frame waits: the frame in which the wait began

    /// <summary>
    /// A stopped or failed sequence counts as over too, so whoever waits for it goes on.
    /// </summary>
    internal override bool IsOver(World world) => Finished;
}

/// <summary>
/// Runs timed sequences: C# iterators yielding <c>null</c> (one frame), <see cref="WaitSeconds"/>,
/// <see cref="WaitRealSeconds"/>, <see cref="WaitUntilDone"/>, <see cref="WaitUntil"/>, another
/// <see cref="Sequence"/> or a nested iterator. A sequence ends when its object is hidden or its
/// component destroyed.
/// </summary>
public sealed class SequenceRunner
{
    private readonly World _world;
    private readonly List<Sequence> _running = new();
    /// <summary>
    /// Takes only sequences made by Run. One returned by Start may still be held, and reuse would
    /// turn its Finished back to false.
    /// </summary>
    private readonly Stack<Sequence> _spare = new();

    internal SequenceRunner(World world) => _world = world;

    /// <summary>Number of running sequences.</summary>
    public int Count => _running.Count;

    internal Sequence Start(Component owner, IEnumerator routine)
    {
        var seq = new Sequence(owner, routine);
        // A refused start still returns a sequence, already finished, so waiting for it ends
        // immediately.
        if (Refused(owner)) seq.Finished = true;
        else Begin(seq);
        return seq;
    }

    internal void Run(Component owner, IEnumerator routine)
    {
        if (Refused(owner))
        {
            (routine as IDisposable)?.Dispose();
            return;
        }
        if (_spare.TryPop(out var seq)) seq.Reuse(owner, routine);
        else seq = new Sequence(owner, routine) { Recycled = true };
        Begin(seq);
    }

    private bool Refused(Component owner)
    {
        if (owner.SceneObject.ActiveInHierarchy && !owner.IsDestroyed) return false;
        _world.Log.Error($"{owner}: cannot start a sequence on a hidden or destroyed object");
        return true;
    }

    private void Begin(Sequence seq)
    {
        // Listed before its first step, so that a routine calling StopAll from inside that step
        // finds itself.
        _running.Add(seq);
        Advance(seq);
    }

    internal void StopAll(Component owner)
    {
        foreach (var s in _running)
            if (s.Owner == owner) s.Finished = true;
    }

    internal void Stop(Sequence seq) => seq.Finished = true;

    /// <summary>
    /// Matches owners on obj itself; sequences owned by its children end through the
    /// ActiveInHierarchy check in ResumeDue.
    /// </summary>
    internal void StopForObject(SceneObject obj)
    {
        foreach (var s in _running)
            if (s.Owner.SceneObject == obj) s.Finished = true;
    }

    /// <summary>True when the component runs at least one sequence.</summary>
    public bool IsRunning(Component owner)
    {
        foreach (var s in _running)
            if (s.Owner == owner && !s.Finished) return true;
        return false;
    }

    internal void ResumeDue()
    {
        int count = _running.Count; // sequences started during this pass wait for their next frame
        for (int i = 0; i < count; i++)
        {
            var s = _running[i];
            if (s.Finished) continue;
            if (s.Owner.IsDestroyed || !s.Owner.SceneObject.ActiveInHierarchy) { s.Finished = true; continue; }
            bool over;
            // A routine that yields null in frame 10 resumes in frame 11 at the earliest, even if
            // this pass runs later in frame 10.
            if (s.Current == null) over = _world.Time.FrameCount > s.WaitFrame;
            else
            {
                // May run caller code, such as a WaitUntil condition; an exception ends this
                // sequence and the pass goes on with the next.
                try { over = s.Current.IsOver(_world); }
                catch (Exception ex)
                {
                    _world.ReportFailure(s.Owner, "sequence wait", ex);
                    s.Finished = true;
                    continue;
                }
            }
            if (over) Advance(s);
        }
        // Compacts in place, keeping order: unfinished entries move down to w and the tail is cut
        // off. It reads up to the live Count, so sequences added during the pass are kept.
        int w = 0;
        for (int r = 0; r < _running.Count; r++)
        {
            var s = _running[r];
            if (!s.Finished) _running[w++] = s;
            else if (s.Recycled)
            {
                s.Release();
                _spare.Push(s);
            }
        }
        if (w < _running.Count) _running.RemoveRange(w, _running.Count - w);
    }

    private void Advance(Sequence s)
    {
        while (!s.Finished)
        {
            var top = s.Stack.Peek();
            bool moved;
            object? yielded;
            try
            {
                moved = top.MoveNext();
                yielded = moved ? top.Current : null;
            }
            catch (Exception ex)
            {
                _world.ReportFailure(s.Owner, "sequence", ex);
                s.Finished = true;
                return;
            }
            if (s.Finished) return; // stopped from inside
            if (!moved)
            {
                s.Stack.Pop();
                if (s.Stack.Count == 0) { s.Finished = true; return; }
                // The outer iterator continues in the same call, so the end of a nested routine
                // costs no frame.
                continue;
            }
            switch (yielded)
            {
                case null:
                    s.Current = null;
                    s.WaitFrame = _world.Time.FrameCount;
                    return;
                case IEnumerator nested:
                    s.Stack.Push(nested);
                    continue;
                case Wait wait:
                    bool overAlready;
                    try
                    {
                        wait.Begin(_world);
                        // Waits already over let the loop continue without a pause, but the two
                        // timed waits always park until a later check, even with zero seconds.
                        overAlready = wait.IsOver(_world) && wait is not WaitSeconds and not WaitRealSeconds;
                    }
                    catch (Exception ex)
                    {
                        _world.ReportFailure(s.Owner, "sequence wait", ex);
                        s.Finished = true;
                        return;
                    }
                    if (overAlready) continue;
                    s.Current = wait;
                    return;
                // Any other yielded object counts as a one-frame wait, like null.
                default:
                    s.Current = null;
                    s.WaitFrame = _world.Time.FrameCount;
                    return;
            }
        }
    }
}
