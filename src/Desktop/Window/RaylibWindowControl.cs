using Raylib_cs;
using Shiftbot.Game.Settings;

namespace Shiftbot.Desktop;

/// <summary>The game window as the settings see it: borderless full screen and the client size.</summary>
public sealed class RaylibWindowControl : IWindowControl
{
    public bool Fullscreen
    {
        get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value != Fullscreen) Raylib.ToggleBorderlessWindowed();
        }
    }

    public (int W, int H) Size => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
}
