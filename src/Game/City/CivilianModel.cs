/*
 * Builds a pedestrian from boxes and a sphere in one of six colour looks. Each look has a body, an
 * arm and a leg mesh, made on first use and then shared by the civilians wearing it. Build hangs
 * the parts under the root, using the arm and leg meshes twice, and adds the CivilianWalk that
 * finds those limbs by part name. Templates wraps Build once per look, so a template's index is
 * its look.
 */
using System.Numerics;
using Shiftbot.Engine;

using Shiftbot.Game.Art;

namespace Shiftbot.Game.City;

/// <summary>A simple pedestrian, 1.8 units tall, root at the feet, facing +Z; arms and legs swing on their own pivots as it walks.</summary>
public static class CivilianModel
{
    public const string Name = "civilian";

    private sealed record Look(Color Shirt, Color Trousers, Color Skin, Color Hair, Color Shoes);

    /// <summary>
    /// Must stay above the mesh arrays and Templates: static initialisers run in textual order, and
    /// those read this array.
    /// </summary>
    private static readonly Look[] Looks =
    {
        new(new(0.85f, 0.25f, 0.2f), new(0.15f, 0.2f, 0.35f), new(0.93f, 0.76f, 0.62f), new(0.2f, 0.13f, 0.08f), new(0.1f, 0.1f, 0.1f)),
        new(new(0.2f, 0.55f, 0.85f), new(0.3f, 0.28f, 0.25f), new(0.62f, 0.45f, 0.32f), new(0.08f, 0.07f, 0.06f), new(0.35f, 0.2f, 0.1f)),
        new(new(0.95f, 0.85f, 0.3f), new(0.12f, 0.12f, 0.14f), new(0.80f, 0.62f, 0.48f), new(0.55f, 0.35f, 0.15f), new(0.9f, 0.9f, 0.9f)),
        new(new(0.3f, 0.7f, 0.4f), new(0.45f, 0.4f, 0.32f), new(0.42f, 0.29f, 0.2f), new(0.05f, 0.05f, 0.05f), new(0.15f, 0.12f, 0.1f)),
        new(new(0.92f, 0.92f, 0.92f), new(0.2f, 0.3f, 0.55f), new(0.96f, 0.82f, 0.7f), new(0.85f, 0.75f, 0.45f), new(0.6f, 0.1f, 0.1f)),
        new(new(0.55f, 0.25f, 0.6f), new(0.1f, 0.1f, 0.1f), new(0.7f, 0.52f, 0.38f), new(0.3f, 0.18f, 0.1f), new(0.2f, 0.2f, 0.2f)),
    };

    public static int VariantCount => Looks.Length;

    private static readonly Lazy<Mesh>[] Bodies = Looks.Select((l, i) => new Lazy<Mesh>(() => ModelKit.Mesh("civilian body " + i, b =>
    {
        b.Box(new(0, 1.2f, 0), new(0.46f, 0.6f, 0.26f), l.Shirt);
        b.Box(new(0, 0.93f, 0), new(0.4f, 0.12f, 0.24f), l.Trousers);
        b.Box(new(0, 1.55f, 0), new(0.1f, 0.08f, 0.1f), l.Skin);
        b.Sphere(new(0, 1.7f, 0), 0.14f, l.Skin, 6, 8, new(1f, 1.15f, 1f));
        b.Box(new(0, 1.82f, -0.02f), new(0.27f, 0.08f, 0.27f), l.Hair);
    }))).ToArray();

    private static readonly Lazy<Mesh>[] Arms = Looks.Select((l, i) => new Lazy<Mesh>(() => ModelKit.Mesh("civilian arm " + i, b =>
    {
        // The limb hangs below its origin (sleeve from 0.01 to -0.57), so turning the part swings
        // it from the shoulder.
        b.Box(new(0, -0.28f, 0), new(0.12f, 0.58f, 0.14f), l.Shirt);
        b.Box(new(0, -0.63f, 0), new(0.1f, 0.12f, 0.1f), l.Skin);
    }))).ToArray();

    private static readonly Lazy<Mesh>[] Legs = Looks.Select((l, i) => new Lazy<Mesh>(() => ModelKit.Mesh("civilian leg " + i, b =>
    {
        b.Box(new(0, -0.42f, 0), new(0.17f, 0.82f, 0.2f), l.Trousers);
        // The sole ends at -0.91, and Build sets the hip at 0.91, which puts the feet at the
        // root's height.
        b.Box(new(0, -0.86f, 0.05f), new(0.18f, 0.1f, 0.28f), l.Shoes);
    }))).ToArray();

    /// <summary>One template per look.</summary>
    public static IReadOnlyList<Template> Templates { get; } =
        Enumerable.Range(0, Looks.Length).Select(i => new Template(Name, root => Build(root, i))).ToArray();

    public static void Build(SceneObject root, int variant)
    {
        // C#'s remainder keeps the sign, so the second step lifts negatives: with six looks -1
        // gives 5, and 7 gives 1.
        int v = ((variant % Looks.Length) + Looks.Length) % Looks.Length;
        ModelKit.Part(root, "body", Vector3.Zero, Bodies[v].Value);
        ModelKit.Part(root, "arm_L", new(-0.29f, 1.48f, 0), Arms[v].Value);
        ModelKit.Part(root, "arm_R", new(0.29f, 1.48f, 0), Arms[v].Value);
        ModelKit.Part(root, "leg_L", new(-0.11f, 0.91f, 0), Legs[v].Value);
        ModelKit.Part(root, "leg_R", new(0.11f, 0.91f, 0), Legs[v].Value);
        root.Add<CivilianWalk>();
    }
}
