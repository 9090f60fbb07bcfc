namespace Shiftbot.Tools.Imaging;

/// <summary>The shapes a drawing is made of, drawn into pixels (<see cref="RgbaImage"/>) or written as vectors (<see cref="SvgCanvas"/>).</summary>
public interface ICanvas
{
    void FillRect(float x, float y, float w, float h, Rgba c);

    void FillRoundedRect(float x, float y, float w, float h, float r, Rgba c);

    /// <summary>The band of the given thickness just inside a rounded rectangle's edge.</summary>
    void StrokeRoundedRect(float x, float y, float w, float h, float r, float thickness, Rgba c);

    void FillCircle(float cx, float cy, float r, Rgba c);

    /// <summary>The band of the given thickness just inside a circle of radius <paramref name="r"/>.</summary>
    void FillRing(float cx, float cy, float r, float thickness, Rgba c);

    /// <summary>Fills a polygon (even-odd rule) given as x0, y0, x1, y1, ...</summary>
    void FillPolygon(Rgba c, params float[] xy);

    /// <summary>A thick line with round ends.</summary>
    void Line(float x0, float y0, float x1, float y1, float thickness, Rgba c);
}
