using System.Text;
using Shiftbot.Engine;

namespace PlexoAdSdk;

/// <summary>
/// The icon cache: one "package.png" per promoted app in the cache folder (<c>$XDG_CACHE_HOME/shiftbot</c>:
/// an icon can always be fetched again, so it is no part of the player's progress). A package
/// identifier that is not a plain, sane file name gets no cache file (the icon is still shown).
/// </summary>
public static class IconCache
{
    public const int MaxNameLength = 128;

    /// <summary>Largest cache file read or written, in bytes.</summary>
    public const long MaxIconBytes = 4 * 1024 * 1024;

    /// <summary>The cache file of a package, or null (logged) when the identifier is refused.</summary>
    public static string? PathFor(World world, string? packageIdentifier)
    {
        if (!IsPlainName(packageIdentifier))
        {
            world.Log.Error("Icon cache refused package identifier '" + Printable(packageIdentifier) + "': not a plain file name; the icon is not cached");
            return null;
        }
        string folder = Path.GetFullPath(world.Folders.Cache);
        string path = Path.GetFullPath(Path.Combine(folder, packageIdentifier + ".png"));
        if (!path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            world.Log.Error("Icon cache refused package identifier '" + Printable(packageIdentifier) + "': outside the cache folder");
            return null;
        }
        return path;
    }

    /// <summary>Letters, digits, '.', '_' and '-', at most <see cref="MaxNameLength"/> characters, no "..".</summary>
    public static bool IsPlainName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength) return false;
        if (name.Contains("..", StringComparison.Ordinal) || name[0] == '.') return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '.' || c == '_' || c == '-')) return false;
        return !Path.IsPathRooted(name);
    }

    /// <summary>The cached bytes, or null when there is no usable cache file.</summary>
    public static byte[]? Read(World world, string? path)
    {
        if (path == null) return null;
        var read = LocalFiles.Read(path, MaxIconBytes);
        if (read.Status == LocalReadStatus.Missing) return null;
        if (!read.Ok)
        {
            world.Log.Error($"Icon cache file ignored: {read.Problem}");
            return null;
        }
        return read.Bytes;
    }

    /// <summary>True when the cache holds a usable (regular) file for the path.</summary>
    public static bool Has(string? path) => path != null && LocalFiles.IsRegularFile(path);

    /// <summary>Writes icon bytes (new temporary file, then rename); failures are logged.</summary>
    public static void Write(World world, string? path, byte[] bytes)
    {
        if (path == null || bytes.Length == 0 || bytes.Length > MaxIconBytes) return;
        try
        {
            LocalFiles.WriteAtomic(path, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"Icon cache file {path} cannot be written: {ex.Message}");
        }
    }

    /// <summary>Removes a cache file that failed its check (a link is removed itself); failures are logged.</summary>
    public static void Remove(World world, string? path)
    {
        if (path == null) return;
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"Icon cache file {path} cannot be removed: {ex.Message}");
        }
    }

    private static string Printable(string? text)
    {
        if (text == null) return "(none)";
        var sb = new StringBuilder();
        foreach (char c in text.Length > 200 ? text[..200] : text)
            sb.Append(char.IsControl(c) ? '?' : c);
        return sb.ToString();
    }
}
