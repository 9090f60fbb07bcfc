using Shiftbot.Engine;
using Shiftbot.Game.Services;

namespace Shiftbot.Game.Settings;

/// <summary>F11 switches fullscreen on every screen; one instance lives across scene loads.</summary>
public sealed class FullscreenKey : Component
{
    public const string ObjectName = "FullscreenKey";

    /// <summary>Adds the key handler once per world.</summary>
    public static FullscreenKey Install(World world) => RunWide.Ensure<FullscreenKey>(world, ObjectName);

    protected override void OnUpdate()
    {
        var settings = GameSettings.Of(World);
        if (settings.Controls[ControlBindings.Fullscreen].Input.WentDown(World.Input)) settings.ToggleFullscreen();
    }
}
