using Shiftbot.Engine;
using Shiftbot.Game.Services;

namespace Shiftbot.Game.Settings;

/// <summary>The world's screenshot requests: the screenshot key raises them, the window host takes the shots.</summary>
public sealed class ScreenshotRequests
{
    /// <summary>Raised in the step in which a screenshot was asked for.</summary>
    public event Action? Requested;

    /// <summary>Screenshots asked for so far.</summary>
    public int Count { get; private set; }

    public static ScreenshotRequests Of(World world) => world.Services.GetOrAdd(() => new ScreenshotRequests());

    public void Raise()
    {
        Count++;
        Requested?.Invoke();
    }
}

/// <summary>F12 asks for a screenshot on every screen; one instance lives across scene loads.</summary>
public sealed class ScreenshotKey : Component
{
    public const string ObjectName = "ScreenshotKey";

    /// <summary>Adds the key handler once per world.</summary>
    public static ScreenshotKey Install(World world) => RunWide.Ensure<ScreenshotKey>(world, ObjectName);

    protected override void OnUpdate()
    {
        if (GameSettings.Of(World).Controls[ControlBindings.Screenshot].Input.WentDown(World.Input)) ScreenshotRequests.Of(World).Raise();
    }
}
