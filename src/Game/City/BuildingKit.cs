using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.City;

/// <summary>Geometry of buildings: textured walls whose windows line up with the storeys, flat roofs with parapets and rooftop gear.</summary>
internal static class BuildingKit
{
    private static readonly Color Parapet = new(0.55f, 0.55f, 0.56f);
    private static readonly Color Plant = new(0.6f, 0.62f, 0.64f);
    private static readonly Color Dark = new(0.12f, 0.12f, 0.13f);
    private static readonly Color Beacon = new(1f, 0.15f, 0.1f);

    /// <summary>Four walls and a roof over the rectangle, from <paramref name="bottom"/> to <paramref name="top"/>;
    /// <paramref name="alignTop"/> starts every wall at the top row of its facade tile.</summary>
    public static void Box(StaticBatch batch, CityMaterials m, CityMaterial facade, Color roof,
        float x0, float z0, float x1, float z1, float bottom, float top, Random random, Color tint, bool alignTop)
    {
        float tile = CityTextures.FacadeTile;
        float h = top - bottom;
        var corners = new[] { new Vector3(x0, 0, z1), new Vector3(x1, 0, z1), new Vector3(x1, 0, z0), new Vector3(x0, 0, z0) };
        // walls run so that each faces outward: +Z, +X, -Z, -X
        var order = new[] { (0, 1), (1, 2), (2, 3), (3, 0) };
        foreach (var (from, to) in order)
        {
            var a = corners[from];
            var b = corners[to];
            float width = Vector3.Distance(a, b);
            var uv0 = new Vector2(random.Next(8) / 8f, alignTop ? 0f : random.Next(8) / 8f);
            batch.Wall(facade, a, b, bottom, top, tint, uv0, uv0 + new Vector2(width / tile, h / tile));
        }
        batch.Floor(m.Plain, x0, z0, x1, z1, top, roof, Vector2.Zero, Vector2.One);
    }

    /// <summary>A parapet around the roof and a few boxes of plant on it; an antenna with a beacon on tall ones.</summary>
    public static void Roof(StaticBatch batch, CityMaterials m, float x0, float z0, float x1, float z1, float top, Random random, bool tall)
    {
        var b = batch.For(m.Plain);
        float w = x1 - x0, d = z1 - z0, cx = (x0 + x1) / 2f, cz = (z0 + z1) / 2f;
        const float ph = 0.8f, pt = 0.35f;
        b.Box(new(cx, top + ph / 2f, z1 - pt / 2f), new(w, ph, pt), Parapet);
        b.Box(new(cx, top + ph / 2f, z0 + pt / 2f), new(w, ph, pt), Parapet);
        b.Box(new(x0 + pt / 2f, top + ph / 2f, cz), new(pt, ph, d - 2 * pt), Parapet);
        b.Box(new(x1 - pt / 2f, top + ph / 2f, cz), new(pt, ph, d - 2 * pt), Parapet);
        int units = 1 + random.Next(3);
        for (int i = 0; i < units; i++)
        {
            float uw = 2f + random.NextSingle() * Math.Min(6f, w * 0.3f);
            float ud = 2f + random.NextSingle() * Math.Min(6f, d * 0.3f);
            float ux = x0 + 1.5f + uw / 2f + random.NextSingle() * Math.Max(0f, w - uw - 3f);
            float uz = z0 + 1.5f + ud / 2f + random.NextSingle() * Math.Max(0f, d - ud - 3f);
            float uh = 1.2f + random.NextSingle() * 2f;
            b.Box(new(ux, top + uh / 2f, uz), new(uw, uh, ud), Plant);
        }
        if (tall)
        {
            float ah = 10f + random.NextSingle() * 12f;
            b.Cylinder(new(cx, top + ah / 2f, cz), 0.25f, ah, Dark, null, 6);
            batch.For(m.Glow).Box(new(cx, top + ah + 0.3f, cz), new(0.6f, 0.6f, 0.6f), Beacon);
        }
    }
}
