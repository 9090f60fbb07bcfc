/*
 * A small loopback TCP server for tests that need control over the raw bytes of a reply. The
 * constructor starts listening and launches the accept loop; each connection gets its own task,
 * which reads the request head and passes the stream to the answer callback. The callback writes
 * through Send or Stream, which add to a shared byte count. Dispose cancels the token that the
 * loop, the reads and the writes all observe.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Shiftbot.Game.Tests;

/// <summary>Answers every connection with <paramref name="answer"/> after reading the request head.</summary>
internal sealed class RawServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<RawServer, NetworkStream, Task> _answer;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Connection tasks add to this concurrently, hence the Interlocked access.
    /// </summary>
    private long _sent;

    public RawServer(Func<RawServer, NetworkStream, Task> answer)
    {
        _answer = answer;
        _listener.Start();
        // The listener asks for port 0, so the system picks a free one and the real number is
        // known only after Start.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoopAsync);
    }

    public int Port { get; }
    public long BytesSent => Interlocked.Read(ref _sent);
    public CancellationToken Stopping => _stop.Token;

    public async Task Send(NetworkStream stream, byte[] bytes)
    {
        await stream.WriteAsync(bytes, _stop.Token);
        // Counted after the write completes, so a failed or cancelled write adds nothing.
        Interlocked.Add(ref _sent, bytes.Length);
    }

    public async Task Send(NetworkStream stream, string ascii) => await Send(stream, Encoding.ASCII.GetBytes(ascii));

    /// <summary>Streams <paramref name="total"/> bytes in 64 KB pieces until the client hangs up.</summary>
    public async Task Stream(NetworkStream stream, long total)
    {
        var chunk = new byte[64 * 1024];
        Array.Fill(chunk, (byte)'A');
        // A total of 150,000 goes out as 65,536, 65,536 and 18,928 bytes; a total of zero sends
        // nothing.
        for (long left = total; left > 0; left -= chunk.Length)
            await Send(stream, left >= chunk.Length ? chunk : chunk[..(int)left]);
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a slow client does not hold up the next connection.
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    // A client that hangs up, or Dispose in mid-transfer, ends only this
                    // connection through the filtered catch.
                    try
                    {
                        var stream = client.GetStream();
                        var head = new byte[8192];
                        int length = 0;
                        // Reads until the blank line, a full buffer or the client's end of stream,
                        // and answers in all three cases. The whole buffer is searched each time,
                        // so a terminator split over two reads is still found.
                        while (length < head.Length && !Encoding.ASCII.GetString(head, 0, length).Contains("\r\n\r\n", StringComparison.Ordinal))
                        {
                            int n = await stream.ReadAsync(head.AsMemory(length), _stop.Token);
                            if (n == 0) break;
                            length += n;
                        }
                        await _answer(this, stream);
                    }
                    catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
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
