namespace Shiftbot.Engine;

/// <summary>What a request's body is decoded into: an icon is an image held to <see cref="Texture.MaxIconPixels"/>.</summary>
public enum WebResultKind { Text, Bytes, Image, Icon }

/// <summary>Limits that apply to every request.</summary>
public sealed class WebRequestOptions
{
    /// <summary>Seconds before a request fails with a time-out.</summary>
    public double TimeoutSeconds { get; set; } = 10;

    /// <summary>Largest body accepted, in bytes.</summary>
    public long MaxBytes { get; set; } = 8 * 1024 * 1024;
}

/// <summary>
/// A GET request running off the main thread. It is done (and its results visible) only from the
/// main-thread step in which the world delivers its completion.
/// </summary>
public sealed class WebRequest : IAsyncOperation
{
    internal WebRequest(string url, WebResultKind kind)
    {
        Url = url;
        Kind = kind;
    }

    public string Url { get; }

    /// <summary>The frame in which the request was started; it is never done before the next one.</summary>
    internal long StartFrame { get; init; }

    /// <summary>The number of this request among those the world started (the first is 1); recordings name completions by it.</summary>
    public int Serial { get; internal init; }
    public WebResultKind Kind { get; }

    public bool IsDone { get; internal set; }

    /// <summary>True when the address was refused before any transfer (already logged).</summary>
    internal bool Refused { get; init; }

    /// <summary>True for an address read from a configuration document (its redirects are checked too).</summary>
    internal bool FromDocument { get; init; }

    /// <summary>Error text (transport error, or the status line for HTTP 400 and above), or null on success.</summary>
    public string? Error { get; internal set; }

    /// <summary>HTTP status code (0 for files and transport errors).</summary>
    public int StatusCode { get; internal set; }

    /// <summary>Body decoded as UTF-8 text ("" when absent).</summary>
    public string Text { get; internal set; } = "";

    /// <summary>Raw body bytes (empty when absent).</summary>
    public byte[] Bytes { get; internal set; } = Array.Empty<byte>();

    /// <summary>The decoded image for image and icon requests, or null.</summary>
    public Texture? Image { get; internal set; }

    public bool Succeeded => IsDone && Error == null;

    public override string ToString() => $"GET {Url}";
}
