/*
 * Collects drawing calls as SVG text and joins them into one document in ToString. Each shape
 * method formats one element and passes it to Raw, which appends it to the body, so call order is
 * paint order. Numbers go through N, and colours through Fill or Stroke, which add an opacity only
 * when needed. Text given to Define and Raw is inserted without escaping, so it must already be
 * valid SVG.
 */
using System.Globalization;
using System.Text;

namespace Shiftbot.Tools.Imaging;

/// <summary>
/// Writes the shapes of a drawing as an SVG document, each as the raster drawing means it: bands
/// as strokes centred half their thickness inside the edge, lines with round caps, polygons even-odd.
/// </summary>
public sealed class SvgCanvas(int width, int height) : ICanvas
{
    /// <summary>
    /// Kept apart from the body so that definitions come first in the document, even when added
    /// after the shapes that refer to them.
    /// </summary>
    private readonly StringBuilder _defs = new();
    private readonly StringBuilder _body = new();

    /// <summary>Adds definitions (gradients, clip paths) as written.</summary>
    public void Define(string elements) => _defs.Append("    ").Append(elements).Append('\n');

    /// <summary>Adds an element as written.</summary>
    public void Raw(string element) => _body.Append("  ").Append(element).Append('\n');

    public void FillRect(float x, float y, float w, float h, Rgba c) =>
        Raw($"<rect x=\"{N(x)}\" y=\"{N(y)}\" width=\"{N(w)}\" height=\"{N(h)}\"{Fill(c)}/>");

    /// <summary>
    /// Caps the radius as RgbaImage does. Only rx is written, since SVG uses it for ry as well when
    /// ry is absent.
    /// </summary>
    public void FillRoundedRect(float x, float y, float w, float h, float r, Rgba c) =>
        Raw($"<rect x=\"{N(x)}\" y=\"{N(y)}\" width=\"{N(w)}\" height=\"{N(h)}\" rx=\"{N(Math.Min(r, Math.Min(w, h) / 2))}\"{Fill(c)}/>");

    public void StrokeRoundedRect(float x, float y, float w, float h, float r, float thickness, Rgba c)
    {
        // SVG centres a stroke on its path, so the path moves inward by half the thickness. For x
        // = 0, w = 100, r = 10 and thickness 4, the path starts at 2, is 96 wide and has radius 8,
        // and the band covers 0 to 4.
        float half = thickness / 2;
        Raw($"<rect x=\"{N(x + half)}\" y=\"{N(y + half)}\" width=\"{N(w - thickness)}\" height=\"{N(h - thickness)}\" rx=\"{N(Math.Max(0, r - half))}\" fill=\"none\"{Stroke(c, thickness)}/>");
    }

    public void FillCircle(float cx, float cy, float r, Rgba c) =>
        Raw($"<circle cx=\"{N(cx)}\" cy=\"{N(cy)}\" r=\"{N(r)}\"{Fill(c)}/>");

    /// <summary>
    /// With r = 10 and thickness 4 the path has radius 8, so the stroke covers 6 to 10.
    /// </summary>
    public void FillRing(float cx, float cy, float r, float thickness, Rgba c) =>
        Raw($"<circle cx=\"{N(cx)}\" cy=\"{N(cy)}\" r=\"{N(r - thickness / 2)}\" fill=\"none\"{Stroke(c, thickness)}/>");

    public void FillPolygon(Rgba c, params float[] xy)
    {
        var points = new StringBuilder();
        for (int i = 0; i < xy.Length; i += 2) points.Append(i == 0 ? "" : " ").Append(N(xy[i])).Append(',').Append(N(xy[i + 1]));
        // The fill rule is written out because SVG defaults to nonzero, which can fill
        // self-crossing shapes differently.
        Raw($"<polygon points=\"{points}\" fill-rule=\"evenodd\"{Fill(c)}/>");
    }

    public void Line(float x0, float y0, float x1, float y1, float thickness, Rgba c) =>
        Raw($"<line x1=\"{N(x0)}\" y1=\"{N(y0)}\" x2=\"{N(x1)}\" y2=\"{N(y1)}\" stroke-linecap=\"round\"{Stroke(c, thickness)}/>");

    /// <summary>The document: the definitions, then the shapes in the order they were drawn.</summary>
    public override string ToString() =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\" viewBox=\"0 0 {width} {height}\">\n" +
        (_defs.Length > 0 ? $"  <defs>\n{_defs}  </defs>\n" : "") + _body + "</svg>\n";

    /// <summary>
    /// The invariant culture keeps the decimal point; a decimal comma would break the attributes
    /// and the point list. Trailing zeros are dropped, so 3 stays "3" and 1.234 becomes "1.23".
    /// </summary>
    private static string N(float v) => Math.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture);

    private static string Colour(Rgba c) => $"#{c.R:x2}{c.G:x2}{c.B:x2}";

    /// <summary>
    /// Alpha 128 gives 0.502. Full alpha writes nothing, as SVG's default opacity is 1.
    /// </summary>
    private static string Opacity(string what, Rgba c) =>
        c.A == 255 ? "" : $" {what}-opacity=\"{(c.A / 255.0).ToString("0.###", CultureInfo.InvariantCulture)}\"";

    private static string Fill(Rgba c) => $" fill=\"{Colour(c)}\"{Opacity("fill", c)}";

    private static string Stroke(Rgba c, float thickness) => $" stroke=\"{Colour(c)}\" stroke-width=\"{N(thickness)}\"{Opacity("stroke", c)}";
}
