using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.City;

/// <summary>Geometry of the small things along the streets and in the parks, added to the static batch.</summary>
internal static class StreetFurniture
{
    private static readonly Color Bark = new(0.33f, 0.22f, 0.13f);
    private static readonly Color Pole = new(0.22f, 0.23f, 0.25f);
    private static readonly Color Lamp = new(1f, 0.88f, 0.6f);
    private static readonly Color Wood = new(0.52f, 0.34f, 0.18f);
    private static readonly Color Iron = new(0.15f, 0.15f, 0.16f);
    private static readonly Color Stone = new(0.7f, 0.68f, 0.64f);
    private static readonly Color Pool = new(0.25f, 0.5f, 0.7f);

    public const float LampHeight = 8f;

    /// <summary>Centre height and radius of a tree's crown as a sphere, per unit of tree size.</summary>
    public const float CrownHeight = 4.4f;
    public const float CrownRadius = 2.4f;

    /// <summary>
    /// A round-crowned tree (or a pine when <paramref name="pine"/>), feet at <paramref name="at"/>: in full
    /// detail for the near view and with fewer sides for the far one. The trunk has no end discs: its foot
    /// stands on the ground and its top inside the crown.
    /// </summary>
    public static void Tree(StaticBatch batch, CityMaterials m, Vector3 at, float size, Color leaves, bool pine)
    {
        TreeModel(batch.For(m.Trees), at, size, leaves, pine, detail: true);
        TreeModel(batch.For(m.FarTrees), at, size, leaves, pine, detail: false);
    }

    private static void TreeModel(MeshBuilder b, Vector3 at, float size, Color leaves, bool pine, bool detail)
    {
        b.Cylinder(at + new Vector3(0, 1.5f * size, 0), 0.22f * size, 3f * size, Bark, null, detail ? 6 : 4, caps: false);
        if (pine)
        {
            int sides = detail ? 7 : 5;
            b.Cone(at + new Vector3(0, 3.6f * size, 0), 1.9f * size, 0.2f * size, 3.2f * size, leaves, null, sides);
            b.Cone(at + new Vector3(0, 5.6f * size, 0), 1.4f * size, 0.05f * size, 2.6f * size, leaves * 1.1f, null, sides);
        }
        else
        {
            b.Sphere(at + new Vector3(0, 4.2f * size, 0), 2.1f * size, leaves, detail ? 4 : 3, detail ? 7 : 6, new Vector3(1f, 0.95f, 1f));
            b.Sphere(at + new Vector3(0.7f * size, 5.1f * size, 0.4f * size), 1.3f * size, leaves * 1.12f, detail ? 3 : 2, detail ? 6 : 5);
        }
    }

    /// <summary>A street lamp on a corner with its arm reaching toward <paramref name="toward"/>; returns where its light hangs.</summary>
    public static Vector3 StreetLamp(StaticBatch batch, CityMaterials m, Vector3 at, Vector3 toward)
    {
        var dir = toward - at;
        dir.Y = 0;
        dir = dir.LengthSquared() > 1e-4f ? Vector3.Normalize(dir) : Vector3.UnitX;
        var turn = MathUtil.LookRotation(dir, Vector3.UnitY);
        var b = batch.For(m.Plain);
        b.Box(at + new Vector3(0, 0.3f, 0), new(0.5f, 0.6f, 0.5f), Pole);
        b.Cylinder(at + new Vector3(0, LampHeight / 2f, 0), 0.1f, LampHeight, Pole, null, 6);
        var armEnd = at + dir * 2.2f + new Vector3(0, LampHeight, 0);
        b.Box((at + new Vector3(0, LampHeight, 0) + armEnd) / 2f, new(0.12f, 0.12f, 2.3f), Pole, turn);
        batch.For(m.Glow).Box(armEnd + new Vector3(0, -0.12f, 0), new(0.5f, 0.18f, 0.8f), Lamp, turn);
        return armEnd + new Vector3(0, -0.6f, 0);
    }

    public static void Bench(StaticBatch batch, CityMaterials m, Vector3 at, float yaw)
    {
        var turn = MathUtil.Euler(0, yaw, 0);
        var b = batch.For(m.Plain);
        Vector3 P(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), turn);
        b.Box(P(0, 0.45f, 0), new(1.8f, 0.08f, 0.5f), Wood, turn);
        b.Box(P(0, 0.8f, -0.24f), new(1.8f, 0.4f, 0.06f), Wood, turn);
        b.Box(P(-0.8f, 0.22f, 0), new(0.08f, 0.44f, 0.45f), Iron, turn);
        b.Box(P(0.8f, 0.22f, 0), new(0.08f, 0.44f, 0.45f), Iron, turn);
    }

    /// <summary>A newsstand kiosk, 2.2 × 2.7 × 1.6, facing +Z; its collider is the caller's.</summary>
    public static void Kiosk(StaticBatch batch, CityMaterials m, Vector3 at)
    {
        var b = batch.For(m.Plain);
        b.Box(at + new Vector3(0, 1.1f, 0), new(2.2f, 2.2f, 1.6f), new Color(0.16f, 0.42f, 0.26f));
        b.Box(at + new Vector3(0, 2.35f, 0.1f), new(2.5f, 0.3f, 2.0f), new Color(0.85f, 0.2f, 0.15f));
        b.Box(at + new Vector3(0, 1.2f, 0.81f), new(1.6f, 0.8f, 0.04f), new Color(0.9f, 0.85f, 0.7f));
        b.Box(at + new Vector3(0, 1.2f, -0.81f), new(1.6f, 0.8f, 0.04f), new Color(0.9f, 0.85f, 0.7f));
        batch.For(m.Glow).Box(at + new Vector3(0, 2.62f, 0), new(1.4f, 0.25f, 0.1f), new Color(1f, 0.9f, 0.4f));
    }

    public static void Fountain(StaticBatch batch, CityMaterials m, Vector3 at)
    {
        var b = batch.For(m.Plain);
        b.Cylinder(at + new Vector3(0, 0.35f, 0), 6f, 0.7f, Stone, null, 20);
        b.Cylinder(at + new Vector3(0, 1.6f, 0), 0.5f, 2.4f, Stone, null, 10);
        b.Cone(at + new Vector3(0, 2.9f, 0), 0.4f, 1.6f, 0.4f, Stone, null, 12);
        batch.For(m.Water).Disc(at + new Vector3(0, 0.6f, 0), 5.6f, Vector3.UnitY, Pool, 20);
        batch.For(m.Water).Disc(at + new Vector3(0, 3.11f, 0), 1.4f, Vector3.UnitY, Pool, 12);
    }
}
