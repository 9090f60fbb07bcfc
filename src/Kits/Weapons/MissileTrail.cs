using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Kits.Weapons;

/// <summary>The glowing streak behind a missile, long enough to follow from the air.</summary>
public static class MissileTrail
{
    public const float Length = 3.2f;
    public const float GrowSeconds = 0.12f;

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
        trail.Add(new TrailGrowth { GrowSeconds = GrowSeconds });
    }
}
