using System.Diagnostics;
using System.Net.Sockets;

namespace Shiftbot.Engine.Tests;

/// <summary>Hostile things to plant in a data folder: FIFOs, device links, sockets, outside targets.</summary>
public static class Hostile
{
    public static void Fifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    public static void LinkTo(string path, string target) => File.CreateSymbolicLink(path, target);

    /// <summary>A listening Unix socket at the path (keep it until the test ends).</summary>
    public static Socket Socket(string path)
    {
        var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        s.Bind(new UnixDomainSocketEndPoint(path));
        s.Listen();
        return s;
    }

    /// <summary>A sparse file of the given size (no disk space used).</summary>
    public static void Sparse(string path, long size)
    {
        using var fs = new FileStream(path, FileMode.Create);
        fs.SetLength(size);
    }

    /// <summary>Plants each hostile kind at <paramref name="path"/>; returns what to dispose.</summary>
    public static IDisposable? Plant(string kind, string path, string outsideFile)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "fifo": Fifo(path); return null;
            case "link to a fifo": Fifo(path + ".fifo-target"); LinkTo(path, path + ".fifo-target"); return null;
            case "link to /dev/zero": LinkTo(path, "/dev/zero"); return null;
            case "socket": return Socket(path);
            case "folder": Directory.CreateDirectory(path); return null;
            case "huge sparse file": Sparse(path, 1L << 30); return null;
            case "link outside": LinkTo(path, outsideFile); return null;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>Runs <paramref name="action"/> and fails when it does not return within a few seconds (a blocked read).</summary>
    public static T Within<T>(Func<T> action, double seconds = 5)
    {
        var task = Task.Run(action);
        Assert.True(task.Wait(TimeSpan.FromSeconds(seconds)), "blocked: did not return within " + seconds + " s");
        return task.Result;
    }
}
