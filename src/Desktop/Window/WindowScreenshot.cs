using Raylib_cs;
using Shiftbot.Desktop.Rendering;
using Shiftbot.Engine;

namespace Shiftbot.Desktop;

/// <summary>
/// Saves what the window shows at this moment: the world is drawn once more, into an off-screen
/// target of the window's size (the renderer only reads the world, so this changes nothing),
/// and written as png, jpg, bmp or qoi.
/// </summary>
internal sealed unsafe class WindowScreenshot(World world, RaylibRenderer renderer)
{
    /// <summary>Writes the file; returns an error text, or null when it was written.</summary>
    public string? Save(string path)
    {
        string ext = Path.GetExtension(path).ToLowerInvariant();
        if (ext is not (".png" or ".jpg" or ".bmp" or ".qoi")) return "the file must end in .png, .jpg, .bmp or .qoi";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return ex.Message;
        }

        var target = Raylib.LoadRenderTexture(Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
        try
        {
            renderer.Render(world, target);
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);
            // Translucent UI leaves alpha below 1 in the target; the window shows it opaque.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            bool written = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (!written) return "the image could not be written";
            world.Log.Debug($"Screenshot written: {path}");
            return null;
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }
}
