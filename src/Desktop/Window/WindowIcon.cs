using Raylib_cs;
using Shiftbot.Engine;

namespace Shiftbot.Desktop;

/// <summary>The application icon at 256 px (data/icons/256x256/shiftbot.png), shown by the window; the desktop entry has it at every size.</summary>
public static class WindowIcon
{
    public const string RelativePath = "icons/256x256/shiftbot.png";

    /// <summary>Sets the window's icon; a missing or unreadable icon is one log line and the window goes on without it.</summary>
    public static unsafe void Apply(string packagedFolder, Log log)
    {
        string path = Path.Combine(packagedFolder, RelativePath);
        if (!File.Exists(path)) { log.Error($"No window icon: {path} is missing"); return; }
        var image = Raylib.LoadImage(path);
        if (image.Data == null) { log.Error($"No window icon: {path} could not be read"); return; }
        try
        {
            // The window library takes 8-bit RGBA only.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.SetWindowIcon(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
