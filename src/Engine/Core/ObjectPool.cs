using System.Numerics;

namespace Shiftbot.Engine;

/// <summary>
/// Copies of one kind of object made at run time (rockets, explosions, wrecks) and reused: a copy
/// that is done is hidden and handed back (<see cref="World.Release"/>), and the next
/// <see cref="Take"/> shows it again at the new pose instead of building a new one. A taken copy
/// runs its components' shown moment as a new one runs its created and shown moments, so components
/// of pooled objects set themselves up when shown. Copies destroyed meanwhile (a scene change) are skipped.
/// </summary>
public sealed class ObjectPool
{
    private readonly Func<Vector3, Quaternion, SceneObject> _make;
    private readonly Stack<SceneObject> _free = new();

    /// <summary>A pool that builds its copies from a template.</summary>
    public ObjectPool(World world, Template template) : this((p, r) => world.Instantiate(template, p, r)) { }

    /// <summary>A pool that builds its copies with <paramref name="make"/> (at the pose given).</summary>
    public ObjectPool(Func<Vector3, Quaternion, SceneObject> make) => _make = make;

    /// <summary>Copies built so far.</summary>
    public int Made { get; private set; }

    /// <summary>Copies waiting to be taken.</summary>
    public int Free => _free.Count;

    /// <summary>A shown copy at the pose: a waiting one, else a new one.</summary>
    public SceneObject Take(Vector3 position, Quaternion rotation)
    {
        while (_free.Count > 0)
        {
            var obj = _free.Pop();
            if (obj.IsDestroyed || obj.Pool != this) continue;
            obj.Transform.Position = position;
            obj.Transform.Rotation = rotation;
            obj.InPool = false;
            obj.SetActive(true);
            return obj;
        }
        var made = _make(position, rotation);
        made.Pool = this;
        Made++;
        // room for every copy there is, so that giving copies back never grows the list
        _free.EnsureCapacity(Made);
        return made;
    }

    /// <summary>Where copies made ahead show themselves: far below and apart from anything in play.</summary>
    public static readonly Vector3 MakingAheadAt = new(0f, -5000f, 0f);

    /// <summary>
    /// Makes copies ahead until <paramref name="count"/> exist, so that play never builds one (while a
    /// scene loads). Each is shown once, far below the scene and apart from the others, for
    /// <paramref name="hold"/> seconds, so that its parts set themselves up as in use (its physics body
    /// among them), then waits in the pool. <paramref name="equip"/> adds what a taker adds at first use.
    /// </summary>
    public void Prepare(World world, int count, Action<SceneObject>? equip = null, float hold = 0.1f)
    {
        for (int i = Made; i < count; i++)
        {
            var copy = Take(MakingAheadAt + new Vector3(i * 10f, 0f, 0f), Quaternion.Identity);
            equip?.Invoke(copy);
            world.Release(copy, hold);
        }
    }

    internal void Return(SceneObject obj)
    {
        if (obj.InPool || obj.IsDestroyed) return;
        obj.InPool = true;
        _free.Push(obj);
    }

    /// <summary>Forgets waiting copies that no longer exist.</summary>
    internal void Prune()
    {
        if (_free.Count == 0) return;
        var keep = _free.Where(o => !o.IsDestroyed).Reverse().ToArray();
        _free.Clear();
        foreach (var o in keep) _free.Push(o);
    }
}
