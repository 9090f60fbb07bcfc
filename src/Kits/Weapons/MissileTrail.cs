using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Kits.Weapons;

/// <summary>
/// The glowing streak behind a missile, long enough to follow from the air. It grows out of the
/// launcher over the first moments of flight (so it never pokes back through the shooter) and
/// starts again whenever a pooled missile is shown.
/// </summary>
public sealed class MissileTrail : Component
{
    public const float Length = 3.2f;
    public const float GrowSeconds = 0.12f;

    private float _age;

    protected override void OnShown()
    {
        _age = 0f;
        Grow();
    }

    protected override void OnUpdate()
    {
        if (_age >= GrowSeconds) return;
        _age += Time.DeltaTime;
        Grow();
    }

    private void Grow() => Transform.LocalScale = new Vector3(1f, 1f, Math.Clamp(_age / GrowSeconds, 0.02f, 1f));

    /// <summary>Hangs a trail of <paramref name="color"/> behind the missile's tail at <paramref name="tailZ"/>.</summary>
    public static void Attach(SceneObject missile, float tailZ, Color color)
    {
        var w = missile.World;
        var trail = w.Create("Trail", missile);
        trail.Transform.LocalPosition = new Vector3(0, 0, tailZ);
        var streak = w.Create("Streak", trail);
        streak.Transform.LocalPosition = new Vector3(0, 0, -Length / 2f);
        streak.Transform.LocalScale = new Vector3(0.28f, 0.28f, Length);
        streak.Add(new MeshRenderer { Mesh = WeaponLooks.Sphere, Color = color, Emission = 1f, Unlit = true });
        trail.Add<MissileTrail>();
    }
}
