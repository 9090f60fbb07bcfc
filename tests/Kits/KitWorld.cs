using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Kits.Tests;

/// <summary>A headless world with a temporary data folder (deleted afterwards) and a few scene helpers.</summary>
public sealed class KitWorld : IDisposable
{
    public const float Street = Shiftbot.Kits.Street.Level;

    public KitWorld(int seed = 1)
    {
        Folder = Path.Combine(Path.GetTempPath(), "shiftbot-kits-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        World = new World(new WorldOptions
        {
            PersistentDataPath = Path.Combine(Folder, "persistent"),
            PackagedDataPath = Path.Combine(Folder, "packaged"),
            LogToStderr = false,
            RandomSeed = seed,
        });
    }

    public string Folder { get; }
    public World World { get; }
    public InputState Input => World.Input;

    public void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) World.Step(dt);
    }

    public void Seconds(float s, float dt = 1f / 60f) => Frames((int)MathF.Round(s / dt), dt);

    /// <summary>A static box collider of <paramref name="size"/> centred at <paramref name="center"/>.</summary>
    public SceneObject Box(string name, Vector3 center, Vector3 size, string? tag = null)
    {
        var obj = World.Create(name);
        obj.Transform.Position = center;
        obj.Add(new BoxCollider { Size = size });
        if (tag != null) obj.Tag = tag;
        return obj;
    }

    /// <summary>A flat slab whose top lies at <paramref name="top"/>.</summary>
    public SceneObject Ground(float top = Street, float size = 600f) =>
        Box("Ground", new Vector3(0, top - 1, 0), new Vector3(size, 2, size));

    /// <summary>A car-sized target standing on the street, tagged "TrafficCar", with a damage manager.</summary>
    public SceneObject TargetCar(Vector3 at, string name = "Target")
    {
        var car = World.Create(name);
        car.Tag = "TrafficCar";
        car.Transform.Position = at;
        car.Add(new BoxCollider { Size = new Vector3(2.2f, 1.6f, 4.6f), Center = new Vector3(0, 0.8f, 0) });
        car.Add(new Weapons.DamageManager());
        return car;
    }

    /// <summary>Bytes allocated on this thread while running <paramref name="n"/> frames.</summary>
    public long AllocatedDuring(int n)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(n);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public void Dispose()
    {
        World.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
