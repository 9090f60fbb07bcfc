using StbImageWriteSharp;

namespace Shiftbot.Tools.Imaging;

/// <summary>Writes the drawn images as PNG (8-bit RGBA) or JPEG (RGB, alpha dropped) with stb_image_write.</summary>
public static class ImageEncoders
{
    public static byte[] Png(RgbaImage image)
    {
        using var output = new MemoryStream();
        new ImageWriter().WritePng(image.Pixels, image.Width, image.Height, ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    public static byte[] Jpeg(RgbaImage image, int quality = 90)
    {
        using var output = new MemoryStream();
        new ImageWriter().WriteJpg(image.Pixels, image.Width, image.Height, ColorComponents.RedGreenBlueAlpha, output, Math.Clamp(quality, 1, 100));
        return output.ToArray();
    }
}
