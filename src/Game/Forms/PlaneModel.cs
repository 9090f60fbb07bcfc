/*
 * Builds the plane from five meshes and an empty nozzle node. Each mesh sits in a Lazy, so it is
 * made when Build first reads its Value and is then shared by later planes. Fuselage, wings and
 * tail are drawn in the root's own coordinates and attached at zero, while canopy and propeller
 * are drawn around their own centre and placed by their part's position, which lets the propeller
 * turn about its hub.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Art;
using static Shiftbot.Game.Art.Palette;

namespace Shiftbot.Game.Forms;

/// <summary>The plane form: a propeller fighter with wings, tail and underwing rocket rails. Root at the fuselage's centre, nose toward +Z.</summary>
public static class PlaneModel
{
    public const string Name = "plane";
    public const string Fuselage = "fuselage", Wings = "wings", Tail = "tail", Canopy = "canopy", Propeller = "propeller";

    public static readonly Vector3 Size = PlayerForms.Plane.ModelSize;
    public static readonly Vector3 NozzlePosition = new(0, -0.55f, 4.9f);

    public static readonly Template Template = new(Name, Build);

    private static readonly Lazy<Mesh> FuselageMesh = new(() => ModelKit.Mesh("plane fuselage", b =>
    {
        b.Cylinder(Vector3.Zero, 0.62f, 7f, HeroBlue, ModelKit.AlongZ, 14);
        // The fuselage tube ends at z 3.5; this cone continues it with the same radius and narrows
        // to 0.32 at z 4.5.
        b.Cone(new(0, 0, 4.0f), 0.62f, 0.32f, 1.0f, HeroRed, ModelKit.AlongZ, 14);
        // Turned the opposite way to the nose cone, so the 0.62 end meets the tube at z -3.5 and
        // the narrow end points backward.
        b.Cone(new(0, 0.1f, -4.25f), 0.62f, 0.18f, 1.5f, HeroBlue, ModelKit.Euler(-90, 0, 0), 12);
        b.Box(new(0, -0.55f, 0.5f), new(0.5f, 0.2f, 2.5f), HeroDark);
        b.Cylinder(new(-0.55f, -0.9f, 1.2f), 0.06f, 0.8f, HeroSilver, null, 6);  // landing gear
        b.Cylinder(new(0.55f, -0.9f, 1.2f), 0.06f, 0.8f, HeroSilver, null, 6);
        b.Cylinder(new(-0.55f, -1.3f, 1.2f), 0.22f, 0.14f, Tyre, ModelKit.AlongX, 10);
        b.Cylinder(new(0.55f, -1.3f, 1.2f), 0.22f, 0.14f, Tyre, ModelKit.AlongX, 10);
    }));

    private static readonly Lazy<Mesh> WingMesh = new(() => ModelKit.Mesh("plane wings", b =>
    {
        b.Box(new(0, -0.15f, 0.4f), new(9.4f, 0.14f, 1.7f), HeroBlue);
        // The red tips cover x 4.2 to 4.7 on each side, the last half unit of the 9.4 span.
        b.Box(new(-4.45f, -0.06f, 0.4f), new(0.5f, 0.06f, 1.72f), HeroRed);
        b.Box(new(4.45f, -0.06f, 0.4f), new(0.5f, 0.06f, 1.72f), HeroRed);
        b.Cylinder(new(-2.9f, -0.05f, 0.4f), 0.42f, 0.02f, HeroSilver, null, 14);  // roundels
        b.Cylinder(new(2.9f, -0.05f, 0.4f), 0.42f, 0.02f, HeroSilver, null, 14);
        // The red disc's top lies 0.01 above the silver one's, so the inner colour is not hidden
        // by the outer.
        b.Cylinder(new(-2.9f, -0.04f, 0.4f), 0.2f, 0.02f, HeroRed, null, 12);
        b.Cylinder(new(2.9f, -0.04f, 0.4f), 0.2f, 0.02f, HeroRed, null, 12);
        b.Cylinder(new(-1.8f, -0.42f, 0.6f), 0.13f, 1.5f, HeroDark, ModelKit.AlongZ, 8);   // rocket rails
        b.Cylinder(new(1.8f, -0.42f, 0.6f), 0.13f, 1.5f, HeroDark, ModelKit.AlongZ, 8);
    }));

    private static readonly Lazy<Mesh> TailMesh = new(() => ModelKit.Mesh("plane tail", b =>
    {
        b.Box(new(0, 0.15f, -4.4f), new(3.4f, 0.08f, 0.95f), HeroBlue);
        b.Box(new(0, 0.85f, -4.5f), new(0.1f, 1.35f, 1.05f), HeroRed, ModelKit.Euler(-15, 0, 0));
    }));

    private static readonly Lazy<Mesh> CanopyMesh = new(() => ModelKit.Mesh("plane canopy", b =>
        b.Sphere(Vector3.Zero, 1f, Glass, 6, 12, new Vector3(0.45f, 0.42f, 1.15f))));

    private static readonly Lazy<Mesh> PropellerMesh = new(() => ModelKit.Mesh("plane propeller", b =>
    {
        b.Cone(new(0, 0, 0.2f), 0.3f, 0.04f, 0.5f, HeroSilver, ModelKit.AlongZ, 10);
        b.Box(Vector3.Zero, new(0.2f, 3.0f, 0.05f), Trim);
        b.Box(Vector3.Zero, new(3.0f, 0.2f, 0.05f), Trim);
        // Slightly wider than the blade and shifted forward by 0.01, so the tip colour stands out
        // from the blade's faces.
        b.Box(new(0, 1.45f, 0.01f), new(0.21f, 0.12f, 0.05f), Headlight);
        b.Box(new(0, -1.45f, 0.01f), new(0.21f, 0.12f, 0.05f), Headlight);
    }));

    public static void Build(SceneObject root)
    {
        ModelKit.Part(root, Fuselage, Vector3.Zero, FuselageMesh.Value);
        ModelKit.Part(root, Wings, Vector3.Zero, WingMesh.Value);
        ModelKit.Part(root, Tail, Vector3.Zero, TailMesh.Value);
        ModelKit.Part(root, Canopy, new(0, 0.55f, 0.9f), CanopyMesh.Value);
        // At z 4.55 the blades turn just ahead of the nose cone, which ends at 4.5.
        ModelKit.Part(root, Propeller, new(0, 0, 4.55f), PropellerMesh.Value).Add(new RotorSpin { Axis = Vector3.UnitZ, DegreesPerSecond = 1800f });
        ModelKit.Node(root, FormModels.NozzleName, NozzlePosition);
    }
}
