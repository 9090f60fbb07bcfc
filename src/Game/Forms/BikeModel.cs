/*
 * Assembles the motorbike under a given root from three meshes that are made on first use and
 * reused by later copies. Template hands the root to Build, which hangs the frame and lights at
 * the root's origin, so their box coordinates are heights above the road and distances from the
 * bike's middle. Build then sets both wheels at axle height, collects their transforms in one
 * WheelSpin and adds an empty nozzle node.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Art;
using static Shiftbot.Game.Art.Palette;

namespace Shiftbot.Game.Forms;

/// <summary>The motorbike form: a rider-less sports bike. Root on the road, front toward +Z.</summary>
public static class BikeModel
{
    public const string Name = "bike";
    public const string Frame = "frame", Lights = "lights", FrontWheel = "wheel_front", RearWheel = "wheel_rear";
    public const float WheelRadius = 0.36f;

    public static readonly Vector3 Size = PlayerForms.Bike.ModelSize;
    /// <summary>
    /// Lies ahead of the front tyre, whose foremost point is at Z 0.82 + 0.36 = 1.18.
    /// </summary>
    public static readonly Vector3 NozzlePosition = new(0, 0.85f, 1.35f);

    /// <summary>
    /// Static fields are set in the order they are written, so the meshes below are still null
    /// here; Build may only run once the whole class is initialised.
    /// </summary>
    public static readonly Template Template = new(Name, Build);

    private static readonly Lazy<Mesh> FrameMesh = new(() => ModelKit.Mesh("bike frame", b =>
    {
        b.Box(new(0, 0.55f, -0.05f), new(0.36f, 0.4f, 0.7f), HeroDark);          // engine
        b.Box(new(0, 0.95f, 0.25f), new(0.44f, 0.3f, 0.7f), HeroBlue);           // tank
        b.Box(new(0, 0.92f, -0.45f), new(0.3f, 0.12f, 0.7f), Trim);              // seat
        b.Box(new(0, 0.98f, -0.85f), new(0.26f, 0.18f, 0.45f), HeroRed);         // tail
        b.Box(new(0, 0.92f, 0.78f), new(0.5f, 0.42f, 0.25f), HeroRed, ModelKit.Euler(-25, 0, 0)); // fairing
        b.Box(new(0, 1.2f, 0.8f), new(0.34f, 0.2f, 0.04f), Glass, ModelKit.Euler(-35, 0, 0));      // screen
        b.Box(new(-0.1f, 0.62f, 0.58f), new(0.05f, 0.75f, 0.05f), Chrome, ModelKit.Euler(-24, 0, 0));
        b.Box(new(0.1f, 0.62f, 0.58f), new(0.05f, 0.75f, 0.05f), Chrome, ModelKit.Euler(-24, 0, 0));
        b.Box(new(0, 1.08f, 0.62f), new(0.72f, 0.04f, 0.04f), Chrome);          // handlebar
        b.Box(new(-0.12f, 0.45f, -0.42f), new(0.04f, 0.08f, 0.75f), Chrome, ModelKit.Euler(-10, 0, 0)); // swing arm
        b.Box(new(0.12f, 0.45f, -0.42f), new(0.04f, 0.08f, 0.75f), Chrome, ModelKit.Euler(-10, 0, 0));
        b.Cylinder(new(0.2f, 0.42f, -0.6f), 0.07f, 0.5f, Chrome, ModelKit.AlongZ, 8); // exhaust
    }));

    private static readonly Lazy<Mesh> LightsMesh = new(() => ModelKit.Mesh("bike lights", b =>
    {
        b.Box(new(0, 0.95f, 0.93f), new(0.2f, 0.1f, 0.04f), Headlight);
        // The tail box ends at Z -0.85 - 0.225 = -1.075 and this lamp reaches -1.10, so its face
        // shows behind the tail instead of being buried in it.
        b.Box(new(0, 1.0f, -1.08f), new(0.16f, 0.06f, 0.04f), Taillight);
    }));

    /// <summary>
    /// Modelled around the origin so that each wheel turns about its own hub, and one mesh can
    /// serve front and rear.
    /// </summary>
    private static readonly Lazy<Mesh> WheelMesh = new(() => ModelKit.Mesh("bike wheel", b =>
        ModelKit.Wheel(b, Vector3.Zero, WheelRadius, 0.16f, HeroSilver)));

    public static void Build(SceneObject root)
    {
        ModelKit.Part(root, Frame, Vector3.Zero, FrameMesh.Value);
        ModelKit.Part(root, Lights, Vector3.Zero, LightsMesh.Value, 1f);
        var spin = new WheelSpin { Radius = WheelRadius };
        // Raising the hub by WheelRadius rests the tyre on the road at Y 0; the same constant
        // feeds the spin, so changing it keeps both in step.
        spin.Wheels.Add(ModelKit.Part(root, FrontWheel, new(0, WheelRadius, 0.82f), WheelMesh.Value).Transform);
        spin.Wheels.Add(ModelKit.Part(root, RearWheel, new(0, WheelRadius, -0.78f), WheelMesh.Value).Transform);
        ModelKit.Node(root, FormModels.NozzleName, NozzlePosition);
        root.Add(spin);
    }
}
