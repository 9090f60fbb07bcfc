using System.Net.Sockets;
using Shiftbot.Engine;

namespace Shiftbot.ConfigServer;

/// <summary>
/// Starts the game's own configuration server and points the configuration documents at it. The
/// documents name <see cref="NamedOrigin"/>; every address with that origin goes to the server this
/// instance actually runs (the port asked for, or a free one when the default port is held by
/// another program), and no address goes to a port on this machine that the game did not open.
/// </summary>
public static class GameServer
{
    /// <summary>The origin the packaged and served documents name.</summary>
    public static string NamedOrigin => $"http://127.0.0.1:{ConfigServer.DefaultPort}";

    /// <summary>The running server, or null when it is off or could not start (logged).</summary>
    public static ConfigServer? Start(World world, string root, bool off, int? port)
    {
        var documents = world.Web.Documents;
        if (off)
        {
            documents.Map(NamedOrigin, null, "the configuration server is off (--no-server)");
            world.Log.Debug("Ad configuration server off (--no-server)");
            return null;
        }
        int wanted = port ?? ConfigServer.DefaultPort;
        ConfigServer? server = null;
        try { server = ConfigServer.Start(root, wanted, world.Log); }
        catch (SocketException ex) when (port == null && ex.SocketErrorCode == SocketError.AddressAlreadyInUse)
        {
            try
            {
                server = ConfigServer.Start(root, 0, world.Log);
                world.Log.Debug($"Ad configuration server: port {wanted} is held by another program; serving on port {server.Port} instead, and the documents' addresses follow it");
            }
            catch (Exception again) when (again is SocketException or IOException) { ex = again as SocketException ?? ex; }
            if (server == null) Fail(world, wanted, ex.Message);
        }
        catch (Exception ex) when (ex is SocketException or IOException or UnauthorizedAccessException)
        {
            Fail(world, wanted, ex.Message);
        }
        if (server == null) return null;
        documents.Map(NamedOrigin, server.BaseUrl.TrimEnd('/'));
        world.OwnedResources.Add(server);
        world.Log.Debug($"Ad configuration server at {server.BaseUrl} serving {root}; the documents' {NamedOrigin} addresses go there");
        return server;
    }

    private static void Fail(World world, int port, string message)
    {
        world.Web.Documents.Map(NamedOrigin, null, $"the game's configuration server could not start on port {port}");
        world.Log.Failure($"Ad configuration server could not start on port {port}: {message}; the game goes on without it");
    }
}
