namespace Shiftbot.Kits.Weapons;

/// <summary>Told about every weapon-system shot: once for the muzzle flash and once per projectile.
/// The launcher finds it on the object tagged "controls".</summary>
public interface IWeaponShotListener
{
#pragma warning disable IDE1006 // the game's method keeps its own name
    void onfirewithweaponsystem();
#pragma warning restore IDE1006
}
