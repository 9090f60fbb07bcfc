using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Shiftbot.Desktop.Tests;

/// <summary>
/// A test that publishes the game: skipped, with the reason, off linux-x64, without bash or the
/// dotnet command, or offline when the linux-x64 runtime pack is not in the NuGet cache yet.
/// </summary>
public sealed class PublishFactAttribute : FactAttribute
{
    public PublishFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64)
            Skip = "the publish recipe is for linux-x64";
        else if (WindowSmokeTests.OnPath("bash") == null || Dotnet() == null)
            Skip = "publishing needs bash and the dotnet command";
        else if (!RuntimePackCached() && !NuGetReachable())
            Skip = "offline, and the linux-x64 runtime pack is not in the NuGet cache: a self-contained publish is impossible here";
    }

    /// <summary>The dotnet command that runs these tests, or the one on PATH.</summary>
    public static string? Dotnet()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : WindowSmokeTests.OnPath("dotnet");
    }

    private static bool RuntimePackCached()
    {
        string packages = Environment.GetEnvironmentVariable("NUGET_PACKAGES")
            ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
        string pack = Path.Combine(packages, "microsoft.netcore.app.runtime.linux-x64");
        return Directory.Exists(pack) && Directory.GetDirectories(pack, Environment.Version.Major + ".*").Length > 0;
    }

    private static bool NuGetReachable()
    {
        try
        {
            using var tcp = new TcpClient();
            return tcp.ConnectAsync("api.nuget.org", 443).Wait(TimeSpan.FromSeconds(3)) && tcp.Connected;
        }
        catch (Exception ex) when (ex is SocketException or AggregateException)
        {
            return false;
        }
    }
}
