/*
 * Assembles a rocket's scene object: Template hands Build a root, and Build hangs the visible
 * parts on it, then the trail, then the physics and lifetime components. Both meshes are lazy, so
 * they are built on first use and shared by later rockets. No velocity is set here; that is left
 * to whatever launches the rocket.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Art;
using static Shiftbot.Game.Art.Palette;

namespace Shiftbot.Game.Forms;

/// <summary>
/// A rocket flying along +Z: body, nose, fins and a flickering exhaust with a small light. It is a
/// rigid body without gravity, with continuous collision, and removes itself after 5 seconds.
/// </summary>
public static class RocketModel
{
    public const string Name = "rocket";
    public const float LifetimeSeconds = 5f;
    public const float Radius = 0.25f;

    public static readonly Template Template = new(Name, Build);

    private static readonly Lazy<Mesh> BodyMesh = new(() => ModelKit.Mesh("rocket body", b =>
    {
        // The unit-long body ends at z = 0.5, exactly where the 0.3-long nose centred on 0.65
        // begins.
        b.Cylinder(Vector3.Zero, 0.11f, 1.0f, HeroSilver, ModelKit.AlongZ, 10);
        b.Cylinder(new(0, 0, 0.25f), 0.115f, 0.12f, HeroRed, ModelKit.AlongZ, 10);
        b.Cone(new(0, 0, 0.65f), 0.11f, 0.01f, 0.3f, HeroRed, ModelKit.AlongZ, 10);
        b.Box(new(0, 0, -0.4f), new(0.5f, 0.02f, 0.22f), HeroDark);
        b.Box(new(0, 0, -0.4f), new(0.02f, 0.5f, 0.22f), HeroDark);
    }));

    private static readonly Lazy<Mesh> FlameMesh = new(() => ModelKit.Mesh("rocket flame", b =>
    {
        // A quarter turn back about X takes +Y to -Z, so the flames taper away behind the rocket.
        var back = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        b.Cone(new(0, 0, -0.35f), 0.1f, 0.01f, 0.7f, new Color(1f, 0.55f, 0.15f), back, 8);
        b.Cone(new(0, 0, -0.2f), 0.06f, 0.01f, 0.4f, new Color(1f, 0.95f, 0.7f), back, 8);
    }));

    public static void Build(SceneObject root)
    {
        ModelKit.Part(root, "body", Vector3.Zero, BodyMesh.Value);
        ModelKit.Glow(root, "exhaust", new(0, 0, -0.5f), FlameMesh.Value).Add<ExhaustFlicker>();
        ModelKit.Node(root, "glow", new(0, 0, -0.8f)).Add(new Light
        {
            Kind = LightKind.Point,
            Color = new(1f, 0.6f, 0.25f),
            Intensity = 1.5f,
            Range = 7f,
        });
        // Attach finds "body" and "exhaust" by name to enlarge them, so both must already exist; a
        // missing one is skipped silently.
        RocketTrail.Attach(root);
        root.Add(new RigidBody { UseGravity = false, ContinuousCollision = true, Mass = 1f });
        root.Add(new SphereCollider { Radius = Radius, Layer = ContactLayers.Rockets });
        root.Add(new Lifetime { Seconds = LifetimeSeconds });
    }
}
