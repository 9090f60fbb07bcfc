using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Shiftbot.Engine.Tests;

/// <summary>A tiny HTTP/1.1 server on 127.0.0.1 and a random port, answering fixed routes.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Dictionary<string, Func<NetworkStream, Task>> _routes = new();
    private readonly CancellationTokenSource _stop = new();

    public LoopbackServer()
    {
        _listener.Start();
        // Port 0 asks the system for a free port, so the real number is known only after Start.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    private int _connections;

    /// <summary>Connections accepted so far.</summary>
    public int Connections => Volatile.Read(ref _connections);
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public LoopbackServer Route(string path, Func<NetworkStream, Task> answer) { _routes[path] = answer; return this; }

    /// <summary>
    /// Without the length header, the client can tell where the body ends only by the connection
    /// closing.
    /// </summary>
    public LoopbackServer Body(string path, byte[] body, string status = "200 OK", bool withLength = true) =>
        Route(path, async s =>
        {
            var head = $"HTTP/1.1 {status}\r\nConnection: close\r\n" + (withLength ? $"Content-Length: {body.Length}\r\n" : "") + "\r\n";
            await s.WriteAsync(Encoding.ASCII.GetBytes(head));
            await s.WriteAsync(body);
        });

    public LoopbackServer Text(string path, string text, string status = "200 OK") => Body(path, Encoding.UTF8.GetBytes(text), status);

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            Interlocked.Increment(ref _connections);
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                var one = new byte[1];
                // Reads single bytes up to the blank line that ends the head; a request body is
                // left unread.
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
                {
                    // Zero bytes means the client closed before finishing its head, so no answer
                    // is sent.
                    if (await stream.ReadAsync(one, _stop.Token) == 0) return;
                    head.Append((char)one[0]);
                }
                // In "GET /a HTTP/1.1" the second part is "/a". A query string stays in it, so a
                // route has to match it exactly.
                string path = head.ToString().Split(' ')[1];
                if (_routes.TryGetValue(path, out var answer)) await answer(stream);
                else await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 404 Not Found\r\nConnection: close\r\nContent-Length: 0\r\n\r\n"));
            }
            catch (Exception) { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
