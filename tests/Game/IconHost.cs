/*
 * Serves one fixed byte array over real loopback HTTP and counts the requests, so a test can tell
 * how often something was fetched. The constructor starts listening, derives BaseUrl from the
 * bound port and leaves an accept loop running in the background. The loop hands each connection
 * to its own task, which reads the request head, counts it and answers. Dispose cancels the token
 * that the loop and the connections share, which ends both.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Shiftbot.Game.Tests;

/// <summary>An icon host on 127.0.0.1 that answers every GET, whatever its path, with the same bytes.</summary>
public sealed class IconHost : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly byte[] _body;
    private int _requests;

    public IconHost(byte[] body)
    {
        _body = body;
        _listener.Start();
        // The listener asks for port 0, and the system's real choice is known only after Start, so
        // BaseUrl has to be built here.
        BaseUrl = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
        _ = Task.Run(AcceptLoopAsync);
    }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public string BaseUrl { get; }

    public int Requests => Volatile.Read(ref _requests);

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    try
                    {
                        var stream = client.GetStream();
                        var head = new byte[8192];
                        int length = 0;
                        while (length < head.Length)
                        {
                            int n = await stream.ReadAsync(head.AsMemory(length), _stop.Token);
                            if (n == 0) break;
                            length += n;
                            // A head may arrive in several reads, so the search covers all bytes
                            // so far and not just the newest.
                            if (Encoding.ASCII.GetString(head, 0, length).Contains("\r\n\r\n", StringComparison.Ordinal)) break;
                        }
                        // Counted before the answer is sent, so a client that holds its answer is
                        // already included in Requests.
                        Interlocked.Increment(ref _requests);
                        var answer = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nContent-Length: {_body.Length}\r\nConnection: close\r\n\r\n");
                        await stream.WriteAsync(answer, _stop.Token);
                        await stream.WriteAsync(_body, _stop.Token);
                    }
                    catch (Exception) { }
                }
            });
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
