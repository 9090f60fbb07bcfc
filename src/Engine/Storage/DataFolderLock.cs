using Microsoft.Win32.SafeHandles;

namespace Shiftbot.Engine;

/// <summary>
/// Holds a data folder for one copy of the game: an exclusive lock of the operating system on a
/// file in the folder. The system lets go of it when the copy ends, however it ends, so a crash
/// or a kill never leaves the folder held. The file names the process that holds it.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "shiftbot.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    private const int LockAttempts = 10;
    private const int LockRetryMilliseconds = 20;

    /// <summary>
    /// Takes the folder (creating it). Null when it cannot: <paramref name="heldBy"/> is set when
    /// another copy holds it (its process id, or "" when unknown), otherwise <paramref name="problem"/> says
    /// why no lock could be made (a read-only folder, say), and the game may go on without one.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out string? heldBy, out string? problem)
    {
        heldBy = null;
        problem = null;
        string path = Path.Combine(folder, FileName);
        try
        {
            LocalFiles.CreateFolder(folder);
            SafeFileHandle? handle;
            if (PosixFiles.Available)
            {
                // Never a link or a FIFO planted in the folder: the open neither follows nor blocks.
                handle = PosixFiles.Open(path, PosixFiles.ReadWrite | PosixFiles.Create | PosixFiles.NoFollow | PosixFiles.NonBlock | PosixFiles.CloseOnExec,
                    0x180, out var why, out _);
                if (handle == null) { problem = $"{path} cannot be opened: {why}"; return null; }
                if (PosixFiles.Stat(handle).Kind != PosixFiles.Kind.Regular)
                {
                    handle.Dispose();
                    problem = $"{path} is not a regular file";
                    return null;
                }
                // A process this one starts holds the lock for an instant (between its fork and its
                // exec the child shares the open file): a refusal is tried again a few times first.
                bool elsewhere = false;
                bool locked = false;
                for (int attempt = 0; attempt < LockAttempts && !(locked = PosixFiles.TryLock(handle, out elsewhere)) && elsewhere; attempt++)
                    Thread.Sleep(LockRetryMilliseconds);
                if (!locked)
                {
                    handle.Dispose();
                    if (elsewhere) heldBy = Holder(path);
                    else problem = $"{path} cannot be locked";
                    return null;
                }
            }
            else
            {
                try { handle = File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
                catch (IOException) when (File.Exists(path)) { heldBy = Holder(path); return null; }
            }
            var file = new FileStream(handle, FileAccess.ReadWrite, 1);
            file.SetLength(0);
            file.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n"));
            file.Flush();
            return new DataFolderLock(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"{path} cannot be made: {ex.Message}";
            return null;
        }
    }

    private static string Holder(string path)
    {
        var read = LocalFiles.Read(path, 64);
        return read.Ok && int.TryParse(read.Text.Trim(), out int pid) && pid > 0 ? pid.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
    }

    public void Dispose() => _file.Dispose();
}
