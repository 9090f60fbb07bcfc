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

    /// <summary>The fastest a player taps the rocket key, rockets a second.</summary>
    public const float FastestTaps = 10f;

    /// <summary>Rockets a player can have out at once: the fastest tapping over a rocket's lifetime.</summary>
    public static int RocketsInFlight => (int)MathF.Ceiling(FastestTaps * RocketModel.LifetimeSeconds) + 1;

    /// <summary>Makes the rockets ahead (the forms share them), so the first volleys in play build none.</summary>
    public void Prepare()
    {
        if (bullet != null) World.PoolOf(bullet).Prepare(World, RocketsInFlight);
    }

    public void onfirerocket()
    {
        player?.PlayOneShot(rocketsound);
        if (bullet == null || muzzlePoint == null) return;
        var rocket = World.PoolOf(bullet).Take(muzzlePoint.Position, muzzlePoint.Rotation);
        var body = rocket.Get<RigidBody>();
        if (body != null) body.Velocity = muzzlePoint.Forward * speed;
    }
}
