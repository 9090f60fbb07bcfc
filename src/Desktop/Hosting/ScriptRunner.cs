using Shiftbot.Engine;

namespace Shiftbot.Desktop;

/// <summary>
/// Runs an automation script against the real frame loop. The host calls <see cref="BeforeFrame"/>
/// before each step; commands run until one waits. (Stub: the host fills it.)
/// </summary>
public sealed class ScriptRunner
{
    /// <param name="screenshot">Saves the window to a file; returns an error text or null (null callback: no window).</param>
    public ScriptRunner(World world, string path, Func<string, string?>? screenshot) { }

    public bool Finished { get; private set; } = true;

    /// <summary>0 when the script ran to its end, 2 when it stopped on an error.</summary>
    public int ExitCode { get; private set; }

    public void BeforeFrame() { }
}
