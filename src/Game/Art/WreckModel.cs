/*
 * Builds a burnt-out car from flat-coloured primitives, as separate child parts that WreckParts
 * can detach and throw. Template hands Build to the engine under the wreck's name; Build fills the
 * root it is given. The meshes are lazy, so the first Build creates them and later copies share
 * them.
 */
using System.Numerics;
using Shiftbot.Engine;
using static Shiftbot.Game.Art.Palette;

namespace Shiftbot.Game.Art;

/// <summary>
/// A burnt-out car in eight loose parts (shell, roof, bonnet, boot lid, two doors, two wheels)
/// under one empty root, ready to be thrown apart. Root on the road, front toward +Z.
/// </summary>
public static class WreckModel
{
    public const string Name = "wreck";
    public const float LifetimeSeconds = 6f;

    /// <summary>
    /// Static fields initialise in textual order, so Build must not run while this is being
    /// constructed: the mesh fields below are still null.
    /// </summary>
    public static readonly Template Template = new(Name, Build);

    private static readonly Color Soot = new(0.14f, 0.12f, 0.11f);
    private static readonly Color Ember = new(0.55f, 0.2f, 0.05f);

    private static readonly Lazy<Mesh> ShellMesh = new(() => ModelKit.Mesh("wreck shell", b =>
    {
        b.Box(new(0, 0.55f, 0), new(1.85f, 0.55f, 4.2f), Charred);
        b.Box(new(0, 0.3f, 0), new(1.7f, 0.15f, 3.8f), Rust);
        // The shell's top is at 0.55 + 0.55 / 2 = 0.825 and this patch spans 0.81 to 0.91, so it
        // sinks in slightly and leaves no gap.
        b.Box(new(0.4f, 0.86f, 0.9f), new(0.5f, 0.1f, 0.4f), Ember);
        b.Box(new(-0.5f, 0.86f, -1.2f), new(0.4f, 0.1f, 0.5f), Ember);
        // The rear wheels belong to the shell mesh and stay with it; only the front pair are loose
        // parts.
        b.Cylinder(new(-0.85f, 0.32f, -1.35f), 0.3f, 0.22f, Soot, ModelKit.AlongX, 10);
        b.Cylinder(new(0.85f, 0.32f, -1.35f), 0.3f, 0.22f, Soot, ModelKit.AlongX, 10);
    }));

    private static readonly Lazy<Mesh> RoofMesh = new(() => ModelKit.Mesh("wreck roof", b =>
    {
        b.Box(Vector3.Zero, new(1.55f, 0.08f, 1.7f), Soot, ModelKit.Euler(4, 0, -6));
        b.Box(new(-0.7f, -0.22f, 0.75f), new(0.08f, 0.45f, 0.08f), Charred);
        b.Box(new(0.7f, -0.22f, -0.75f), new(0.08f, 0.45f, 0.08f), Charred);
    }));

    private static readonly Lazy<Mesh> PanelMesh = new(() => ModelKit.Mesh("wreck panel", b =>
        b.Box(Vector3.Zero, new(1.7f, 0.06f, 1.1f), Soot, ModelKit.Euler(-6, 0, 3))));

    private static readonly Lazy<Mesh> DoorMesh = new(() => ModelKit.Mesh("wreck door", b =>
    {
        b.Box(Vector3.Zero, new(0.07f, 0.6f, 1.15f), Soot);
        // At 0.08 wide against the door's 0.07, the strip shows 0.005 proud on both faces, so one
        // mesh serves either side.
        b.Box(new(0, 0.18f, 0), new(0.08f, 0.12f, 0.9f), Rust);
    }));

    private static readonly Lazy<Mesh> WheelMesh = new(() => ModelKit.Mesh("wreck wheel", b =>
        ModelKit.Wheel(b, Vector3.Zero, 0.34f, 0.24f, Rust)));

    public static void Build(SceneObject root)
    {
        ModelKit.Part(root, "wreck_shell", Vector3.Zero, ShellMesh.Value, 0.15f);
        ModelKit.Part(root, "wreck_roof", new(0, 1.38f, -0.2f), RoofMesh.Value);
        ModelKit.Part(root, "wreck_bonnet", new(0, 0.88f, 1.5f), PanelMesh.Value);
        ModelKit.Part(root, "wreck_bootlid", new(0, 0.88f, -1.6f), PanelMesh.Value);
        ModelKit.Part(root, "wreck_door_L", new(-0.97f, 0.62f, 0.1f), DoorMesh.Value);
        ModelKit.Part(root, "wreck_door_R", new(0.97f, 0.62f, 0.1f), DoorMesh.Value);
        ModelKit.Part(root, "wreck_wheel_FL", new(-0.9f, 0.34f, 1.35f), WheelMesh.Value);
        ModelKit.Part(root, "wreck_wheel_FR", new(0.9f, 0.34f, 1.35f), WheelMesh.Value);
        // Covers the root only: parts detached by WreckParts.Of get their time limit from Throw.
        root.Add(new Lifetime { Seconds = LifetimeSeconds });
    }
}
