namespace Shiftbot.Desktop;

/// <summary>
/// Where the screenshot key saves: a Shiftbot folder in the player's pictures folder
/// ($XDG_PICTURES_DIR, else the one named in user-dirs.dirs, else ~/Pictures), one new
/// shiftbot-DATE-TIME.png per shot.
/// </summary>
public static class ScreenshotFolder
{
    public const string SubFolder = "Shiftbot";

    /// <summary>The folder the shots go to, from the environment and the home folder.</summary>
    public static string Resolve(Func<string, string?> env, string home)
    {
        string pictures = Absolute(env("XDG_PICTURES_DIR"), home)
            ?? FromUserDirs(env, home)
            ?? Path.Combine(home, "Pictures");
        return Path.Combine(pictures, SubFolder);
    }

    /// <summary>
    /// Makes the folder when it is missing and reserves a new file in it; returns the file's path,
    /// or null with the reason in <paramref name="problem"/> (a file in the way, no permission).
    /// </summary>
    public static string? NewFile(string folder, DateTime now, out string? problem)
    {
        problem = null;
        try
        {
            for (var dir = folder; !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
                if (File.Exists(dir)) { problem = $"{dir} is a file, not a folder"; return null; }
            Directory.CreateDirectory(folder);
            string stem = Path.Combine(folder, $"shiftbot-{now:yyyyMMdd-HHmmss}");
            for (int n = 1; n < 1000; n++)
            {
                string path = n == 1 ? stem + ".png" : $"{stem}-{n}.png";
                try
                {
                    // Created new, so an existing file or a link planted at that name is never written through.
                    using (new FileStream(path, FileMode.CreateNew, FileAccess.Write)) { }
                    return path;
                }
                catch (IOException) when (File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null) { }
            }
            problem = $"{folder} holds too many screenshots of this second";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"cannot write into {folder}: {ex.Message}";
            return null;
        }
    }

    private static string? Absolute(string? path, string home)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        path = path.Trim().Replace("$HOME", home, StringComparison.Ordinal);
        return Path.IsPathRooted(path) ? path : null;
    }

    /// <summary>XDG_PICTURES_DIR="$HOME/Pictures" from the user-dirs.dirs file of the config folder.</summary>
    private static string? FromUserDirs(Func<string, string?> env, string home)
    {
        string config = Absolute(env("XDG_CONFIG_HOME"), home) ?? Path.Combine(home, ".config");
        string file = Path.Combine(config, "user-dirs.dirs");
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists || info.Length > 64 * 1024) return null;
            foreach (var raw in File.ReadLines(file))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                return Absolute(line["XDG_PICTURES_DIR=".Length..].Trim('"'), home);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return null;
    }
}
