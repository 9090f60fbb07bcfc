using Shiftbot.Engine;

namespace Shiftbot.Kits.Services;

/// <summary>
/// Installed-app lookup for the desktop: the package identifiers listed one per line in
/// installed-apps.txt in the persistent data folder ('#' starts a comment). No file, no apps.
/// </summary>
public sealed class DesktopInstalledApps : IInstalledApps
{
    public const string FileName = "installed-apps.txt";

    /// <summary>Largest list read, in bytes.</summary>
    public const long MaxFileBytes = 256 * 1024;
    private HashSet<string> _installed = new(StringComparer.Ordinal);
    private DateTime _readStamp = DateTime.MinValue;

    private readonly Log? _log;
    private DateTime _refusedStamp = DateTime.MinValue;

    public DesktopInstalledApps(string persistentFolder, Log? log = null)
    {
        FilePath = Path.Combine(persistentFolder, FileName);
        _log = log;
    }

    public string FilePath { get; }

    public void GetPackageInfo(string packageIdentifier, int flags)
    {
        if (!Installed().Contains(packageIdentifier ?? ""))
            throw new InvalidOperationException("Package not installed: " + packageIdentifier);
    }

    private HashSet<string> Installed()
    {
        try
        {
            var stamp = File.Exists(FilePath) ? File.GetLastWriteTimeUtc(FilePath) : DateTime.MinValue;
            if (stamp == _readStamp) return _installed;
            var set = new HashSet<string>(StringComparer.Ordinal);
            if (stamp != DateTime.MinValue)
            {
                foreach (var raw in LocalFiles.ReadAllText(FilePath, MaxFileBytes).Split('\n'))
                {
                    int hash = raw.IndexOf('#');
                    var line = (hash >= 0 ? raw[..hash] : raw).Trim();
                    if (line.Length > 0) set.Add(line);
                }
            }
            _installed = set;
            _readStamp = stamp;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Said once per version of the file, not once per lookup.
            var stamp = File.Exists(FilePath) ? File.GetLastWriteTimeUtc(FilePath) : DateTime.MinValue;
            if (stamp != _refusedStamp) _log?.Error($"Installed-app list not read: {ex.Message}; no apps count as installed");
            _refusedStamp = stamp;
        }
        return _installed;
    }
}
