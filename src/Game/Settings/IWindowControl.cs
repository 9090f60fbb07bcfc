namespace Shiftbot.Game.Settings;

/// <summary>
/// The game window as the settings see it. The window host implements it and registers it in
/// the settings' <see cref="GameSettings.Window"/>; headless runs have none.
/// </summary>
public interface IWindowControl
{
    bool Fullscreen { get; set; }

    /// <summary>The window's client size in pixels.</summary>
    (int W, int H) Size { get; }
}
