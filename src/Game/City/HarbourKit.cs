/*
 * Adds cranes, moored ships and container stacks as coloured boxes to the builders of a shared
 * StaticBatch. Nothing becomes a scene object here; the pieces only appear once the batch is
 * flushed. Crane and Ship also return boxes relative to the point they were given, so a caller can
 * place matching volumes. Ship and Stack draw from the caller's Random, so the order of the draws
 * decides the heights and colours a given seed produces.
 */
using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.City;

/// <summary>Geometry of the harbour front: gantry cranes, moored ships and container stacks.</summary>
internal static class HarbourKit
{
    private static readonly Color CraneRed = new(0.82f, 0.3f, 0.1f);
    private static readonly Color CraneDark = new(0.25f, 0.22f, 0.2f);
    private static readonly Color Warning = new(1f, 0.2f, 0.1f);
    private static readonly Color HullLow = new(0.45f, 0.1f, 0.08f);
    private static readonly Color Hull = new(0.1f, 0.12f, 0.16f);
    private static readonly Color Deck = new(0.35f, 0.33f, 0.3f);
    private static readonly Color Superstructure = new(0.88f, 0.88f, 0.85f);

    public static readonly IReadOnlyList<Color> ContainerColours = new Color[]
    {
        new(0.6f, 0.16f, 0.1f), new(0.12f, 0.3f, 0.55f), new(0.15f, 0.45f, 0.25f), new(0.85f, 0.45f, 0.1f),
        new(0.55f, 0.55f, 0.55f), new(0.85f, 0.85f, 0.82f), new(0.7f, 0.6f, 0.15f),
    };

    public const float ContainerLength = 12.2f, ContainerWidth = 2.45f, ContainerHeight = 2.6f;

    /// <summary>A gantry crane standing on the quay at <paramref name="at"/> (land legs toward −Z), its boom reaching over the water toward +Z.
    /// Returns its leg boxes relative to <paramref name="at"/>.</summary>
    public static (Vector3 Centre, Vector3 Size)[] Crane(StaticBatch batch, CityMaterials m, Vector3 at)
    {
        var b = batch.For(m.Plain);
        const float legH = 28f, span = 10f, gauge = 14f;
        var legs = new List<(Vector3, Vector3)>();
        foreach (float x in new[] { -span / 2f, span / 2f })
            foreach (float z in new[] { -gauge / 2f, gauge / 2f })
            {
                // Centred at half height so the foot is at the given point; the four legs stand at
                // x ±5 and z ±7.
                var c = new Vector3(x, legH / 2f, z);
                b.Box(at + c, new(1.2f, legH, 1.2f), CraneRed);
                legs.Add((c, new Vector3(1.2f, legH, 1.2f)));
            }
        foreach (float z in new[] { -gauge / 2f, gauge / 2f })
        {
            b.Box(at + new Vector3(0, legH, z), new(span + 1.2f, 1.6f, 1.6f), CraneRed);
            b.Box(at + new Vector3(0, 1.2f, z), new(span + 1.2f, 0.8f, 1.2f), CraneDark);
        }
        foreach (float x in new[] { -span / 2f, span / 2f })
        {
            b.Box(at + new Vector3(x, legH, 0), new(1.4f, 1.4f, gauge), CraneRed);
            b.Box(at + new Vector3(x, legH / 2f, 0), new(0.4f, 0.4f, gauge * 1.25f), CraneRed, MathUtil.Euler(-58f, 0, 0));
        }
        const float boomY = legH + 6f, back = 18f, reach = 52f;
        // Off centre because the reach is longer than the back: centre 17 and length 70 run the
        // boom from z -18 to +52.
        b.Box(at + new Vector3(0, boomY, (reach - back) / 2f), new(2.4f, 2.4f, reach + back), CraneRed);
        b.Box(at + new Vector3(0, legH + 3f, -2f), new(7f, 5f, 8f), new Color(0.9f, 0.85f, 0.75f));
        b.Box(at + new Vector3(0, boomY - 1.8f, -back + 2f), new(5f, 3.5f, 4f), CraneDark);
        b.Box(at + new Vector3(0, boomY + 7f, 0), new(1.2f, 14f, 1.2f), CraneRed);
        b.Box(at + new Vector3(0, boomY + 4f, reach * 0.45f), new(0.25f, 0.25f, reach * 0.95f), CraneDark, MathUtil.Euler(14f, 0, 0));
        b.Box(at + new Vector3(0, boomY + 4f, -back * 0.5f), new(0.25f, 0.25f, back * 1.1f), CraneDark, MathUtil.Euler(-40f, 0, 0));
        float trolley = reach * 0.6f;
        b.Box(at + new Vector3(0, boomY - 1.8f, trolley), new(3f, 1.2f, 3f), CraneDark);
        b.Box(at + new Vector3(0, boomY - 9f, trolley), new(0.12f, 13f, 0.12f), CraneDark);
        // Its top, at boomY - 15.5, meets the lower end of the 13-unit rope, and it is as long as
        // a container, lying along Z.
        b.Box(at + new Vector3(0, boomY - 15.8f, trolley), new(3f, 0.6f, ContainerLength), CraneDark);
        var glow = batch.For(m.Glow);
        glow.Box(at + new Vector3(0, boomY + 14.4f, 0), new(0.7f, 0.7f, 0.7f), Warning);
        glow.Box(at + new Vector3(0, boomY + 1.5f, reach - 0.5f), new(0.7f, 0.7f, 0.7f), Warning);
        return legs.ToArray();
    }

    /// <summary>A container ship moored along X with its bow toward +X, its waterline at <paramref name="water"/>.
    /// Returns the hull's box relative to <paramref name="at"/>.</summary>
    public static (Vector3 Centre, Vector3 Size) Ship(StaticBatch batch, CityMaterials m, Vector3 at, float water, float length, Random random)
    {
        var b = batch.For(m.Plain);
        const float beam = 20f, depth = 9f;
        // The waterline relative to the given point. Adding it to that point cancels at.Y, so the
        // ship's height depends on water alone: at.Y 2 and water -1 give -3, which lands back on
        // -1.
        float y0 = water - at.Y;
        b.Box(at + new Vector3(0, y0 + 0.5f, 0), new(length, 3f, beam), HullLow);
        // Spans 2 to 7 above the waterline, starting where the red lower hull ends; the deck plate
        // lies on top, from 7 to 7.1.
        b.Box(at + new Vector3(0, y0 + 4.5f, 0), new(length, 5f, beam + 0.2f), Hull);
        // The bow block is added beyond the hull, so the ship measures length + 6 from end to end.
        b.Box(at + new Vector3(length / 2f + 3f, y0 + 4f, 0), new(6f, 6f, beam * 0.6f), Hull, MathUtil.Euler(0, 0, 0));
        b.Box(at + new Vector3(0, y0 + 7.05f, 0), new(length - 2f, 0.1f, beam - 1f), Deck);
        float sx = -length / 2f + 9f;
        // BuildingKit.Box is given absolute edges and heights rather than a centre and size, so at
        // is added to each coordinate. The block covers 3 to 15 units from the stern, and the
        // first container bay starts at 19.
        BuildingKit.Box(batch, m, m.Towers, Superstructure, at.X + sx - 6f, at.Z - 8f, at.X + sx + 6f, at.Z + 8f,
            at.Y + y0 + 7f, at.Y + y0 + 19f, random, Superstructure, alignTop: false);
        b.Box(at + new Vector3(sx - 2f, y0 + 23f, 0), new(3f, 8f, 3f), HullLow);
        float x = sx + 10f;
        // A bay is placed only if it ends more than 2 units short of the hull's front. A length of
        // 100 starts at x -31 and fits six bays, 12.8 apart; a length of 33 fits none.
        while (x + ContainerLength < length / 2f - 2f)
        {
            for (int row = -3; row <= 3; row++)
            {
                // Asked for again on each row because the batch closes a full chunk only inside
                // For; holding one builder through the loop would let the chunk grow unchecked.
                b = batch.For(m.Plain);
                // Next(4) gives 0 to 3, so a row is one to four containers high.
                int levels = 1 + random.Next(4);
                for (int l = 0; l < levels; l++)
                    b.Box(at + new Vector3(x + ContainerLength / 2f, y0 + 7.1f + ContainerHeight * (l + 0.5f), row * (ContainerWidth + 0.1f)),
                        new(ContainerLength, ContainerHeight - 0.05f, ContainerWidth), ContainerColours[random.Next(ContainerColours.Count)]);
            }
            x += ContainerLength + 0.6f;
        }
        // Runs from 1 below to 8 above the waterline; the bow block, the superstructure and the
        // upper containers lie outside it.
        return (new Vector3(0, y0 + 3.5f, 0), new Vector3(length, depth, beam));
    }

    /// <summary>One stack of containers lying along Z, feet at <paramref name="at"/>.</summary>
    public static void Stack(StaticBatch batch, CityMaterials m, Vector3 at, int levels, Random random)
    {
        var b = batch.For(m.Plain);
        for (int l = 0; l < levels; l++)
        {
            var c = ContainerColours[random.Next(ContainerColours.Count)];
            // The slightly reduced height leaves a 0.04 gap between levels, so stacked faces do
            // not coincide; level 0 spans 0.02 to 2.58.
            b.Box(at + new Vector3(0, ContainerHeight * (l + 0.5f), 0), new(ContainerWidth, ContainerHeight - 0.04f, ContainerLength), c);
        }
    }
}
