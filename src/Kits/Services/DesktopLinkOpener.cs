using System.Diagnostics;
using Shiftbot.Engine;

namespace Shiftbot.Kits.Services;

/// <summary>
/// Opens links with the desktop's own opener (xdg-open, open, or explorer on Windows), started
/// directly with the link as its single argument: no shell ever sees the text. Only http, https,
/// mailto and market links are opened; market links go to a web store page when a mapping is set
/// and are only logged otherwise. Every refusal is logged. At most <see cref="MaxBurst"/> openers
/// start at once and one more a second after that, whatever asks: a flood of links is refused.
/// </summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    public const int MaxLength = 2048;
    private static readonly string[] AllowedSchemes = { "http", "https", "mailto", "market" };
    private readonly Log _log;
    private readonly Func<ProcessStartInfo, bool> _launch;
    private readonly Func<TimeSpan> _clock;
    private double _allowance = MaxBurst;
    private TimeSpan _lastStart;
    private bool _floodLogged;

    /// <summary>Openers that may start at once; the allowance grows back by one a second.</summary>
    public const int MaxBurst = 3;

    /// <param name="log">Where refusals and failures are written.</param>
    /// <param name="marketToWeb">Maps a market link to a web store address (null: market links are logged, not opened).</param>
    /// <param name="launch">Starts the opener process; tests replace it.</param>
    /// <param name="clock">Real time elapsed (tests replace it).</param>
    public DesktopLinkOpener(Log log, Func<string, string?>? marketToWeb = null, Func<ProcessStartInfo, bool>? launch = null, Func<TimeSpan>? clock = null)
    {
        _log = log;
        MarketToWeb = marketToWeb;
        _launch = launch ?? StartProcess;
        var watch = Stopwatch.StartNew();
        _clock = clock ?? (() => watch.Elapsed);
        _lastStart = _clock();
    }

    public Func<string, string?>? MarketToWeb { get; }

    /// <summary>The opener program of this operating system.</summary>
    public static string OpenerProgram =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public bool Open(string url)
    {
        if (!IsAllowed(url, out var uri, out var reason))
        {
            _log.Error($"Link refused ({reason}): {Shorten(url)}");
            return false;
        }
        string target = uri!.OriginalString;
        if (uri.Scheme == "market")
        {
            var mapped = MarketToWeb?.Invoke(target);
            if (mapped == null)
            {
                _log.Debug("Store link not opened on the desktop (no web store set): " + target);
                return false;
            }
            if (!IsAllowed(mapped, out var web, out reason) || web!.Scheme is not ("http" or "https"))
            {
                _log.Error($"Link refused (store page {reason ?? "is not a web address"}): {Shorten(mapped)}");
                return false;
            }
            target = web.OriginalString;
        }
        var now = _clock();
        _allowance = Math.Min(MaxBurst, _allowance + (now - _lastStart).TotalSeconds);
        _lastStart = now;
        if (_allowance < 1)
        {
            if (!_floodLogged) _log.Error($"Link refused (more than {MaxBurst} links at once; one a second after that): {Shorten(target)}");
            _floodLogged = true;
            return false;
        }
        _allowance -= 1;
        _floodLogged = false;
        var start = new ProcessStartInfo(OpenerProgram) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(target);
        try
        {
            if (_launch(start)) return true;
            _log.Error("Link opener did not start: " + target);
        }
        catch (Exception ex) { _log.Error($"Link opener failed for {target}: {ex.Message}"); }
        return false;
    }

    /// <summary>True for an absolute link of an allowed scheme without control characters or blanks.</summary>
    public static bool IsAllowed(string? url, out Uri? uri, out string? reason)
    {
        uri = null;
        reason = null;
        if (string.IsNullOrEmpty(url)) { reason = "empty"; return false; }
        if (url.Length > MaxLength) { reason = "too long"; return false; }
        foreach (char c in url)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c)) { reason = "control character or blank"; return false; }
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) { reason = "not an absolute link"; return false; }
        if (Array.IndexOf(AllowedSchemes, parsed.Scheme) < 0) { reason = "scheme " + parsed.Scheme + " not allowed"; return false; }
        if (!url.StartsWith(parsed.Scheme + ":", StringComparison.OrdinalIgnoreCase)) { reason = "not an absolute link"; return false; }
        if ((parsed.Scheme is "http" or "https") && string.IsNullOrEmpty(parsed.Host)) { reason = "no host"; return false; }
        uri = parsed;
        return true;
    }

    private static bool StartProcess(ProcessStartInfo start)
    {
        using var process = Process.Start(start);
        return process != null;
    }

    private static string Shorten(string? url)
    {
        if (url == null) return "(null)";
        var s = url.Length > 120 ? url[..120] + "..." : url;
        var chars = s.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}
