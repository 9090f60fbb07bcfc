using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Shiftbot.Engine;

/// <summary>
/// The few Linux calls .NET does not offer: open without blocking and without following a final
/// link, and the file type of an open handle. Elsewhere the callers fall back to managed checks.
/// </summary>
internal static class PosixFiles
{
    public static bool Available { get; } = OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64;

    private static bool IsArm => RuntimeInformation.ProcessArchitecture == Architecture.Arm64;

    public const int ReadOnly = 0;
    public const int WriteOnly = 1;
    public const int ReadWrite = 2;
    public const int Create = 0x40;
    public const int NoCtty = 0x100;
    public const int Append = 0x400;
    public const int NonBlock = 0x800;
    public static int NoFollow => IsArm ? 0x8000 : 0x20000;
    public const int CloseOnExec = 0x80000;

    private const int ErrNoEntry = 2;
    private const int ErrLoop = 40;
    private const int ErrNoDeviceOrAddress = 6;

    /// <summary>File type bits of st_mode.</summary>
    public enum Kind { Regular, Directory, Fifo, CharDevice, BlockDevice, Link, Socket, Unknown }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int SysOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int SysFlock(int fd, int operation);

    private const int LockExclusive = 2, LockNoWait = 4, ErrWouldBlock = 11;

    /// <summary>Takes an exclusive lock on an open file without waiting; false when another process holds it (or it cannot be locked).</summary>
    public static bool TryLock(SafeFileHandle handle, out bool heldElsewhere)
    {
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            if (SysFlock((int)handle.DangerousGetHandle(), LockExclusive | LockNoWait) == 0) { heldElsewhere = false; return true; }
            heldElsewhere = Marshal.GetLastPInvokeError() == ErrWouldBlock;
            return false;
        }
        finally { if (added) handle.DangerousRelease(); }
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int SysStatx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    /// <summary>Opens a path; null with the reason when it fails (missing: <paramref name="missing"/> set).</summary>
    public static SafeFileHandle? Open(string path, int flags, int mode, out string? problem, out bool missing)
    {
        missing = false;
        int fd = SysOpen(path, flags, mode);
        if (fd >= 0) { problem = null; return new SafeFileHandle(fd, ownsHandle: true); }
        int errno = Marshal.GetLastPInvokeError();
        missing = errno == ErrNoEntry;
        problem = errno switch
        {
            ErrNoEntry => "it does not exist",
            ErrLoop => "it is a symbolic link",
            ErrNoDeviceOrAddress => "it is a FIFO, a socket or a device",
            _ => Marshal.GetPInvokeErrorMessage(errno),
        };
        return null;
    }

    /// <summary>Type and size of an open handle.</summary>
    public static (Kind Kind, long Size) Stat(SafeFileHandle handle)
    {
        var buffer = new byte[256];
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            int fd = (int)handle.DangerousGetHandle();
            // AT_EMPTY_PATH: the call describes the descriptor itself.
            if (SysStatx(fd, "", 0x1000, 0x201, buffer) != 0) return (Kind.Unknown, 0);
        }
        finally { if (added) handle.DangerousRelease(); }
        return Decode(buffer);
    }

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint SysGetEuid();

    /// <summary>The user this process runs as.</summary>
    public static uint CurrentUser() => SysGetEuid();

    /// <summary>The owner of a path (links followed); null when it does not exist.</summary>
    public static uint? OwnerOf(string path)
    {
        var buffer = new byte[256];
        // AT_FDCWD; STATX_TYPE | STATX_UID.
        if (SysStatx(-100, path, 0, 0x9, buffer) != 0) return null;
        return BitConverter.ToUInt32(buffer, 20);
    }

    /// <summary>Type and size of a path without following a final link; null when it does not exist.</summary>
    public static (Kind Kind, long Size)? StatNoFollow(string path)
    {
        var buffer = new byte[256];
        // AT_FDCWD, AT_SYMLINK_NOFOLLOW.
        if (SysStatx(-100, path, 0x100, 0x201, buffer) != 0) return null;
        return Decode(buffer);
    }

    private static (Kind, long) Decode(byte[] b)
    {
        int mode = BitConverter.ToUInt16(b, 28);
        long size = (long)BitConverter.ToUInt64(b, 40);
        var kind = (mode & 0xF000) switch
        {
            0x8000 => Kind.Regular,
            0x4000 => Kind.Directory,
            0x1000 => Kind.Fifo,
            0x2000 => Kind.CharDevice,
            0x6000 => Kind.BlockDevice,
            0xA000 => Kind.Link,
            0xC000 => Kind.Socket,
            _ => Kind.Unknown,
        };
        return (kind, size);
    }

    public static string Describe(Kind kind) => kind switch
    {
        Kind.Directory => "a folder",
        Kind.Fifo => "a FIFO",
        Kind.CharDevice or Kind.BlockDevice => "a device",
        Kind.Link => "a symbolic link",
        Kind.Socket => "a socket",
        _ => "not a regular file",
    };
}
