/*
 * Assembles the explosion object from a point light, four effect meshes, an animation and a
 * lifetime. Build hangs the visible parts under one raised node and hands their renderers to
 * ExplosionAnimation, which sits on the root and moves, scales and fades them. The meshes are made
 * on first use and then shared by all explosions, so changes to one explosion belong in its
 * transforms and renderer colours, not in the mesh.
 */
using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.Art;

/// <summary>A car explosion: fireball, white-hot core, rising smoke, flying sparks and a flash of light; gone after 3 seconds.</summary>
public static class ExplosionModel
{
    public const string Name = "explosion";
    /// <summary>
    /// Must outlast the 2.5 s smoke fade in ExplosionAnimation, or the smoke is cut off while still
    /// visible.
    /// </summary>
    public const float LifetimeSeconds = 3f;

    public static readonly Template Template = new(Name, Build);

    private static readonly Lazy<Mesh> FireballMesh = new(() => ModelKit.Mesh("fireball", b =>
    {
        b.Sphere(Vector3.Zero, 1f, new(1f, 0.45f, 0.08f), 8, 12);
        b.Sphere(new(0.5f, 0.3f, 0.2f), 0.7f, new(1f, 0.6f, 0.1f), 6, 10);
        b.Sphere(new(-0.45f, 0.2f, -0.3f), 0.65f, new(0.95f, 0.3f, 0.05f), 6, 10);
    }));

    private static readonly Lazy<Mesh> CoreMesh = new(() => ModelKit.Mesh("fire core", b =>
        b.Sphere(Vector3.Zero, 0.8f, new(1f, 0.95f, 0.7f), 6, 10)));

    private static readonly Lazy<Mesh> SmokeMesh = new(() => ModelKit.Mesh("smoke", b =>
    {
        b.Sphere(new(0, 0.3f, 0), 1f, new(0.18f, 0.17f, 0.16f), 6, 10);
        b.Sphere(new(0.7f, 0.7f, 0.3f), 0.75f, new(0.25f, 0.24f, 0.22f), 6, 10);
        b.Sphere(new(-0.6f, 0.8f, -0.2f), 0.8f, new(0.14f, 0.13f, 0.12f), 6, 10);
        b.Sphere(new(0.1f, 1.2f, -0.6f), 0.7f, new(0.22f, 0.21f, 0.2f), 6, 10);
    }));

    private static readonly Lazy<Mesh> SparksMesh = new(() => ModelKit.Mesh("sparks", b =>
    {
        // The fixed seed gives the same 16 sparks on each run.
        var random = new Random(11);
        for (int i = 0; i < 16; i++)
        {
            // Before normalising, Y runs from -0.2 to 1.2, so most sparks point upward.
            var dir = Vector3.Normalize(new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 1.4f - 0.2f, random.NextSingle() * 2 - 1));
            // A nearly vertical direction takes X as its up vector, because a look rotation is
            // undefined when direction and up are parallel.
            var turn = MathUtil.LookRotation(dir, MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitX : Vector3.UnitY);
            b.Box(dir * (0.8f + random.NextSingle() * 0.4f), new(0.05f, 0.05f, 0.45f), new(1f, 0.85f, 0.35f), turn);
        }
    }));

    public static void Build(SceneObject root)
    {
        // The 1.2 lift belongs on this node, since the animation overwrites the local positions of
        // the parts below it.
        var fx = ModelKit.Node(root, "fx", new(0, 1.2f, 0));
        var flash = ModelKit.Node(fx, "flash", Vector3.Zero).Add(new Light
        {
            Kind = LightKind.Point,
            Color = new(1f, 0.6f, 0.25f),
            Intensity = 4f,
            Range = 32f,
        });
        // Built by hand instead of with Glow, which would make the smoke unlit and emissive; it
        // only needs to blend.
        var smoke = ModelKit.Node(fx, "smoke", Vector3.Zero);
        var smokeRenderer = smoke.Add(new MeshRenderer { Mesh = SmokeMesh.Value, Transparent = true });
        root.Add(new ExplosionAnimation
        {
            Fireball = ModelKit.Glow(fx, "fireball", Vector3.Zero, FireballMesh.Value).Get<MeshRenderer>(),
            Core = ModelKit.Glow(fx, "core", Vector3.Zero, CoreMesh.Value).Get<MeshRenderer>(),
            Smoke = smokeRenderer,
            Sparks = ModelKit.Glow(fx, "sparks", Vector3.Zero, SparksMesh.Value).Get<MeshRenderer>(),
            Flash = flash,
        });
        root.Add(new Lifetime { Seconds = LifetimeSeconds });
    }
}
