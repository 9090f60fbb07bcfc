/*
 * Builds the helicopter from five meshes and an empty nozzle node. Each mesh sits in a Lazy, so it
 * is made when Build first reads its Value and is then shared by later helicopters. Body and tail
 * are drawn in the root's own coordinates and attached at zero, while canopy and rotors are drawn
 * around their own centre and placed by their part's position, which lets each rotor turn about
 * its hub.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Art;
using static Shiftbot.Game.Art.Palette;

namespace Shiftbot.Game.Forms;

/// <summary>The helicopter form: cabin, tail boom, skids, stub wings with rocket pods, a spinning main and tail rotor. Root at the cabin's centre, nose toward +Z.</summary>
public static class HelicopterModel
{
    public const string Name = "helicopter";
    public const string Body = "body", Tail = "tail", Canopy = "canopy", MainRotor = "mainrotor", TailRotor = "tailrotor";

    public static readonly Vector3 Size = PlayerForms.Helicopter.ModelSize;
    /// <summary>
    /// Ahead of the cabin, whose front ends at z 2.2, so a rocket starts clear of the hull.
    /// </summary>
    public static readonly Vector3 NozzlePosition = new(0, -0.65f, 2.7f);

    public static readonly Template Template = new(Name, Build);

    private static readonly Lazy<Mesh> BodyMesh = new(() => ModelKit.Mesh("helicopter body", b =>
    {
        b.Sphere(Vector3.Zero, 1f, HeroBlue, 8, 14, new Vector3(1.25f, 1.1f, 2.2f));
        b.Box(new(0, -0.55f, 0), new(1.8f, 0.4f, 2.6f), HeroDark);
        b.Box(new(0, 1.05f, -0.2f), new(0.9f, 0.35f, 1.4f), HeroSilver);
        // The mast spans y 1.125 to 1.475 and reaches into the rotor hub, whose underside is at
        // 1.44 once Build places it at 1.55.
        b.Cylinder(new(0, 1.3f, 0), 0.15f, 0.35f, HeroDark, null, 8);
        b.Box(new(0, -0.2f, 0), new(3.0f, 0.12f, 0.7f), HeroDark);             // stub wings
        b.Cylinder(new(-1.5f, -0.4f, 0.1f), 0.2f, 1.4f, HeroRed, ModelKit.AlongZ, 10);
        b.Cylinder(new(1.5f, -0.4f, 0.1f), 0.2f, 1.4f, HeroRed, ModelKit.AlongZ, 10);
        foreach (float x in new[] { -0.95f, 0.95f })
        {
            b.Cylinder(new(x, -1.5f, 0.1f), 0.07f, 3.4f, HeroSilver, ModelKit.AlongZ, 8);  // skid
            // The struts are 0.7 high around y -1.15, so they run from -0.8 down to -1.5, the
            // height of the skid's axis.
            b.Box(new(x * 0.85f, -1.15f, 0.9f), new(0.08f, 0.7f, 0.08f), HeroSilver);
            b.Box(new(x * 0.85f, -1.15f, -0.7f), new(0.08f, 0.7f, 0.08f), HeroSilver);
        }
    }));

    private static readonly Lazy<Mesh> CanopyMesh = new(() => ModelKit.Mesh("helicopter canopy", b =>
        b.Sphere(Vector3.Zero, 1f, Glass, 6, 12, new Vector3(0.95f, 0.75f, 1.1f))));

    private static readonly Lazy<Mesh> TailMesh = new(() => ModelKit.Mesh("helicopter tail", b =>
    {
        b.Cone(new(0, 0.3f, -3.9f), 0.18f, 0.42f, 4.4f, HeroBlue, ModelKit.AlongZ, 10);
        b.Box(new(0, 0.95f, -5.9f), new(0.12f, 1.4f, 0.8f), HeroRed, ModelKit.Euler(-20, 0, 0));
        b.Box(new(0, 0.35f, -5.3f), new(1.7f, 0.08f, 0.5f), HeroBlue);
    }));

    private static readonly Lazy<Mesh> MainRotorMesh = new(() => ModelKit.Mesh("main rotor", b =>
    {
        b.Cylinder(Vector3.Zero, 0.28f, 0.22f, HeroDark, null, 10);
        b.Box(new(0, 0.05f, 0), new(11f, 0.05f, 0.38f), Trim);
        b.Box(new(0, 0.05f, 0), new(0.38f, 0.05f, 11f), Trim);
        // The red tips cover x 4.9 to 5.5, where the 11-long blade ends, and rise 0.015 above it
        // so that their colour shows.
        b.Box(new(5.2f, 0.08f, 0), new(0.6f, 0.02f, 0.4f), HeroRed);
        b.Box(new(-5.2f, 0.08f, 0), new(0.6f, 0.02f, 0.4f), HeroRed);
    }));

    private static readonly Lazy<Mesh> TailRotorMesh = new(() => ModelKit.Mesh("tail rotor", b =>
    {
        b.Cylinder(Vector3.Zero, 0.1f, 0.12f, HeroDark, ModelKit.AlongX, 8);
        b.Box(Vector3.Zero, new(0.04f, 1.9f, 0.18f), Trim);
        b.Box(Vector3.Zero, new(0.04f, 0.18f, 1.9f), Trim);
    }));

    public static void Build(SceneObject root)
    {
        ModelKit.Part(root, Body, Vector3.Zero, BodyMesh.Value);
        ModelKit.Part(root, Canopy, new(0, 0.25f, 1.1f), CanopyMesh.Value);
        ModelKit.Part(root, Tail, Vector3.Zero, TailMesh.Value);
        ModelKit.Part(root, MainRotor, new(0, 1.55f, 0), MainRotorMesh.Value).Add(new RotorSpin { Axis = Vector3.UnitY, DegreesPerSecond = 1000f });
        // At x 0.2 the hub and blades stay clear of the fin, which is only 0.06 thick on each side
        // of the centre.
        ModelKit.Part(root, TailRotor, new(0.2f, 1.0f, -6.0f), TailRotorMesh.Value).Add(new RotorSpin { Axis = Vector3.UnitX, DegreesPerSecond = 1800f });
        ModelKit.Node(root, FormModels.NozzleName, NozzlePosition);
    }
}
