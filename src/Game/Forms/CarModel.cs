/*
 * Assembles the car under a given root from four meshes that are made on first use and shared by
 * later copies. Template passes the root to Build, which places body, cabin and lights at the
 * root's origin, so their boxes must be laid out in one common space to fit together. The four
 * wheels are separate parts because WheelSpin needs a transform for each, and an empty node marks
 * the nozzle.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Art;
using static Shiftbot.Game.Art.Palette;

namespace Shiftbot.Game.Forms;

/// <summary>The car form: a low sports car in the robot's livery. Root on the road, front toward +Z.</summary>
public static class CarModel
{
    public const string Name = "car";
    public const string Body = "body", Cabin = "cabin", Lights = "lights";
    /// <summary>
    /// The order must match the xs and zs arrays in Build, which are read with the same index.
    /// </summary>
    public static readonly IReadOnlyList<string> WheelNames = new string[] { "wheel_FL", "wheel_FR", "wheel_RL", "wheel_RR" };
    public const float WheelRadius = 0.4f;

    /// <summary>Size of the car's body, for its collider.</summary>
    public static readonly Vector3 Size = PlayerForms.Car.ModelSize;

    /// <summary>
    /// Ahead of the front bumper, which ends at Z 2.2 + 0.07 = 2.27.
    /// </summary>
    public static readonly Vector3 NozzlePosition = new(0, 1.0f, 2.6f);

    public static readonly Template Template = new(Name, Build);

    private static readonly Lazy<Mesh> BodyMesh = new(() => ModelKit.Mesh("car body", b =>
    {
        b.Box(new(0, 0.62f, -0.1f), new(1.9f, 0.5f, 4.1f), HeroBlue);
        b.Box(new(0, 0.55f, 1.95f), new(1.8f, 0.36f, 0.5f), HeroBlue);
        b.Box(new(0, 0.82f, 1.3f), new(1.6f, 0.08f, 1.3f), HeroRed);
        b.Box(new(0, 0.35f, 2.2f), new(1.95f, 0.22f, 0.14f), Trim);
        b.Box(new(0, 0.4f, -2.2f), new(1.95f, 0.3f, 0.14f), Trim);
        b.Box(new(-0.97f, 0.42f, 0), new(0.06f, 0.14f, 2.0f), HeroRed);
        b.Box(new(0.97f, 0.42f, 0), new(0.06f, 0.14f, 2.0f), HeroRed);
        b.Box(new(0, 1.12f, -2.05f), new(1.8f, 0.06f, 0.4f), HeroDark);
        // The two struts run from Y 0.83 to 1.11, sinking into the body's top at 0.87 and the
        // wing's underside at 1.09, so no gap shows at either end.
        b.Box(new(-0.7f, 0.97f, -2.05f), new(0.08f, 0.28f, 0.2f), HeroDark);
        b.Box(new(0.7f, 0.97f, -2.05f), new(0.08f, 0.28f, 0.2f), HeroDark);
        b.Cylinder(new(-0.45f, 0.32f, -2.28f), 0.07f, 0.14f, Chrome, ModelKit.AlongZ, 8);
        b.Cylinder(new(0.45f, 0.32f, -2.28f), 0.07f, 0.14f, Chrome, ModelKit.AlongZ, 8);
    }));

    private static readonly Lazy<Mesh> CabinMesh = new(() => ModelKit.Mesh("car cabin", b =>
    {
        b.Box(new(0, 1.12f, -0.35f), new(1.55f, 0.5f, 1.9f), Glass);
        b.Box(new(0, 1.4f, -0.4f), new(1.45f, 0.07f, 1.5f), HeroBlue);
        b.Box(new(0, 1.08f, 0.62f), new(1.5f, 0.42f, 0.06f), Glass, ModelKit.Euler(-35, 0, 0));
    }));

    private static readonly Lazy<Mesh> LightsMesh = new(() => ModelKit.Mesh("car lights", b =>
    {
        // The nose ends at Z 2.2 and the headlights reach 2.225; the taillights likewise stand out
        // 0.035 behind the body's rear at -2.15. Moving either end of the body means moving its
        // lamps too.
        b.Box(new(-0.62f, 0.68f, 2.2f), new(0.44f, 0.14f, 0.05f), Headlight);
        b.Box(new(0.62f, 0.68f, 2.2f), new(0.44f, 0.14f, 0.05f), Headlight);
        b.Box(new(-0.65f, 0.75f, -2.16f), new(0.4f, 0.12f, 0.05f), Taillight);
        b.Box(new(0.65f, 0.75f, -2.16f), new(0.4f, 0.12f, 0.05f), Taillight);
    }));

    private static readonly Lazy<Mesh> WheelMesh = new(() => ModelKit.Mesh("car wheel", b =>
        ModelKit.Wheel(b, Vector3.Zero, WheelRadius, 0.32f, Chrome)));

    public static void Build(SceneObject root)
    {
        ModelKit.Part(root, Body, Vector3.Zero, BodyMesh.Value);
        ModelKit.Part(root, Cabin, Vector3.Zero, CabinMesh.Value);
        ModelKit.Part(root, Lights, Vector3.Zero, LightsMesh.Value, 1f);
        var spin = new WheelSpin { Radius = WheelRadius };
        // Left is -X and front is +Z: index 0, wheel_FL, lands at (-0.86, 1.4) and index 3,
        // wheel_RR, at (0.86, -1.35).
        float[] xs = { -0.86f, 0.86f, -0.86f, 0.86f };
        float[] zs = { 1.4f, 1.4f, -1.35f, -1.35f };
        for (int i = 0; i < 4; i++)
            spin.Wheels.Add(ModelKit.Part(root, WheelNames[i], new(xs[i], WheelRadius, zs[i]), WheelMesh.Value).Transform);
        ModelKit.Node(root, FormModels.NozzleName, NozzlePosition);
        // Added only after the loop, so the component joins the object with its wheel list
        // complete.
        root.Add(spin);
    }
}
