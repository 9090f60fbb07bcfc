using Raylib_cs;
using Shiftbot.Engine;

namespace Shiftbot.Desktop;

/// <summary>The application icon (data/icons/shiftbot.png), shown by the window as by the desktop entry.</summary>
public static class WindowIcon
{
    public const string RelativePath = "icons/shiftbot.png";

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
