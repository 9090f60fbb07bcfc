/*
 * Fires on request: each onfirerocket call plays the sound, takes a rocket from the world's pool
 * at the muzzle and sets its velocity.
 */
using Shiftbot.Engine;

namespace Shiftbot.Game.Forms;

/// <summary>The rocket launcher on a form's "rocketnozzle": throws a rigid-body rocket straight ahead.</summary>
public sealed class Rocketbombing : Component
{
    public Template? bullet;
    public Transform? muzzlePoint;
    public float speed = 10f;
    public AudioClip? rocketsound;
    public AudioSource? player;

    public void onfirerocket()
    {
        player?.PlayOneShot(rocketsound);
        // Checked after the sound, so a launcher without rocket or muzzle is still heard.
        if (bullet == null || muzzlePoint == null) return;
        var rocket = World.PoolOf(bullet).Take(muzzlePoint.Position, muzzlePoint.Rotation);
        var body = rocket.Get<RigidBody>();
        if (body != null) body.Velocity = muzzlePoint.Forward * speed;
    }
}
