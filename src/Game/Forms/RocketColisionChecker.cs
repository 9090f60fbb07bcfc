using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Art;
using Shiftbot.Kits.Weapons;

namespace Shiftbot.Game.Forms;

/// <summary>
/// Counts and destroys a traffic car: on a rocket's contact, or when the weapon kit has used up the
/// car's hit points. The explosion is heard where the car was, through the controls' speaker.
/// </summary>
public sealed class RocketColisionChecker : Component, ICarDestroyedListener
{
    public const float WreckPartLifetime = 2f;

    public Template? bulletCarExplosion;
    public Template? dummyCar;
    public AudioClip? explosionSound;

    /// <summary>Kills whose explosions and wrecks can be shown at once (a wreck lasts six seconds).</summary>
    public const int KillsAtOnce = 12;

    private static readonly Action<SceneObject> PrepareWreck = wreck => WreckParts.Of(wreck, includeRoot: true, addColliders: true);

    /// <summary>Makes the explosions and wrecks ahead (every rocket shares them), so the first kills in play build none.</summary>
    public void Prepare()
    {
        if (bulletCarExplosion != null) World.PoolOf(bulletCarExplosion).Prepare(World, KillsAtOnce);
        if (dummyCar != null) World.PoolOf(dummyCar).Prepare(World, KillsAtOnce, PrepareWreck);
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (contact.Other.Tag != "TrafficCar") return;
        DestroyCar(contact.Other);
    }

    public void show_damgaecar(SceneObject colinfo) => DestroyCar(colinfo);

    private void DestroyCar(SceneObject car)
    {
        RoboTransformControler.Of(World).carshitcount += 1;
        car.SetActive(false);
        var position = car.Transform.Position;
        CarHits.Of(World).Report(position);
        World.FindWithTag("controls")?.Get<AudioSource>()?.PlayOneShotAt(explosionSound, position);
        if (bulletCarExplosion != null) World.PoolOf(bulletCarExplosion).Take(position, Quaternion.Identity);
        if (dummyCar == null) return;
        var wreck = World.PoolOf(dummyCar).Take(position, car.Transform.Rotation);
        WreckParts.Of(wreck, includeRoot: true, addColliders: true)
            .Throw(new Vector3(-10f, 0f, -10f), new Vector3(10f, 10f, 10f), WreckPartLifetime);
    }
}
