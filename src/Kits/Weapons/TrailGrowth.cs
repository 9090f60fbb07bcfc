using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Kits.Weapons;

/// <summary>
/// Lets a projectile's trail grow out of the launcher over the first moments of flight (so it never
/// pokes back through the shooter) and starts it again whenever a pooled projectile is shown.
/// </summary>
public sealed class TrailGrowth : Component
{
    /// <summary>Seconds from a stub to the full length.</summary>
    public float GrowSeconds { get; set; } = 0.12f;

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

    private void Grow() => Transform.LocalScale = new Vector3(1f, 1f, Math.Clamp(GrowSeconds > 0f ? _age / GrowSeconds : 1f, 0.02f, 1f));
}
