/*
 * Paints the feedback sprites in code and shares them. Each Lazy paints on first use and returns
 * the same sprite afterwards, with the eight arrows painted together. Coordinates are fractions of
 * the square picture, with (0.5, 0.5) as its centre and y running down.
 */
using Shiftbot.Engine;
using Shiftbot.Game.Art;

namespace Shiftbot.Game.Hud;

/// <summary>The hit marker, the aim reticle and the eight edge arrows, painted once.</summary>
public static class FeedbackIcons
{
    private const int Size = 96;
    private static readonly Color W = Color.White;
    private static readonly Lazy<Sprite> MarkerSprite = new(() => new IconPainter(Size)
        .Line(0.10f, 0.10f, 0.36f, 0.36f, 0.09f, W).Line(0.90f, 0.10f, 0.64f, 0.36f, 0.09f, W)
        .Line(0.10f, 0.90f, 0.36f, 0.64f, 0.09f, W).Line(0.90f, 0.90f, 0.64f, 0.64f, 0.09f, W).ToSprite("hit marker"));
    private static readonly Lazy<Sprite> ReticleSprite = new(() => new IconPainter(Size)
        .Ring(0.50f, 0.50f, 0.34f, 0.06f, W).Circle(0.50f, 0.50f, 0.05f, W)
        .Line(0.50f, 0.02f, 0.50f, 0.20f, 0.05f, W).Line(0.50f, 0.80f, 0.50f, 0.98f, 0.05f, W)
        .Line(0.02f, 0.50f, 0.20f, 0.50f, 0.05f, W).Line(0.80f, 0.50f, 0.98f, 0.50f, 0.05f, W).ToSprite("aim reticle"));
    private static readonly Lazy<Sprite[]> ArrowSprites = new(() =>
    {
        var arrows = new Sprite[8];
        for (int i = 0; i < 8; i++)
        {
            // A chevron pointing along angle i × 45° (0 = right, clockwise on screen).
            float a = i * MathF.PI / 4f;
            // Px and Py rotate a point about the centre. For i = 2 the angle is 90°, and the tip
            // (0.92, 0.50) moves to (0.50, 0.92), pointing down.
            float Px(float x, float y) => 0.5f + (x - 0.5f) * MathF.Cos(a) - (y - 0.5f) * MathF.Sin(a);
            float Py(float x, float y) => 0.5f + (x - 0.5f) * MathF.Sin(a) + (y - 0.5f) * MathF.Cos(a);
            // Corners as x, y pairs: the tip, one tail end, the notch and the other tail end.
            float[] shape = { 0.92f, 0.50f, 0.22f, 0.12f, 0.38f, 0.50f, 0.22f, 0.88f };
            var xy = new float[shape.Length];
            for (int k = 0; k < shape.Length; k += 2)
            {
                xy[k] = Px(shape[k], shape[k + 1]);
                xy[k + 1] = Py(shape[k], shape[k + 1]);
            }
            arrows[i] = new IconPainter(Size).Polygon(W, xy).ToSprite("edge arrow " + i);
        }
        return arrows;
    });

    public static Sprite Marker => MarkerSprite.Value;
    public static Sprite Reticle => ReticleSprite.Value;

    /// <summary>The arrow closest to a screen direction (x right, y down).</summary>
    public static Sprite Arrow(float dx, float dy)
    {
        // Atan2 gives -π to π, so rounding to steps of 45° yields -4 to 4. Straight up, (0, -1),
        // gives -2.
        int i = (int)MathF.Round(MathF.Atan2(dy, dx) / (MathF.PI / 4f));
        // The remainder keeps its sign in C#, so adding 8 brings negative steps into 0 to 7: -2
        // becomes 6, and -4 and 4 both select the left arrow.
        return ArrowSprites.Value[((i % 8) + 8) % 8];
    }
}
