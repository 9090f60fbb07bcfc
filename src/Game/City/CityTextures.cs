using Shiftbot.Engine;

namespace Shiftbot.Game.City;

/// <summary>
/// The procedural textures of the cities, made once. Facades are tiles of 8 × 8 window cells
/// (<see cref="FacadeTile"/> units square); the road texture holds one block-long road segment
/// with its markings and, at its right edge, a strip of plain asphalt for the crossings.
/// </summary>
public static class CityTextures
{
    /// <summary>Size of one window cell (a storey) in scene units.</summary>
    public const float Cell = 4f;

    /// <summary>Scene units covered by one facade tile.</summary>
    public const float FacadeTile = Cell * 8f;

    /// <summary>Share of the road texture's width that holds the road's cross-section; the rest is plain asphalt.</summary>
    public const float RoadShare = 0.8f;

    private const int CellPixels = 32;
    private const int TilePixels = CellPixels * 8;

    private static readonly Lazy<Texture> RoadTexture = new(MakeRoad);
    private static readonly Lazy<Texture> GlassTexture = new(() => Facade("glass facade", 1, GlassCell));
    private static readonly Lazy<Texture> OfficeTexture = new(() => Facade("office facade", 2, OfficeCell));
    private static readonly Lazy<Texture> ApartmentTexture = new(() => Facade("apartment facade", 3, ApartmentCell));
    private static readonly Lazy<Texture> WarehouseTexture = new(() => Facade("warehouse facade", 4, WarehouseCell));

    public static Texture Road => RoadTexture.Value;
    public static Texture Glass => GlassTexture.Value;
    public static Texture Office => OfficeTexture.Value;
    public static Texture Apartment => ApartmentTexture.Value;
    public static Texture Warehouse => WarehouseTexture.Value;

    private delegate Color CellPainter(int x, int y, int cellX, int cellY, Random random, ref CellState state);

    private struct CellState
    {
        public bool Lit;
        public float Tone;
    }

    private static Texture Facade(string name, int seed, CellPainter paint)
    {
        var tex = new Texture(TilePixels, TilePixels) { Name = name };
        var random = new Random(seed * 7919);
        for (int cy = 0; cy < 8; cy++)
            for (int cx = 0; cx < 8; cx++)
            {
                var state = new CellState { Lit = random.NextDouble() < 0.45, Tone = random.NextSingle() };
                for (int y = 0; y < CellPixels; y++)
                    for (int x = 0; x < CellPixels; x++)
                    {
                        var c = paint(x, y, cx, cy, random, ref state);
                        tex.SetPixel(cx * CellPixels + x, cy * CellPixels + y, c);
                    }
            }
        tex.Apply();
        return tex;
    }

    private static float Noise(Random r, float amount) => (r.NextSingle() - 0.5f) * amount;

    // Blue-green curtain wall: mullions, a dark floor slab band, sky reflections that vary by column.
    private static Color GlassCell(int x, int y, int cx, int cy, Random r, ref CellState s)
    {
        if (x < 2 || x > CellPixels - 3) return new(0.78f, 0.8f, 0.84f);
        if (y > CellPixels - 6) return new(0.2f, 0.25f, 0.3f);
        float sky = 0.5f + 0.35f * (1f - y / (float)CellPixels) + 0.15f * MathF.Sin((cx + x / 32f) * 1.3f);
        float k = 0.85f + s.Tone * 0.2f;
        if (s.Lit && s.Tone > 0.8f) return new(0.6f * k, 0.7f * k, 0.75f * k); // blinds down
        return new((0.18f + 0.2f * sky) * k, (0.35f + 0.25f * sky) * k, (0.5f + 0.3f * sky) * k);
    }

    // Pale concrete with a punched window per storey.
    private static Color OfficeCell(int x, int y, int cx, int cy, Random r, ref CellState s)
    {
        var wall = new Color(0.76f + Noise(r, 0.05f), 0.72f + Noise(r, 0.05f), 0.64f + Noise(r, 0.05f));
        bool inWindow = x >= 6 && x < 26 && y >= 6 && y < 24;
        if (y == 25 && x >= 4 && x < 28) return new(0.9f, 0.88f, 0.84f);
        if (!inWindow) return wall;
        if (x == 6 || x == 25 || y == 6 || y == 23 || x == 16) return new(0.35f, 0.36f, 0.38f);
        float g = 1f - (y - 6) / 18f;
        return new(0.15f + 0.15f * g, 0.24f + 0.18f * g, 0.34f + 0.2f * g);
    }

    // Dark brick with windows; almost half of them lit warm in the evening.
    private static Color ApartmentCell(int x, int y, int cx, int cy, Random r, ref CellState s)
    {
        bool mortar = y % 4 == 0 || (x + (y / 4 % 2) * 4) % 8 == 0;
        var brick = mortar ? new Color(0.2f, 0.18f, 0.17f) : new Color(0.34f + Noise(r, 0.06f), 0.17f + Noise(r, 0.04f), 0.13f);
        bool inWindow = x >= 8 && x < 24 && y >= 7 && y < 25;
        if (!inWindow) return brick;
        if (x == 8 || x == 23 || y == 7 || y == 24 || x == 16) return new(0.12f, 0.11f, 0.1f);
        if (s.Lit)
        {
            float warm = 0.85f + 0.15f * s.Tone;
            bool curtain = s.Tone > 0.6f && x < 12;
            return curtain ? new(0.7f * warm, 0.35f * warm, 0.2f * warm) : new(1f * warm, 0.78f * warm, 0.42f * warm);
        }
        return new(0.08f, 0.1f, 0.14f);
    }

    // Corrugated cladding with a strip of small high windows along the top row.
    private static Color WarehouseCell(int x, int y, int cx, int cy, Random r, ref CellState s)
    {
        int px = cx * CellPixels + x;
        float rib = px % 6 < 3 ? 1f : 0.82f;
        float rust = cy > 3 && (px * 13 + cy * 7) % 97 < 6 ? 0.12f : 0f;
        var clad = new Color((0.42f + rust) * rib, (0.44f - rust * 0.5f) * rib, (0.46f - rust) * rib);
        if (cy == 1 && y >= 10 && y < 20 && x >= 6 && x < 26)
            return s.Lit ? new Color(1f, 0.82f, 0.45f) : new Color(0.1f, 0.12f, 0.15f);
        if (cy == 0 && y > 26) return new(0.25f, 0.26f, 0.28f);
        return clad;
    }

    private static Texture MakeRoad()
    {
        const int across = 64, plain = 16, along = 256;
        var tex = new Texture(across + plain, along) { Name = "road", Repeat = false };
        var random = new Random(5);
        var white = new Color(0.92f, 0.92f, 0.88f);
        var yellow = new Color(0.95f, 0.75f, 0.15f);
        for (int y = 0; y < along; y++)
            for (int x = 0; x < across + plain; x++)
            {
                float g = 0.2f + Noise(random, 0.05f);
                var c = new Color(g, g, g * 1.03f);
                if (x < across)
                {
                    bool zebra = (y >= 3 && y < 17) || (y >= along - 17 && y < along - 3);
                    bool stopNear = y >= 20 && y < 23 && x < across / 2;
                    bool stopFar = y >= along - 23 && y < along - 20 && x >= across / 2;
                    if (x is 2 or 3 or 60 or 61) c = white;
                    else if (!zebra && (x is 29 or 30 or 33 or 34)) c = yellow;
                    if (zebra && x >= 4 && x < 60 && (x / 4) % 2 == 0) c = white;
                    if ((stopNear || stopFar) && x >= 4 && x < 60) c = white;
                }
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return tex;
    }
}
