using Shiftbot.Engine;

namespace Shiftbot.Kits.Weapons;

/// <summary>Hit points of a traffic car (100, reset and re-armed whenever the car is enabled). (API stub.)</summary>
public sealed class DamageManager : Component
{
    public float HitPoints { get; internal set; } = 100f;
    public bool Armed { get; internal set; }

    public void ApplyDamage(float damage) { }
}
