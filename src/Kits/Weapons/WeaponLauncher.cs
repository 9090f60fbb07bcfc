using Shiftbot.Engine;

namespace Shiftbot.Kits.Weapons;

/// <summary>A weapon-kit launcher: fire rate, ammunition, spread, projectile speed and damage, muzzle flash. (API stub.)</summary>
public sealed class WeaponLauncher : Component
{
    public string WeaponName { get; set; } = "";

    /// <summary>The fire operation: fires when ammunition and fire rate allow.</summary>
    public void Fire() { }
}
