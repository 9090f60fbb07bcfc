using System.Text;

namespace Shiftbot.Engine;

/// <summary>
/// A text file written by appending lines that rotates at a size cap: the full file becomes
/// name.1, the one before name.2, and so on, keeping <see cref="Keep"/> earlier files. It opens
/// through <see cref="LocalFiles.OpenAppend"/>, so a link planted at its name is refused.
/// Not thread-safe: callers lock.
/// </summary>
public sealed class RotatingAppendFile : IDisposable
{
    private FileStream? _stream;
    private long _length;
    private byte[] _buffer = new byte[1024];

    private readonly string? _root;

    /// <param name="path">The file.</param>
    /// <param name="maxBytes">Size at which it rotates.</param>
    /// <param name="keep">Earlier files kept.</param>
    /// <param name="root">A folder the file lies under; a folder link planted between it and the file is refused.</param>
    public RotatingAppendFile(string path, long maxBytes, int keep, string? root = null)
    {
        _root = root;
        Path = path;
        MaxBytes = maxBytes;
        Keep = keep;
    }

    public string Path { get; }
    public long MaxBytes { get; }
    public int Keep { get; }

    /// <summary>Appends one line (a newline is added); throws <see cref="IOException"/> when the file cannot be written.</summary>
    public void WriteLine(string line) => WriteLine(line.AsSpan());

    /// <summary>
    /// Appends one line (a newline is added); throws <see cref="IOException"/> when the file cannot be
    /// written. The text is encoded into a buffer that is kept, so writing a line makes no garbage.
    /// </summary>
    public void WriteLine(ReadOnlySpan<char> line)
    {
        int need = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (_buffer.Length < need) _buffer = new byte[Math.Max(need, _buffer.Length * 2)];
        int count = Encoding.UTF8.GetBytes(line, _buffer);
        _buffer[count++] = (byte)'\n';
        if (_stream == null) Open();
        if (_length > 0 && _length + count > MaxBytes)
        {
            Close();
            LocalFiles.Rotate(Path, Keep);
            Open();
        }
        _stream!.Write(_buffer, 0, count);
        _stream.Flush();
        _length += count;
    }

    /// <summary>Opens the file now (instead of at the first line), so a refusal shows at once.</summary>
    public void EnsureOpen() { if (_stream == null) Open(); }

    private void Open()
    {
        if (_root != null && LocalFiles.LinkedFolderBelow(_root, Path) is { } linked)
            throw new IOException($"{Path} is refused: the folder {linked} is a symbolic link");
        _stream = LocalFiles.OpenAppend(Path);
        _length = _stream.Length;
    }

    private void Close()
    {
        _stream?.Dispose();
        _stream = null;
    }

    public void Dispose() => Close();
}
