namespace Shiftbot.Desktop.Tests;

/// <summary>
/// A test that opens the game's window: skipped, with the reason, where no window can be shown
/// (no display and no xvfb-run) or the build has no showcase scene to show. On CI a missing
/// virtual display is a failure instead, since CI installs one.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        bool ci = Environment.GetEnvironmentVariable("CI") == "true";
        if (!ci && WindowSmokeTests.OnPath("xvfb-run") == null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display and no xvfb-run: install xvfb (apt-get install xvfb xauth) to run the window tests";
        else if (!WindowSmokeTests.HasShowcase())
            Skip = "this build registers no showcase scene 'demo'";
    }
}
