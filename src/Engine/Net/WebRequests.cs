using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Shiftbot.Engine;

/// <summary>
/// Starts GET requests for http(s), file:/// and plain paths on background threads and makes
/// their completions visible on the main thread (frame step 6).
/// </summary>
public sealed class WebRequests : IDisposable
{
    private readonly World _world;
    private readonly WebRequestOptions _options;
    private readonly ConcurrentQueue<(WebRequest Request, Action Apply)> _completed = new();
    private readonly List<(WebRequest Request, Action Apply)> _waiting = new();
    private readonly HttpClient _http;
    // Document addresses follow redirects one by one, each through the same address rules.
    private readonly HttpClient _httpOneHop;
    private const int MaxDocumentRedirects = 5;
    private int _inFlight;

    internal WebRequests(World world, WebRequestOptions options)
    {
        _world = world;
        _options = options;
        _http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 5 })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
        // The address rule is applied where the socket connects: to the very address resolved and
        // checked, so no second lookup can swap it.
        _httpOneHop = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, ConnectCallback = ConnectCheckedAsync, UseProxy = false })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    /// <summary>Requests started and not yet delivered.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>
    /// Requests whose transfer is still running off the main thread (started, not finished). Read it
    /// on the main thread; it only falls between two frames.
    /// </summary>
    public int Transferring => InFlight - _completed.Count - _waiting.Count;

    /// <summary>Total requests started.</summary>
    public int Started { get; private set; }

    /// <summary>The rules for addresses read from configuration documents.</summary>
    public DocumentAddresses Documents { get; } = new();

    private readonly HashSet<string> _refusedLogged = new(StringComparer.Ordinal);
    private const int MaxRefusalsRemembered = 256;

    /// <summary>
    /// Starts a GET request for an address read from a configuration document: http or https
    /// only, mapped by <see cref="Documents"/>. A refused address is logged once (one error line)
    /// and the request fails like a failed download.
    /// </summary>
    public WebRequest GetFromDocument(string? url, WebResultKind kind = WebResultKind.Text)
    {
        if (string.IsNullOrWhiteSpace(url)) return Get("", kind);
        var target = Documents.Resolve(url, out var refusal);
        if (target != null) return Start(target, kind, fromDocument: true);
        Started++;
        _deliveredBySerial.Add(false);
        var req = new WebRequest(url ?? "", kind) { StartFrame = _world.Time.FrameCount, Serial = Started, Refused = true };
        Interlocked.Increment(ref _inFlight);
        string shown = Printable(url ?? "");
        if (_refusedLogged.Count < MaxRefusalsRemembered && _refusedLogged.Add(url ?? ""))
            _world.Log.Error($"Refused the address '{shown}' from a configuration document: {refusal}");
        string error = "Refused address: " + refusal;
        _completed.Enqueue((req, () => req.Error = error));
        return req;
    }

    /// <summary>Starts a GET request.</summary>
    public WebRequest Get(string url, WebResultKind kind = WebResultKind.Text) => Start(url, kind, fromDocument: false);

    private WebRequest Start(string url, WebResultKind kind, bool fromDocument)
    {
        Started++;
        _deliveredBySerial.Add(false);
        var req = new WebRequest(url ?? "", kind) { StartFrame = _world.Time.FrameCount, Serial = Started, FromDocument = fromDocument };
        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(() => RunAsync(req));
        return req;
    }

    /// <summary>Serials of the requests delivered in the last step, in delivery order (a recording writes them).</summary>
    public IReadOnlyList<int> DeliveredThisStep => _delivered;

    /// <summary>
    /// Set by a replay before each step: exactly these requests (by serial) complete in it, waited
    /// for when their transfer is not over yet, so a replay sees every download in the recorded step.
    /// </summary>
    public IReadOnlyList<int>? PlannedDeliveries { get; set; }

    /// <summary>How long a replay waits for a transfer that the recording saw complete.</summary>
    public static readonly TimeSpan PlannedWait = TimeSpan.FromSeconds(30);

    private readonly List<int> _delivered = new();
    // By serial − 1: whether that request has been delivered, so a plan that names it again waits for nothing.
    private readonly List<bool> _deliveredBySerial = new();

    /// <summary>
    /// Makes finished transfers visible (the world calls it in frame step 6). A request is never
    /// done in the frame that started it, even when its transfer finished at once. A failed
    /// request writes its address and error text to the debug log.
    /// </summary>
    public void DeliverCompletions()
    {
        _delivered.Clear();
        while (_completed.TryDequeue(out var item)) _waiting.Add(item);
        if (PlannedDeliveries is { } plan)
        {
            DeliverPlanned(plan);
            return;
        }
        if (_waiting.Count == 0) return;
        long frame = _world.Time.FrameCount;
        int w = 0;
        for (int r = 0; r < _waiting.Count; r++)
        {
            var item = _waiting[r];
            if (item.Request.StartFrame >= frame) { _waiting[w++] = item; continue; }
            Deliver(item);
        }
        _waiting.RemoveRange(w, _waiting.Count - w);
    }

    private void Deliver((WebRequest Request, Action Apply) item)
    {
        item.Apply();
        item.Request.IsDone = true;
        Interlocked.Decrement(ref _inFlight);
        _delivered.Add(item.Request.Serial);
        _deliveredBySerial[item.Request.Serial - 1] = true;
        // Failed downloads go to the log, whatever the caller does with them.
        if (item.Request.Error != null && !item.Request.Refused) _world.Log.Debug($"{item.Request} failed: {item.Request.Error}");
    }

    private void DeliverPlanned(IReadOnlyList<int> plan)
    {
        for (int p = 0; p < plan.Count; p++)
        {
            // Only a request that was started and is not delivered yet is worth waiting for.
            if (plan[p] < 1 || plan[p] > Started || _deliveredBySerial[plan[p] - 1])
            {
                _world.Log.Error($"The replay expected request {plan[p]} to complete in this step; no such request is under way");
                continue;
            }
            int index = IndexOfWaiting(plan[p]);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (index < 0 && clock.Elapsed < PlannedWait)
            {
                Thread.Sleep(1);
                while (_completed.TryDequeue(out var item)) _waiting.Add(item);
                index = IndexOfWaiting(plan[p]);
            }
            if (index < 0)
            {
                _world.Log.Error($"The replay expected request {plan[p]} to complete in this step; it did not");
                continue;
            }
            Deliver(_waiting[index]);
            _waiting.RemoveAt(index);
        }
    }

    private int IndexOfWaiting(int serial)
    {
        for (int i = 0; i < _waiting.Count; i++)
            if (_waiting[i].Request.Serial == serial) return i;
        return -1;
    }

    private async Task RunAsync(WebRequest req)
    {
        string? error = null;
        int status = 0;
        byte[] body = Array.Empty<byte>();
        try
        {
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(_options.TimeoutSeconds));
            (body, status, error) = req.FromDocument
                ? await FetchDocumentAsync(req.Url, cts.Token).ConfigureAwait(false)
                : await FetchAsync(req.Url, cts.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            error = $"Request timed out after {_options.TimeoutSeconds:0.#} s";
        }
        catch (HttpRequestException ex) when (ex.InnerException is AddressRefusedException refused)
        {
            error = "Refused address: " + refused.Message;
            _world.Log.Error($"Refused the address '{Printable(req.Url)}' from a configuration document: {refused.Message}");
        }
        catch (Exception ex)
        {
            // Transport messages can quote what the server sent (a garbled status line, say).
            error = Printable(ex.InnerException != null ? $"{ex.Message} ({ex.InnerException.Message})" : ex.Message);
        }

        string text = "";
        Texture? image = null;
        if (error == null)
        {
            try
            {
                if (req.Kind == WebResultKind.Image) image = Texture.Decode(body);
                else if (req.Kind == WebResultKind.Icon) image = Texture.Decode(body, Texture.MaxIconPixels);
                text = Encoding.UTF8.GetString(body);
            }
            catch (Exception ex) { error = "Cannot decode the response: " + ex.Message; }
        }
        _completed.Enqueue((req, () =>
        {
            req.Error = error;
            req.StatusCode = status;
            req.Bytes = body;
            req.Text = text;
            req.Image = image;
        }
        ));
    }

    /// <summary>A refusal of the address a document request would connect to.</summary>
    private sealed class AddressRefusedException(string message) : IOException(message);

    private async ValueTask<Stream> ConnectCheckedAsync(SocketsHttpConnectionContext context, CancellationToken ct)
    {
        var endpoint = context.DnsEndPoint;
        string host = endpoint.Host.Trim('[', ']');
        var addresses = IPAddress.TryParse(host, out var literal) ? [literal] : await Dns.GetHostAddressesAsync(host, ct).ConfigureAwait(false);
        string? refusal = null;
        Exception? failure = null;
        foreach (var address in addresses)
        {
            if (Documents.CheckConnect(host, endpoint.Port, address) is { } why) { refusal ??= why; continue; }
            var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                await socket.ConnectAsync(new IPEndPoint(address, endpoint.Port), ct).ConfigureAwait(false);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch (SocketException ex)
            {
                socket.Dispose();
                failure = ex;
            }
        }
        if (failure != null) throw failure;
        throw new AddressRefusedException(refusal ?? $"{host} has no address");
    }

    /// <summary>An http(s) GET whose every redirect target passes <see cref="Documents"/> before it is followed.</summary>
    private async Task<(byte[] Body, int Status, string? Error)> FetchDocumentAsync(string url, CancellationToken ct)
    {
        for (int hop = 0; ; hop++)
        {
            using var resp = await _httpOneHop.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
            int status = (int)resp.StatusCode;
            if (status is >= 300 and < 400 && resp.Headers.Location is { } location)
            {
                if (hop >= MaxDocumentRedirects) return (Array.Empty<byte>(), status, $"Too many redirects (limit {MaxDocumentRedirects})");
                var next = location.IsAbsoluteUri ? location : new Uri(new Uri(url), location);
                url = Documents.Resolve(next.AbsoluteUri, out var refusal)
                    ?? throw new InvalidOperationException($"Refused the redirect to '{next.AbsoluteUri}': {refusal}");
                continue;
            }
            return await ReadResponseAsync(resp, ct).ConfigureAwait(false);
        }
    }

    private async Task<(byte[] Body, int Status, string? Error)> ReadResponseAsync(HttpResponseMessage resp, CancellationToken ct)
    {
        int status = (int)resp.StatusCode;
        if (status >= 400) return (Array.Empty<byte>(), status, $"HTTP/{resp.Version} {status} {resp.ReasonPhrase}");
        if (resp.Content.Headers.ContentLength is long len && len > _options.MaxBytes)
            return (Array.Empty<byte>(), status, $"Response too large: {len} bytes (limit {_options.MaxBytes})");
        await using var stream = await resp.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        var (bytes, tooLarge) = await ReadCappedAsync(stream, ct).ConfigureAwait(false);
        if (tooLarge) return (Array.Empty<byte>(), status, $"Response too large (limit {_options.MaxBytes} bytes)");
        return (bytes, status, null);
    }

    private async Task<(byte[] Body, int Status, string? Error)> FetchAsync(string url, CancellationToken ct)
    {
        if (string.IsNullOrWhiteSpace(url)) return (Array.Empty<byte>(), 0, "Empty address");
        if (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            using var resp = await _http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
            return await ReadResponseAsync(resp, ct).ConfigureAwait(false);
        }
        string path = url;
        if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase)) path = FileUrlToPath(url);
        else if (url.Contains("://", StringComparison.Ordinal))
        {
            return (Array.Empty<byte>(), 0, "Unsupported address scheme: " + url[..url.IndexOf("://", StringComparison.Ordinal)]);
        }
        // A FIFO or a device is refused before it is opened for reading, so nothing blocks or floods.
        var read = await Task.Run(() => LocalFiles.Read(path, _options.MaxBytes), ct).ConfigureAwait(false);
        return read.Status switch
        {
            LocalReadStatus.Ok => (read.Bytes, 0, null),
            LocalReadStatus.Missing => (Array.Empty<byte>(), 0, "Cannot find file " + path),
            _ => (Array.Empty<byte>(), 0, "File refused: " + read.Problem),
        };
    }

    private const int MaxErrorChars = 300;

    /// <summary>The text with control characters replaced and cut to <see cref="MaxErrorChars"/>.</summary>
    internal static string Printable(string text)
    {
        var sb = new StringBuilder(Math.Min(text.Length, MaxErrorChars + 1));
        foreach (char c in text)
        {
            if (sb.Length == MaxErrorChars) { sb.Append('…'); break; }
            sb.Append(char.IsControl(c) ? '?' : c);
        }
        return sb.ToString();
    }

    /// <summary>
    /// The local path of a file address. "file:///" followed by an absolute Unix path has four
    /// slashes, which <see cref="Uri"/> reads as a network share; off Windows it names that path.
    /// </summary>
    internal static string FileUrlToPath(string url)
    {
        try
        {
            var uri = new Uri(url);
            if (!uri.IsUnc || OperatingSystem.IsWindows()) return uri.LocalPath;
        }
        catch (UriFormatException) { }
        var rest = Uri.UnescapeDataString(url["file://".Length..]);
        return OperatingSystem.IsWindows() ? rest : "/" + rest.TrimStart('/');
    }

    private async Task<(byte[], bool)> ReadCappedAsync(Stream stream, CancellationToken ct)
    {
        using var ms = new MemoryStream();
        var buffer = new byte[81920];
        while (true)
        {
            int n = await stream.ReadAsync(buffer, ct).ConfigureAwait(false);
            if (n == 0) break;
            if (ms.Length + n > _options.MaxBytes) return (Array.Empty<byte>(), true);
            ms.Write(buffer, 0, n);
        }
        return (ms.ToArray(), false);
    }

    public void Dispose()
    {
        _http.Dispose();
        _httpOneHop.Dispose();
    }
}
