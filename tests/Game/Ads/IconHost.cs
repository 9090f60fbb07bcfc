namespace Shiftbot.Game.Tests;

/// <summary>An icon host on 127.0.0.1 that answers every GET, whatever its path, with the same bytes.</summary>
public sealed class IconHost : IDisposable
{
    private readonly RawServer _server;
    private int _requests;

    public IconHost(byte[] body)
    {
        _server = new RawServer(async (server, stream) =>
        {
            Interlocked.Increment(ref _requests);
            await server.Send(stream, $"HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
            await server.Send(stream, body);
        });
        BaseUrl = $"http://127.0.0.1:{_server.Port}/";
    }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public string BaseUrl { get; }

    public int Requests => Volatile.Read(ref _requests);

    public void Dispose() => _server.Dispose();
}
