/*
 * Assembles the robot as a tree of named parts with box and cylinder meshes, then attaches the
 * components that animate it. Build is handed to a Template as a delegate; when run, it adds the
 * Animator, calls BuildBody for the parts, and adds the muzzle node and RobotWalkCycle. Each mesh
 * sits in a static Lazy, so it is made on first use and shared by later robots. RobotWalkCycle
 * finds the moving parts by the name constants, so names and hierarchy must stay in step with it.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Art;
using static Shiftbot.Game.Art.Palette;

namespace Shiftbot.Game.Forms;

/// <summary>
/// The walking robot form: torso with head and shoulder rocket pods, arms and legs on their own
/// pivots so the walk cycle can swing them. The root sits 2 units above the feet.
/// </summary>
public static class RobotModel
{
    public const string Name = "robo";
    /// <summary>
    /// RobotWalkCycle looks up the torso, arms, legs and pods by these names; a part it cannot find
    /// is skipped without an error and simply stays still.
    /// </summary>
    public const string Torso = "torso", Head = "head", Visor = "visor", Core = "core";
    public const string ArmLeft = "arm_L", ArmRight = "arm_R", LegLeft = "leg_L", LegRight = "leg_R";
    public const string PodLeft = "pod_L", PodRight = "pod_R";

    /// <summary>Height of the root above the soles.</summary>
    public const float RootHeight = 2f;

    /// <summary>
    /// In root space, in line with the right pod: the torso's 0.1 plus the pod's 1.75 gives y 1.85.
    /// The tubes end at z 0.45, so this point is 0.3 ahead of them.
    /// </summary>
    public static readonly Vector3 NozzlePosition = new(0.95f, 1.85f, 0.75f);

    /// <summary>
    /// Static fields initialise in textual order, so the Lazy meshes below are still null here;
    /// Build must not run until initialisation has finished.
    /// </summary>
    public static readonly Template Template = new(Name, Build);

    private static readonly Lazy<Mesh> TorsoMesh = new(() => ModelKit.Mesh("robot torso", b =>
    {
        b.Box(new(0, -0.05f, 0), new(1.2f, 0.45f, 0.75f), HeroDark);
        b.Box(new(0, 0.35f, 0), new(1.0f, 0.45f, 0.7f), HeroSilver);
        b.Box(new(0, 1.0f, 0), new(1.8f, 0.95f, 1.05f), HeroBlue);
        b.Box(new(-0.45f, 1.08f, 0.53f), new(0.68f, 0.55f, 0.08f), HeroRed);
        b.Box(new(0.45f, 1.08f, 0.53f), new(0.68f, 0.55f, 0.08f), HeroRed);
        b.Box(new(0, 0.62f, 0.5f), new(1.3f, 0.14f, 0.1f), HeroSilver);
        b.Box(new(0, 1.52f, 0), new(0.5f, 0.12f, 0.5f), HeroDark);
        b.Box(new(0, 0.98f, -0.66f), new(1.1f, 0.85f, 0.3f), HeroDark);
        b.Cylinder(new(-0.3f, 0.55f, -0.7f), 0.16f, 0.35f, HeroSilver, null, 10);
        b.Cylinder(new(0.3f, 0.55f, -0.7f), 0.16f, 0.35f, HeroSilver, null, 10);
    }));

    private static readonly Lazy<Mesh> CoreMesh = new(() => ModelKit.Mesh("robot core", b =>
    {
        b.Cylinder(Vector3.Zero, 0.2f, 0.06f, HeroGlow, ModelKit.AlongZ, 12);
    }));

    private static readonly Lazy<Mesh> HeadMesh = new(() => ModelKit.Mesh("robot head", b =>
    {
        b.Box(new(0, 0.25f, 0), new(0.62f, 0.55f, 0.62f), HeroBlue);
        b.Box(new(0, 0.56f, 0.04f), new(0.12f, 0.14f, 0.58f), HeroRed);
        b.Box(new(0, 0.1f, 0.3f), new(0.42f, 0.2f, 0.06f), HeroSilver);
        b.Cylinder(new(-0.37f, 0.4f, 0), 0.05f, 0.5f, HeroSilver, null, 6);
        b.Cylinder(new(0.37f, 0.4f, 0), 0.05f, 0.5f, HeroSilver, null, 6);
    }));

    private static readonly Lazy<Mesh> VisorMesh = new(() => ModelKit.Mesh("robot visor", b =>
        b.Box(Vector3.Zero, new(0.48f, 0.1f, 0.03f), HeroGlow)));

    /// <summary>
    /// The origin is the shoulder pivot and the arm hangs below it, so rotating the part swings the
    /// whole arm. Both arms share this mesh, so an asymmetric edit shows unmirrored on both.
    /// </summary>
    private static readonly Lazy<Mesh> ArmMesh = new(() => ModelKit.Mesh("robot arm", b =>
    {
        b.Box(new(0, 0.1f, 0), new(0.62f, 0.5f, 0.8f), HeroRed);
        b.Box(new(0, -0.5f, 0), new(0.38f, 0.8f, 0.42f), HeroSilver);
        b.Cylinder(new(0, -0.92f, 0), 0.2f, 0.44f, HeroDark, ModelKit.AlongX, 10);
        b.Box(new(0, -1.35f, 0.03f), new(0.48f, 0.8f, 0.52f), HeroBlue);
        b.Box(new(0, -1.88f, 0.05f), new(0.42f, 0.36f, 0.44f), HeroDark);
    }));

    /// <summary>
    /// The origin is the hip. The foot's underside is at -1.76 - 0.1 = -1.86, and the hip sits at
    /// -0.14, which gives the -2 that RootHeight relies on.
    /// </summary>
    private static readonly Lazy<Mesh> LegMesh = new(() => ModelKit.Mesh("robot leg", b =>
    {
        b.Box(new(0, -0.45f, 0), new(0.5f, 0.8f, 0.55f), HeroSilver);
        b.Box(new(0, -0.9f, 0.08f), new(0.52f, 0.3f, 0.6f), HeroRed);
        b.Box(new(0, -1.3f, 0), new(0.58f, 0.85f, 0.66f), HeroBlue);
        b.Box(new(0, -1.76f, 0.12f), new(0.66f, 0.2f, 0.95f), HeroDark);
    }));

    private static readonly Lazy<Mesh> PodMesh = new(() => ModelKit.Mesh("robot rocket pod", b =>
    {
        b.Box(Vector3.Zero, new(0.5f, 0.42f, 0.95f), HeroDark);
        // Four tubes in a 2 by 2 grid, poking 0.075 out of the box's front face at z 0.475.
        foreach (var (x, y) in new[] { (-0.11f, -0.1f), (0.11f, -0.1f), (-0.11f, 0.1f), (0.11f, 0.1f) })
            b.Cylinder(new(x, y, 0.5f), 0.08f, 0.1f, HeroRed, ModelKit.AlongZ, 8);
    }));

    internal static Mesh CoreShape => CoreMesh.Value;

    public static void Build(SceneObject root)
    {
        // The Animator and body come before RobotWalkCycle, whose OnStart caches them once along
        // with the rest positions.
        root.Add<Animator>();
        BuildBody(root);
        // Parented to the root, so torso bob and pod recoil do not move it.
        ModelKit.Node(root, FormModels.NozzleName, NozzlePosition);
        root.Add<RobotWalkCycle>();
    }

    /// <summary>Builds the body parts under <paramref name="parent"/>, soles 2 units below it.</summary>
    internal static SceneObject BuildBody(SceneObject parent)
    {
        var torso = ModelKit.Part(parent, Torso, new(0, 0.1f, 0), TorsoMesh.Value);
        // The disc spans z 0.53 to 0.59, just proud of the chest plates' front at 0.57.
        ModelKit.Part(torso, Core, new(0, 0.98f, 0.56f), CoreMesh.Value, 0.9f);
        var head = ModelKit.Part(torso, Head, new(0, 1.58f, 0), HeadMesh.Value);
        ModelKit.Part(head, Visor, new(0, 0.3f, 0.32f), VisorMesh.Value, 1f);
        ModelKit.Part(torso, PodLeft, new(-0.95f, 1.75f, -0.1f), PodMesh.Value);
        ModelKit.Part(torso, PodRight, new(0.95f, 1.75f, -0.1f), PodMesh.Value);
        ModelKit.Part(torso, ArmLeft, new(-1.12f, 1.3f, 0), ArmMesh.Value);
        ModelKit.Part(torso, ArmRight, new(1.12f, 1.3f, 0), ArmMesh.Value);
        // Legs hang from the parent rather than the torso, so the torso's bob and lean leave the
        // hips in place.
        ModelKit.Part(parent, LegLeft, new(-0.38f, -0.14f, 0), LegMesh.Value);
        ModelKit.Part(parent, LegRight, new(0.38f, -0.14f, 0), LegMesh.Value);
        return torso;
    }
}
