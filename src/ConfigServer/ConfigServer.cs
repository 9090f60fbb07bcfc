using System.Net;
using System.Net.Sockets;
using System.Text;
using Shiftbot.Engine;

namespace Shiftbot.ConfigServer;

/// <summary>
/// The ad configuration server: serves the files under one root folder on 127.0.0.1, GET only.
/// A path it does not have (or may not serve) gets its "site-info" page with status 200.
/// Every connection is accepted at once. When <see cref="MaxConnections"/> are open, each new one
/// closes the oldest connection still sending its request head: the game sends its head at once
/// and is answered in a moment, so no number of slow or silent clients can keep it waiting (each
/// connection has <see cref="HeadGrace"/> for its head first, unless <see cref="MaxOpen"/> are open).
/// Past <see cref="MaxOpen"/> connections that are all being answered, a new one is closed at once.
/// </summary>
public sealed class ConfigServer : IDisposable
{
    /// <summary>The port the packaged documents name.</summary>
    public const int DefaultPort = 47615;

    /// <summary>Largest file served, in bytes.</summary>
    public const long MaxFileBytes = 2 * 1024 * 1024;

    private const int MaxHeadBytes = 8 * 1024;

    /// <summary>Open connections before each new one closes the oldest one still sending its head.</summary>
    public const int MaxConnections = 256;

    /// <summary>Open connections at most, whatever they are doing.</summary>
    public const int MaxOpen = 2048;

    /// <summary>
    /// Below <see cref="MaxOpen"/>, a connection keeps its slot this long to send its head however
    /// many arrive after it, so a busy moment cannot close the game's own request before it is read.
    /// </summary>
    public static readonly TimeSpan HeadGrace = TimeSpan.FromMilliseconds(250);

    /// <summary>Time a connection has for its request line and headers; a slower one is closed.</summary>
    public static readonly TimeSpan HeadDeadline = TimeSpan.FromSeconds(2);

    /// <summary>Time to write an answer to a client that does not read it.</summary>
    private static readonly TimeSpan WriteTimeout = TimeSpan.FromSeconds(5);

    private readonly TcpListener _listener;
    private readonly string _root;
    private readonly string _realRoot;
    private readonly Log? _log;
    private readonly CancellationTokenSource _stop = new();
    private readonly object _gate = new();
    // Connections still sending their request head, oldest first.
    private readonly LinkedList<Connection> _heads = new();
    private int _open;
    private readonly Task _acceptLoop;
    private int _served;

    private ConfigServer(string root, int port, Log? log)
    {
        _root = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar);
        if (!Directory.Exists(_root)) throw new DirectoryNotFoundException("The server root does not exist: " + _root);
        _realRoot = RealPath(_root) ?? _root;
        _log = log;
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        BaseUrl = $"http://127.0.0.1:{Port}/";
        _acceptLoop = Task.Run(AcceptLoopAsync);
        _log?.Debug($"Configuration server serves {_root} at {BaseUrl}");
    }

    /// <summary>Starts serving <paramref name="root"/> on 127.0.0.1:<paramref name="port"/> (0 picks a free port).</summary>
    public static ConfigServer Start(string root, int port, Log? log) => new(root, port, log);

    /// <summary>The bound port.</summary>
    public int Port { get; }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public string BaseUrl { get; }

    /// <summary>The folder served.</summary>
    public string Root => _root;

    /// <summary>Requests answered so far.</summary>
    public int Served => Volatile.Read(ref _served);

    /// <summary>A pause before each answer (tests use it to stand in for a slow network).</summary>
    internal TimeSpan ResponseDelay { get; set; }

    /// <summary>The page answered for a path the server does not have.</summary>
    public static string SiteInfoPage =>
        "<!DOCTYPE html>\n<html><head><title>site-info</title></head>\n" +
        "<body><div id=\"site-info\"><h1>Shiftbot configuration server</h1><p>There is no file at this address.</p></div></body></html>\n";

    /// <summary>Connections closed to make room for newer ones.</summary>
    public int Evicted => Volatile.Read(ref _evicted);
    private int _evicted;

    private sealed class Connection(TcpClient client, CancellationTokenSource cancel)
    {
        public long Accepted { get; } = Environment.TickCount64;
        public TcpClient Client { get; } = client;
        public CancellationTokenSource Cancel { get; } = cancel;
        public LinkedListNode<Connection>? Node { get; set; }
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false); }
            catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                if (ex is SocketException && !_stop.IsCancellationRequested) continue;
                return;
            }
            var connection = new Connection(client, CancellationTokenSource.CreateLinkedTokenSource(_stop.Token));
            Connection? evict = null;
            bool refuse = false;
            lock (_gate)
            {
                if (_open >= MaxConnections && _heads.First is { } oldest
                    && (_open >= MaxOpen || Environment.TickCount64 - oldest.Value.Accepted >= (long)HeadGrace.TotalMilliseconds))
                {
                    evict = oldest.Value;
                    _heads.RemoveFirst();
                    evict.Node = null;
                }
                else if (_open >= MaxOpen) refuse = true;
                if (!refuse)
                {
                    _open++;
                    connection.Node = _heads.AddLast(connection);
                }
            }
            if (evict != null)
            {
                Interlocked.Increment(ref _evicted);
                try { evict.Cancel.Cancel(); } catch (ObjectDisposedException) { }
            }
            if (refuse)
            {
                client.Dispose();
                connection.Cancel.Dispose();
                continue;
            }
            _ = Task.Run(async () =>
            {
                try { await ServeAsync(connection).ConfigureAwait(false); }
                catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
                finally
                {
                    lock (_gate)
                    {
                        _open--;
                        if (connection.Node != null) _heads.Remove(connection.Node);
                        connection.Node = null;
                    }
                    client.Dispose();
                    connection.Cancel.Dispose();
                }
            });
        }
    }

    private async Task ServeAsync(Connection connection)
    {
        var timeout = connection.Cancel;
        // A client that sends its head slowly, or not at all, loses its slot after the deadline
        // (or sooner, when newer connections need the room).
        timeout.CancelAfter(HeadDeadline);
        var stream = connection.Client.GetStream();
        var head = await ReadHeadAsync(stream, timeout.Token).ConfigureAwait(false);
        lock (_gate)
        {
            if (connection.Node != null) _heads.Remove(connection.Node);
            connection.Node = null;
        }
        timeout.CancelAfter(WriteTimeout);
        Response response;
        string target = "?";
        if (head == null) response = Response.Plain(431, "Request Header Fields Too Large", "The request head is too large.");
        else
        {
            var firstLine = head.Split("\r\n", 2)[0];
            var parts = firstLine.Split(' ');
            if (parts.Length != 3 || !parts[2].StartsWith("HTTP/1.", StringComparison.Ordinal))
                response = Response.Plain(400, "Bad Request", "Malformed request line.");
            else
            {
                target = parts[1];
                response = parts[0] == "GET" ? Answer(target) : Response.Plain(405, "Method Not Allowed", "Only GET is served.", "Allow: GET\r\n");
            }
        }
        if (ResponseDelay > TimeSpan.Zero) await Task.Delay(ResponseDelay, _stop.Token).ConfigureAwait(false);
        await stream.WriteAsync(response.Encode(), timeout.Token).ConfigureAwait(false);
        Interlocked.Increment(ref _served);
        _log?.Debug($"Configuration server: GET {Printable(target)} -> {response.Status}");
    }

    private static async Task<string?> ReadHeadAsync(NetworkStream stream, CancellationToken ct)
    {
        var buffer = new byte[MaxHeadBytes];
        int length = 0;
        while (length < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(length), ct).ConfigureAwait(false);
            if (n == 0) break;
            length += n;
            if (IndexOfBlankLine(buffer, length) >= 0) return Encoding.ASCII.GetString(buffer, 0, length);
        }
        return length < buffer.Length && length > 0 ? Encoding.ASCII.GetString(buffer, 0, length) : null;
    }

    private static int IndexOfBlankLine(byte[] b, int length)
    {
        for (int i = 3; i < length; i++)
            if (b[i - 3] == '\r' && b[i - 2] == '\n' && b[i - 1] == '\r' && b[i] == '\n') return i;
        return -1;
    }

    /// <summary>The response for a request target (exposed for the host's own checks).</summary>
    internal Response Answer(string target)
    {
        var file = Resolve(target);
        if (file == null) return Response.SiteInfo();
        var read = LocalFiles.Read(file, MaxFileBytes);
        if (read.Status == LocalReadStatus.Missing) return Response.SiteInfo();
        if (!read.Ok)
        {
            _log?.Error($"Configuration server: not served: {read.Problem}");
            return Response.Plain(500, "Internal Server Error", "The file cannot be served.");
        }
        return new Response(200, "OK", ContentType(file), read.Bytes, "");
    }

    /// <summary>The file a request target names inside the root, or null when there is none or it lies outside.</summary>
    internal string? Resolve(string target)
    {
        int cut = target.IndexOfAny(['?', '#']);
        if (cut >= 0) target = target[..cut];
        if (!target.StartsWith('/')) return null;
        string path;
        try { path = Uri.UnescapeDataString(target); }
        catch (UriFormatException) { return null; }
        if (path.Contains('\0') || path.Contains('\\')) return null;
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length == 0) return null;
        foreach (var s in segments)
            if (s == "." || s == ".." || s.StartsWith('.')) return null;
        string full = Path.GetFullPath(Path.Combine(_root, Path.Combine(segments)));
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        var info = new FileInfo(full);
        if (!info.Exists || info.LinkTarget != null) return null;
        // A folder link inside the root can point anywhere: the real path must stay inside too.
        var real = RealPath(full);
        if (real == null || !real.StartsWith(_realRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return real;
    }

    /// <summary>The path with every link on the way resolved, or null when a part cannot be resolved.</summary>
    internal static string? RealPath(string path, int depth = 0)
    {
        if (depth > 16) return null;
        try
        {
            string full = Path.GetFullPath(path);
            string? root = Path.GetPathRoot(full);
            if (root == null) return null;
            string current = root;
            var parts = full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
            for (int i = 0; i < parts.Length; i++)
            {
                string next = Path.Combine(current, parts[i]);
                FileSystemInfo entry = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
                if (entry.LinkTarget != null)
                {
                    var target = entry.ResolveLinkTarget(returnFinalTarget: true);
                    if (target == null || !target.Exists) return null;
                    // The target itself may lie under further links: resolve it from the start.
                    if (RealPath(target.FullName, depth + 1) is not { } resolved) return null;
                    next = resolved;
                }
                current = next;
            }
            return current;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
    }

    private static string ContentType(string file) => Path.GetExtension(file).ToLowerInvariant() switch
    {
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        ".xml" or ".txt" => "text/plain; charset=utf-8",
        ".html" => "text/html; charset=utf-8",
        _ => "application/octet-stream",
    };

    private static string Printable(string text)
    {
        var sb = new StringBuilder();
        foreach (char c in text.Length > 200 ? text[..200] : text) sb.Append(char.IsControl(c) ? '?' : c);
        return sb.ToString();
    }

    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        _listener.Stop();
        try { _acceptLoop.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        _stop.Dispose();
    }

    internal readonly record struct Response(int Status, string Reason, string ContentType, byte[] Body, string ExtraHeaders)
    {
        public static Response SiteInfo() => new(200, "OK", "text/html; charset=utf-8", Encoding.UTF8.GetBytes(SiteInfoPage), "");

        public static Response Plain(int status, string reason, string text, string extra = "") =>
            new(status, reason, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(text + "\n"), extra);

        public byte[] Encode()
        {
            var head = $"HTTP/1.1 {Status} {Reason}\r\nContent-Type: {ContentType}\r\nContent-Length: {Body.Length}\r\n" +
                       $"Cache-Control: no-store\r\nConnection: close\r\n{ExtraHeaders}\r\n";
            var h = Encoding.ASCII.GetBytes(head);
            var all = new byte[h.Length + Body.Length];
            h.CopyTo(all, 0);
            Body.CopyTo(all, h.Length);
            return all;
        }
    }
}
