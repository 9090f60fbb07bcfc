/*
 * Supplies the text, accent colour and pixel art for house advertisements. For picks a title, line
 * and accent by scene index, and that accent can then be passed to the three painters, which share
 * no state. Each painter creates a texture, computes every pixel from its coordinates, and calls
 * Apply after the last SetPixel before returning it.
 */
using Shiftbot.Engine;

namespace Shiftbot.Kits.Services;

/// <summary>Shiftbot's own advertisements, drawn in code: texts for the game's modes and procedural pictures.</summary>
public static class HouseCreatives
{
    private static readonly (string Title, string Line)[] Lines =
    {
        ("SHIFTBOT", "Robot, car, bike, helicopter, plane: shift forms and beat the clock!"),
        ("MODE 2 AWAITS", "Win the fifth mission of Mode 1 to open the second city."),
        ("TAKE TO THE SKIES", "Fly the helicopter over the city and hunt traffic cars from above."),
        ("FULL THROTTLE", "Turn into a motorbike and weave through the traffic lanes."),
        ("SIX WEAPONS", "Rockets and a six-weapon system: pick the right one for every target."),
    };

    /// <summary>
    /// For uses one index for both arrays, so this needs at least as many entries as Lines; a
    /// shorter palette would throw for the last texts.
    /// </summary>
    private static readonly Color[] Palette =
    {
        Color.FromHex("#1f6feb"), Color.FromHex("#d9480f"), Color.FromHex("#2b8a3e"), Color.FromHex("#862e9c"), Color.FromHex("#c92a2a"),
    };

    /// <summary>The creative for a scene index (any integer, negative ones included).</summary>
    public static (string Title, string Line, Color Accent) For(int sceneIndex)
    {
        // The unsigned cast keeps the remainder within 0 to 4 where a signed one could be
        // negative: 7 gives 2, -2 gives 4, and -1 gives 0, the same entry as scene 0.
        int i = (int)((uint)sceneIndex % (uint)Lines.Length);
        return (Lines[i].Title, Lines[i].Line, Palette[i]);
    }

    /// <summary>A horizontal gradient strip with diagonal stripes.</summary>
    public static Texture Strip(Color accent, int width = 256, int height = 32)
    {
        var tex = new Texture(width, height) { Name = "house strip", Repeat = false };
        var dark = accent * 0.35f;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Dividing by width - 1 lets the last column reach the full accent: at width 256,
                // x = 255 gives exactly 1.
                var c = Color.Lerp(dark, accent, x / (float)(width - 1));
                // Integer division groups x + y into bands of 6 and lightens one band in four, so
                // sums 0 to 5 and 24 to 29 form stripes.
                if (((x + y) / 6) % 4 == 0) c = Color.Lerp(c, Color.White, 0.12f);
                tex.SetPixel(x, y, c);
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>A robot head on a round badge: the icon of the house advertisements.</summary>
    public static Texture RobotIcon(Color accent, int size = 64)
    {
        var tex = new Texture(size, size) { Name = "house icon", Repeat = false };
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // The half-pixel offset measures from pixel centres and keeps the disc symmetric:
                // at size 64, columns 31 and 32 lie at -0.5 and 0.5.
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                var c = dx * dx + dy * dy <= r * r ? accent : Color.Clear;
                float u = x / (float)size, v = y / (float)size;
                bool head = u > 0.25f && u < 0.75f && v > 0.3f && v < 0.75f;
                bool antenna = u > 0.47f && u < 0.53f && v > 0.15f && v <= 0.3f;
                bool eye = v > 0.42f && v < 0.52f && ((u > 0.33f && u < 0.44f) || (u > 0.56f && u < 0.67f));
                bool mouth = v > 0.62f && v < 0.66f && u > 0.38f && u < 0.62f;
                // Later assignments win, so the eyes and mouth, which lie inside the head's
                // bounds, must be coloured after it.
                if (head || antenna) c = Color.FromHex("#dee2e6");
                if (eye) c = Color.FromHex("#ffd43b");
                if (mouth) c = Color.FromHex("#495057");
                tex.SetPixel(x, y, c);
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>A night skyline with lit windows under an accent sky.</summary>
    public static Texture Skyline(Color accent, int width = 256, int height = 128, int seed = 1)
    {
        var tex = new Texture(width, height) { Name = "house skyline", Repeat = false };
        var rng = new System.Random(seed);
        var heights = new int[width];
        // The inner loop advances x, one building at a time; w is at least 14, so the loop ends,
        // and the last building is cut at the edge.
        for (int x = 0; x < width;)
        {
            int w = rng.Next(14, 34), h = rng.Next(height / 4, height * 3 / 4);
            for (int i = 0; i < w && x < width; i++, x++) heights[x] = h;
        }
        for (int y = 0; y < height; y++)
        {
            var sky = Color.Lerp(accent * 0.3f, accent, y / (float)height);
            for (int x = 0; x < width; x++)
            {
                // Buildings grow up from the last row: with height 128 and a building of 32, rows
                // 96 to 127 are filled.
                bool building = height - y <= heights[x];
                var c = building ? Color.FromHex("#15171a") : sky;
                // The first two tests mark cells 3 wide and 4 high; the last lights only some
                // pixels in them: (0, 0) gives 0 and is lit, (1, 0) gives 2 and stays dark.
                if (building && x % 6 < 3 && y % 8 < 4 && ((x * 7 + y * 3) % 5) < 2) c = Color.FromHex("#ffe066");
                tex.SetPixel(x, y, c);
            }
        }
        tex.Apply();
        return tex;
    }
}
