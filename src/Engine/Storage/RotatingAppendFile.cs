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
    private readonly byte[] _newline = "\n"u8.ToArray();

    public RotatingAppendFile(string path, long maxBytes, int keep)
    {
        Path = path;
        MaxBytes = maxBytes;
        Keep = keep;
    }

    public string Path { get; }
    public long MaxBytes { get; }
    public int Keep { get; }

    /// <summary>Appends one line (a newline is added); throws <see cref="IOException"/> when the file cannot be written.</summary>
    public void WriteLine(string line)
    {
        var bytes = Encoding.UTF8.GetBytes(line);
        if (_stream == null) Open();
        if (_length > 0 && _length + bytes.Length + 1 > MaxBytes)
        {
            Close();
            LocalFiles.Rotate(Path, Keep);
            Open();
        }
        _stream!.Write(bytes);
        _stream.Write(_newline);
        _stream.Flush();
        _length += bytes.Length + 1;
    }

    /// <summary>Opens the file now (instead of at the first line), so a refusal shows at once.</summary>
    public void EnsureOpen() { if (_stream == null) Open(); }

    private void Open()
    {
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
