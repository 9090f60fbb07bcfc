using System.Security.Cryptography;
using System.Text;

namespace Shiftbot.Engine;

/// <summary>How a local read ended.</summary>
public enum LocalReadStatus { Ok, Missing, Refused }

/// <summary>The outcome of a local read: the bytes, or why there are none.</summary>
public readonly record struct LocalRead(LocalReadStatus Status, byte[] Bytes, string Problem)
{
    public bool Ok => Status == LocalReadStatus.Ok;

    /// <summary>The bytes as UTF-8 text (invalid sequences replaced).</summary>
    public string Text => Encoding.UTF8.GetString(Bytes);
}

/// <summary>
/// Local file access for whatever a file may hold: a read takes a regular file only (a FIFO, a
/// device, a socket or a link to one is refused without blocking) and checks the size before it
/// reads; a write goes to a new, exclusively created temporary file that is then renamed over
/// the target, so a link planted at either name is replaced, never written through; an append
/// refuses a target that is a link. Files are created readable by their owner only, folders too.
/// </summary>
public static class LocalFiles
{
    public const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode OwnerFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Ending of the temporary files <see cref="WriteAtomic"/> makes.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Largest file the text readers take unless told otherwise.</summary>
    public const long DefaultMaxBytes = 4 * 1024 * 1024;

    /// <summary>
    /// A regular file's text (UTF-8), for callers that handle <see cref="IOException"/>: a missing
    /// file throws <see cref="FileNotFoundException"/>, a refused one <see cref="IOException"/> naming why.
    /// </summary>
    public static string ReadAllText(string path, long maxBytes = DefaultMaxBytes)
    {
        var read = Read(path, maxBytes);
        return read.Status switch
        {
            LocalReadStatus.Ok => read.Text,
            LocalReadStatus.Missing => throw new FileNotFoundException($"Could not find file '{path}'.", path),
            _ => throw new IOException(read.Problem),
        };
    }

    /// <summary>Reads a whole regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    public static LocalRead Read(string path, long maxBytes)
    {
        try
        {
            return PosixFiles.Available ? ReadPosix(path, maxBytes) : ReadManaged(path, maxBytes);
        }
        catch (OutOfMemoryException) { return Refused($"{path} is too large to hold in memory"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Refused($"{path} is unreadable: {ex.Message}");
        }
    }

    private static LocalRead ReadPosix(string path, long maxBytes)
    {
        using var handle = PosixFiles.Open(path, PosixFiles.ReadOnly | PosixFiles.NonBlock | PosixFiles.NoCtty | PosixFiles.CloseOnExec, 0, out var problem, out bool missing);
        if (handle == null)
            return missing ? new LocalRead(LocalReadStatus.Missing, Array.Empty<byte>(), $"{path} does not exist") : Refused($"{path} is refused: {problem}");
        var (kind, size) = PosixFiles.Stat(handle);
        if (kind != PosixFiles.Kind.Regular) return Refused($"{path} is refused: {PosixFiles.Describe(kind)}, not a regular file");
        if (size > maxBytes) return Refused($"{path} is refused: too large, {size} bytes (limit {maxBytes})");
        using var stream = new FileStream(handle, FileAccess.Read, 1);
        return ReadCapped(stream, path, size, maxBytes);
    }

    private static LocalRead ReadManaged(string path, long maxBytes)
    {
        var info = new FileInfo(path);
        if (!info.Exists) return new LocalRead(LocalReadStatus.Missing, Array.Empty<byte>(), $"{path} does not exist");
        if (info.ResolveLinkTarget(returnFinalTarget: true) is FileInfo target) info = target;
        if ((info.Attributes & (FileAttributes.Device | FileAttributes.Directory | FileAttributes.ReparsePoint)) != 0)
            return Refused($"{path} is refused: not a regular file");
        if (info.Length > maxBytes) return Refused($"{path} is refused: too large, {info.Length} bytes (limit {maxBytes})");
        using var stream = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
        return ReadCapped(stream, path, info.Length, maxBytes);
    }

    // The file may grow between the check and the read: take no more than was checked.
    private static LocalRead ReadCapped(Stream stream, string path, long size, long maxBytes)
    {
        var bytes = new byte[size];
        int read = 0;
        while (read < bytes.Length)
        {
            int n = stream.Read(bytes, read, bytes.Length - read);
            if (n == 0) break;
            read += n;
        }
        if (read < bytes.Length) Array.Resize(ref bytes, read);
        return new LocalRead(LocalReadStatus.Ok, bytes, "");
    }

    private static LocalRead Refused(string problem) => new(LocalReadStatus.Refused, Array.Empty<byte>(), problem);

    /// <summary>
    /// Creates a folder and every missing parent, each readable by its owner only; folders that
    /// exist already are left as they are.
    /// </summary>
    public static void CreateFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) { Directory.CreateDirectory(folder); return; }
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (Directory.Exists(full)) return;
        var missing = new Stack<string>();
        for (string? f = full; f != null && !Directory.Exists(f); f = Path.GetDirectoryName(f)) missing.Push(f);
        // Each level on its own: creating only the last one with a mode leaves its parents to the umask.
        while (missing.TryPop(out var f)) Directory.CreateDirectory(f, OwnerFolder);
    }

    /// <summary>
    /// Null when <paramref name="folder"/> is missing or belongs to the user the game runs as; else
    /// why it is refused. Another user's folder (a shared /tmp one, say) could be read or swapped under us.
    /// </summary>
    public static string? ForeignOwner(string folder)
    {
        if (!PosixFiles.Available) return null;
        if (PosixFiles.OwnerOf(folder) is not { } owner) return null;
        uint me = PosixFiles.CurrentUser();
        return owner == me ? null : $"{folder} belongs to another user (uid {owner}, the game runs as uid {me})";
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>: a new temporary file with a
    /// unique name, created exclusively and readable by its owner only, flushed, then renamed.
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> on failure.
    /// </summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        CreateFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string tmp = $"{path}.{Convert.ToHexString(RandomNumberGenerator.GetBytes(6)).ToLowerInvariant()}{TempSuffix}";
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerFile;
            using (var fs = new FileStream(tmp, options))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Opens a regular file for appending (creating it readable by its owner only); a link, FIFO,
    /// device or socket at that name is refused with <see cref="IOException"/>.
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        CreateFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
        if (PosixFiles.Available)
        {
            var handle = PosixFiles.Open(path, PosixFiles.WriteOnly | PosixFiles.Append | PosixFiles.Create | PosixFiles.NoFollow | PosixFiles.NonBlock | PosixFiles.NoCtty | PosixFiles.CloseOnExec,
                (int)OwnerFile, out var problem, out _) ?? throw new IOException($"{path} is refused: {problem}");
            var (kind, _) = PosixFiles.Stat(handle);
            if (kind != PosixFiles.Kind.Regular)
            {
                handle.Dispose();
                throw new IOException($"{path} is refused: {PosixFiles.Describe(kind)}, not a regular file");
            }
            var stream = new FileStream(handle, FileAccess.Write, 1);
            stream.Seek(0, SeekOrigin.End);
            return stream;
        }
        var info = new FileInfo(path);
        if (info.LinkTarget != null) throw new IOException($"{path} is refused: it is a symbolic link");
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerFile;
        return new FileStream(path, options);
    }

    /// <summary>
    /// The first folder between <paramref name="root"/> (not included) and <paramref name="path"/>
    /// that is a symbolic link, or null. The data folder itself may be a link the user made; a
    /// link planted inside it would send writes elsewhere.
    /// </summary>
    public static string? LinkedFolderBelow(string root, string path)
    {
        string top = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        var chain = new List<string>();
        while (folder != null && folder.Length > top.Length && folder.StartsWith(top + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            chain.Add(folder);
            folder = Path.GetDirectoryName(folder);
        }
        for (int i = chain.Count - 1; i >= 0; i--)
            if (new DirectoryInfo(chain[i]).LinkTarget != null) return chain[i];
        return null;
    }

    /// <summary>True when the path names a regular file or a link to one (nothing is opened).</summary>
    public static bool IsRegularFile(string path)
    {
        if (!PosixFiles.Available) return File.Exists(path) && (File.GetAttributes(path) & FileAttributes.Device) == 0;
        var stat = PosixFiles.StatNoFollow(path);
        if (stat is not { } s) return false;
        if (s.Kind == PosixFiles.Kind.Link)
        {
            try { return new FileInfo(path).ResolveLinkTarget(true) is FileInfo t && t.Exists && PosixFiles.StatNoFollow(t.FullName)?.Kind == PosixFiles.Kind.Regular; }
            catch (IOException) { return false; }
        }
        return s.Kind == PosixFiles.Kind.Regular;
    }

    /// <summary>
    /// Moves <paramref name="path"/> to a new name beside it while the rotated files stay at most
    /// <paramref name="keep"/>: path.1 is the newest earlier file. Renames never follow links.
    /// </summary>
    public static void Rotate(string path, int keep)
    {
        if (keep <= 0) { File.Delete(path); return; }
        string Name(int i) => $"{path}.{i}";
        File.Delete(Name(keep));
        for (int i = keep - 1; i >= 1; i--)
            if (File.Exists(Name(i)) || new FileInfo(Name(i)).LinkTarget != null) File.Move(Name(i), Name(i + 1), overwrite: true);
        File.Move(path, Name(1), overwrite: true);
    }

    /// <summary>
    /// Makes a file in <paramref name="folder"/> and removes it at once; throws when the folder takes
    /// no file. Its name is a temporary's, so one a crash leaves behind is cleared at the next start.
    /// </summary>
    public static void ProbeWrite(string folder)
    {
        string probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}-{Guid.NewGuid():N}{TempSuffix}");
        using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
    }

    /// <summary>
    /// Removes temporary files a crashed write left in a folder (not its sub-folders); the names
    /// removed are returned. A link is removed itself, never its target.
    /// </summary>
    public static List<string> RemoveStaleTemporaries(string folder)
    {
        var removed = new List<string>();
        if (!Directory.Exists(folder)) return removed;
        try
        {
            foreach (var file in Directory.EnumerateFileSystemEntries(folder, "*" + TempSuffix))
            {
                try
                {
                    if (Directory.Exists(file) && new DirectoryInfo(file).LinkTarget == null) continue;
                    File.Delete(file);
                    removed.Add(Path.GetFileName(file));
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return removed;
    }
}
