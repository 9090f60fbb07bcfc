namespace Shiftbot.Engine;

/// <summary>
/// Delayed and repeating calls owned by components, run in scaled time. Calls still fire while
/// their owner's object is hidden and are dropped when the owner is destroyed.
/// </summary>
public sealed class Scheduler
{
    private sealed class Entry
    {
        public Component Owner = null!;
        public Action Action = null!;
        public double Due;
        public float Interval; // < 0: once
        public long Order;
        public bool Dead;
    }

    private readonly World _world;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();
    private readonly Stack<Entry> _pool = new();
    private long _order;
    private static readonly Comparison<Entry> DueOrder = (a, b) =>
    {
        int c = a.Due.CompareTo(b.Due);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    };

    internal Scheduler(World world) => _world = world;

    /// <summary>Number of calls waiting.</summary>
    public int Count => _entries.Count;

    internal void Schedule(Component owner, Action action, float delay, float interval)
    {
        var e = _pool.Count > 0 ? _pool.Pop() : new Entry();
        e.Owner = owner;
        e.Action = action;
        e.Due = _world.Time.Time + Math.Max(delay, 0f);
        e.Interval = interval;
        e.Order = _order++;
        e.Dead = false;
        _entries.Add(e);
    }

    /// <summary>Cancels pending calls of one owner, optionally only those of one action.</summary>
    public void Cancel(Component owner, Action? action = null)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && (action == null || e.Action == action)) e.Dead = true;
    }

    /// <summary>True when the owner has a pending call (of that action).</summary>
    public bool IsPending(Component owner, Action? action = null)
    {
        foreach (var e in _entries)
            if (!e.Dead && e.Owner == owner && (action == null || e.Action.Equals(action))) return true;
        return false;
    }

    internal void DropOwner(Component owner)
    {
        foreach (var e in _entries)
            if (e.Owner == owner) e.Dead = true;
    }

    /// <summary>Order stamp of the next call; calls stamped from here on wait for a later pass.</summary>
    internal long Mark => _order;

    /// <summary>Runs the calls that are due and were asked for before <paramref name="cutoff"/>, in due order.</summary>
    internal void RunDue(long cutoff)
    {
        double now = _world.Time.Time;
        _due.Clear();
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (!e.Dead && e.Due <= now && e.Order < cutoff) _due.Add(e);
        }
        if (_due.Count > 1) _due.Sort(DueOrder);
        for (int i = 0; i < _due.Count; i++)
        {
            var e = _due[i];
            if (e.Dead || e.Owner.IsDestroyed) { e.Dead = true; continue; }
            if (e.Interval < 0f) e.Dead = true;
            else e.Due += e.Interval > 0f ? e.Interval : 1e-9;
            _world.Guard(e.Owner, e.Action);
        }
        _due.Clear();
        Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _entries.Count; r++)
        {
            var e = _entries[r];
            if (e.Dead || e.Owner.IsDestroyed)
            {
                e.Owner = null!;
                e.Action = null!;
                _pool.Push(e);
                continue;
            }
            _entries[w++] = e;
        }
        if (w < _entries.Count) _entries.RemoveRange(w, _entries.Count - w);
    }
}
