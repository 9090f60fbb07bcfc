using Shiftbot.Engine;

namespace PlexoAdSdk;

/// <summary>
/// The world the SDK's static classes log to and read services from. Every SDK component
/// attaches its world when it is created; without one the statics stay silent.
/// </summary>
public static class SdkContext
{
    public static World? Current { get; private set; }

    public static void Attach(World world) => Current = world;

    /// <summary>On the phone profile (the default when no world is attached).</summary>
    public static bool IsPhone => Current?.Platform.IsPhone ?? true;

    public static void Error(string text) => Current?.Log.Error(text);

    public static void Debug(string text) => Current?.Log.Debug(text);

    public static void ResetStatics() => Current = null;
}
