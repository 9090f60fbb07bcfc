using Shiftbot.Engine;

namespace Shiftbot.Game.Showcase;

/// <summary>
/// A façade texture of 8 × 8 windows, some lit and some dark, on a light wall. One tile covers
/// <see cref="TileSize"/> scene units, so a window is 4 units wide and a floor 4 units high.
/// </summary>
public static class WindowTexture
{
    public const float TileSize = 32f;
    private const int Cells = 8;
    private const int CellPixels = 16;

    public static Texture Make(int seed, float litShare = 0.3f)
    {
        var rng = new Random(seed);
        int size = Cells * CellPixels;
        var tex = new Texture(size, size) { Name = "windows" };
        var wall = new Color(0.86f, 0.84f, 0.80f);
        var sill = new Color(0.95f, 0.94f, 0.92f);
        for (int cy = 0; cy < Cells; cy++)
            for (int cx = 0; cx < Cells; cx++)
            {
                bool lit = rng.NextDouble() < litShare;
                float warmth = (float)rng.NextDouble();
                var glassTop = lit ? new Color(1f, 0.80f + 0.12f * warmth, 0.50f + 0.2f * warmth) : new Color(0.30f, 0.38f, 0.48f);
                var glassBottom = lit ? new Color(0.95f, 0.70f + 0.1f * warmth, 0.40f) : new Color(0.14f, 0.18f, 0.25f);
                for (int py = 0; py < CellPixels; py++)
                    for (int px = 0; px < CellPixels; px++)
                    {
                        bool glass = px >= 3 && px <= 12 && py >= 3 && py <= 11;
                        var c = glass ? Color.Lerp(glassTop, glassBottom, (py - 3) / 8f)
                              : py == 12 && px >= 2 && px <= 13 ? sill
                              : wall;
                        tex.SetPixel(cx * CellPixels + px, cy * CellPixels + py, c);
                    }
            }
        tex.Apply();
        return tex;
    }
}
