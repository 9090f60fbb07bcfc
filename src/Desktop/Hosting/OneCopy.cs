using Shiftbot.Engine;

namespace Shiftbot.Desktop;

/// <summary>One copy of the game per data folder: a second one on the same folder is told so and stops before it reads or writes anything there.</summary>
public static class OneCopy
{
    /// <summary>Takes the run's data folder; null with <paramref name="refusal"/> (one line for the player) when another copy holds it.</summary>
    public static DataFolderLock? Take(DesktopOptions options, out string? refusal)
    {
        refusal = null;
        string folder = FolderChoice.FromEnvironment(options.DataDir).Data;
        var held = DataFolderLock.TryTake(folder, out var heldBy, out _);
        if (heldBy != null)
        {
            string who = heldBy.Length > 0 ? $"another copy of Shiftbot (process {heldBy})" : "another copy of Shiftbot";
            refusal = $"{who} is already running on the data folder {folder}; close it first, or give this one its own folder with --data-dir";
        }
        return held;
    }
}
