using System.Net;
using System.Net.Sockets;

namespace Shiftbot.Engine;

/// <summary>
/// The rules for addresses read from a configuration document (downloaded or packaged): only http
/// and https are fetched, never a local file. The documents name one configuration origin (the
/// port the packaged documents carry); the host maps it to the server this game actually runs, or
/// to an origin the settings name, or refuses it when there is neither. Once the host has set the
/// origins, one rule holds for the address actually connected to, after the name is resolved and
/// for every redirect: no address on this machine or its networks (loopback, unspecified,
/// link-local, private, shared, multicast and reserved ranges, in any IPv6 form that embeds one:
/// IPv4-mapped, IPv4-compatible, NAT64, 6to4), except the game's own server and the server the
/// settings name.
/// </summary>
public sealed class DocumentAddresses
{
    /// <summary>The origin the documents name ("http://127.0.0.1:47615"), or null when nothing is mapped.</summary>
    public Uri? NamedOrigin { get; private set; }

    /// <summary>The origin of the server this game runs, or null when it runs none.</summary>
    public Uri? ServedOrigin { get; private set; }

    /// <summary>An origin the settings name, used when the game runs no server of its own.</summary>
    public Uri? SettingsOrigin { get; private set; }

    /// <summary>Why there is no served origin (logged with a refusal).</summary>
    public string NoServerReason { get; private set; } = "this game runs no configuration server";

    /// <summary>True once the host has set the origins; before that only the scheme rule applies.</summary>
    public bool Mapped => NamedOrigin != null;

    /// <summary>Maps the named origin to the game's own server (null: there is none, for <paramref name="reason"/>).</summary>
    public void Map(string namedOrigin, string? servedOrigin, string reason = "this game runs no configuration server")
    {
        NamedOrigin = new Uri(namedOrigin, UriKind.Absolute);
        ServedOrigin = servedOrigin == null ? null : new Uri(servedOrigin, UriKind.Absolute);
        NoServerReason = reason;
    }

    /// <summary>Sets the settings' server origin; false (nothing set) unless it is an http(s) origin of another machine.</summary>
    public bool UseSettingsOrigin(string origin)
    {
        if (!Uri.TryCreate(origin, UriKind.Absolute, out var uri) || !IsWeb(uri) || IsThisMachine(uri)) return false;
        SettingsOrigin = new Uri(uri.GetLeftPart(UriPartial.Authority));
        return true;
    }

    /// <summary>The address to fetch for a document's address, or null with the reason it is refused.</summary>
    public string? Resolve(string? address, out string refusal)
    {
        refusal = "";
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address, UriKind.Absolute, out var uri) || !IsWeb(uri))
        {
            refusal = "only http and https addresses are fetched from a configuration document";
            return null;
        }
        if (!Mapped) return address;
        if (SameOrigin(uri, NamedOrigin!))
        {
            var target = ServedOrigin ?? SettingsOrigin;
            if (target == null)
            {
                refusal = $"it names {NamedOrigin!.Authority} and {NoServerReason}";
                return null;
            }
            return target.GetLeftPart(UriPartial.Authority) + uri.PathAndQuery + uri.Fragment;
        }
        if (IsThisMachine(uri) && (ServedOrigin == null || !SameOrigin(uri, ServedOrigin)))
        {
            refusal = "it names a port on this machine that this game did not open";
            return null;
        }
        if (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var literal) && CheckConnect(uri.Host, uri.Port, literal) is { } why)
        {
            refusal = why;
            return null;
        }
        return address;
    }

    /// <summary>
    /// Null when a connection to <paramref name="address"/> for the name <paramref name="host"/> and
    /// <paramref name="port"/> is allowed; else why not. Before the host has set the origins every address is allowed.
    /// </summary>
    public string? CheckConnect(string host, int port, IPAddress address)
    {
        if (!Mapped) return null;
        var kind = LocalKind(address);
        if (kind == null) return null;
        host = host.Trim('[', ']');
        if (IsOrigin(ServedOrigin, host, port) || IsOrigin(SettingsOrigin, host, port)) return null;
        return $"{host} is {Embedded(address)}, {kind} address, which is only fetched from the game's own server";
    }

    private static bool IsOrigin(Uri? origin, string host, int port) =>
        origin != null && origin.Port == port && string.Equals(origin.Host.Trim('[', ']'), host, StringComparison.OrdinalIgnoreCase);

    private static string Embedded(IPAddress address)
    {
        var v4 = EmbeddedIPv4(address);
        return v4 == null || v4.Equals(address) ? address.ToString() : $"{address} ({v4})";
    }

    /// <summary>
    /// What kind of non-public address this is ("a loopback", "a private", ...), or null for an
    /// address of the public internet. IPv6 forms that carry an IPv4 address are judged by it.
    /// </summary>
    public static string? LocalKind(IPAddress address)
    {
        if (EmbeddedIPv4(address) is { } v4) return LocalKindV4(v4.GetAddressBytes());
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return "an unknown kind of";
        var b = address.GetAddressBytes();
        if (address.Equals(IPAddress.IPv6Any)) return "an unspecified";
        if (address.Equals(IPAddress.IPv6Loopback)) return "a loopback";
        if (b[0] == 0xFE && (b[1] & 0xC0) == 0x80) return "a link-local";
        if (b[0] == 0xFE && (b[1] & 0xC0) == 0xC0) return "a site-local";
        if ((b[0] & 0xFE) == 0xFC) return "a private (unique local)";
        if (b[0] == 0xFF) return "a multicast";
        if (b[0] == 0x20 && b[1] == 0x01 && b[2] == 0 && b[3] == 0) return "a tunnelled (Teredo)";
        if (b[0] == 0x20 && b[1] == 0x01 && b[2] == 0x0D && b[3] == 0xB8) return "a documentation";
        if (b[0] == 0 && b[1] == 0x64 && b[2] == 0xFF && b[3] == 0x9B && b[4] == 0 && b[5] == 1) return "a translation (NAT64)";
        if (b.AsSpan(0, 8).IndexOfAnyExcept((byte)0) < 0) return "a reserved";
        return null;
    }

    private static string? LocalKindV4(byte[] b)
    {
        if (b[0] == 0) return "an unspecified";
        if (b[0] == 127) return "a loopback";
        if (b[0] == 10 || (b[0] == 172 && (b[1] & 0xF0) == 16) || (b[0] == 192 && b[1] == 168)) return "a private";
        if (b[0] == 100 && (b[1] & 0xC0) == 64) return "a shared (carrier NAT)";
        if (b[0] == 169 && b[1] == 254) return "a link-local";
        if (b[0] == 192 && b[1] == 0 && b[2] == 0) return "a special-purpose";
        if (b[0] == 198 && (b[1] & 0xFE) == 18) return "a benchmarking";
        if ((b[0] == 192 && b[1] == 0 && b[2] == 2) || (b[0] == 198 && b[1] == 51 && b[2] == 100) || (b[0] == 203 && b[1] == 0 && b[2] == 113)) return "a documentation";
        if (b[0] >= 224 && b[0] < 240) return "a multicast";
        if (b[0] >= 240) return "a reserved";
        return null;
    }

    /// <summary>The IPv4 address an address is or carries (mapped, compatible, NAT64 or 6to4), or null.</summary>
    private static IPAddress? EmbeddedIPv4(IPAddress address)
    {
        if (address.AddressFamily == AddressFamily.InterNetwork) return address;
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return null;
        if (address.IsIPv4MappedToIPv6) return address.MapToIPv4();
        var b = address.GetAddressBytes();
        // ::a.b.c.d (IPv4-compatible), but not :: and ::1 themselves.
        if (b.AsSpan(0, 12).IndexOfAnyExcept((byte)0) < 0 && (b[12] | b[13]) != 0) return new IPAddress(b.AsSpan(12, 4));
        // 64:ff9b::a.b.c.d (NAT64 well-known prefix).
        if (b[0] == 0 && b[1] == 0x64 && b[2] == 0xFF && b[3] == 0x9B && b.AsSpan(4, 8).IndexOfAnyExcept((byte)0) < 0) return new IPAddress(b.AsSpan(12, 4));
        // 2002:aabb:ccdd::/48 (6to4).
        if (b[0] == 0x20 && b[1] == 0x02) return new IPAddress(b.AsSpan(2, 4));
        return null;
    }

    private static bool IsWeb(Uri uri) => uri.Scheme is "http" or "https";

    private static bool SameOrigin(Uri a, Uri b) =>
        a.Scheme == b.Scheme && a.Port == b.Port && string.Equals(a.Host, b.Host, StringComparison.OrdinalIgnoreCase);

    private static bool IsThisMachine(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && (IPAddress.IsLoopback(ip) || ip.Equals(IPAddress.Any) || ip.Equals(IPAddress.IPv6Any)));
}
