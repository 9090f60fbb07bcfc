using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Kits.Weapons;

/// <summary>Shared meshes and small effect templates of the weapons (built once, on first use).</summary>
public static class WeaponLooks
{
    /// <summary>A unit cube centred on its origin.</summary>
    public static Mesh Cube => CubeMesh.Value;

    private static readonly Lazy<Mesh> CubeMesh = new(() => new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).Build("weapon cube"));

    /// <summary>A sphere of diameter 1.</summary>
    public static Mesh Sphere => SphereMesh.Value;

    private static readonly Lazy<Mesh> SphereMesh = new(() => new MeshBuilder().Sphere(Vector3.Zero, 0.5f, Color.White).Build("weapon sphere"));

    /// <summary>A rocket along +Z: grey body, red nose, four fins.</summary>
    public static Mesh Rocket => RocketMesh.Value;

    private static readonly Lazy<Mesh> RocketMesh = new(() => BuildRocket(new Color(0.75f, 0.75f, 0.72f), new Color(0.85f, 0.15f, 0.1f), 0.7f));

    /// <summary>A slimmer, longer missile along +Z with a dark nose.</summary>
    public static Mesh Missile => MissileMesh.Value;

    private static readonly Lazy<Mesh> MissileMesh = new(() => BuildRocket(new Color(0.92f, 0.92f, 0.95f), new Color(0.2f, 0.2f, 0.25f), 0.9f));

    private static Mesh BuildRocket(Color body, Color nose, float length)
    {
        var along = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var b = new MeshBuilder()
            .Cylinder(Vector3.Zero, 0.09f, length, body, along, 10)
            .Cone(new Vector3(0, 0, length / 2 + 0.08f), 0.09f, 0.01f, 0.16f, nose, along, 10);
        for (int k = 0; k < 4; k++)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, k * MathF.PI / 2);
            b.Box(Vector3.Transform(new Vector3(0.13f, 0, -length / 2 + 0.08f), turn), new Vector3(0.1f, 0.02f, 0.16f), nose, turn);
        }
        return b.Build("rocket");
    }

    /// <summary>A glowing ball with a light that lives for a moment: a muzzle flash or a burst.</summary>
    public static Template Flash(string name, Color color, float size, float lightRange) => new(name, root =>
    {
        var ball = root.World.Create("Glow", root);
        ball.Transform.LocalScale = new Vector3(size);
        ball.Add(new MeshRenderer { Mesh = Sphere, Color = color.WithAlpha(0.85f), Emission = 1f, Unlit = true, Transparent = true });
        root.Add(new Light { Kind = LightKind.Point, Color = color, Intensity = 2f, Range = lightRange });
    });

    /// <summary>A rocket-like projectile: the mesh, a glowing exhaust and a trail behind it.</summary>
    public static Template Missile3D(string name, Mesh mesh, Color exhaust) => new(name, root =>
    {
        var w = root.World;
        var body = w.Create("Body", root);
        body.Add(new MeshRenderer { Mesh = mesh });
        var tail = w.Create("Exhaust", root);
        tail.Transform.LocalPosition = new Vector3(0, 0, -0.5f);
        tail.Transform.LocalScale = new Vector3(0.18f, 0.18f, 0.4f);
        tail.Add(new MeshRenderer { Mesh = Sphere, Color = exhaust, Emission = 1f, Unlit = true });
        MissileTrail.Attach(root, -0.6f, exhaust);
    });
}
