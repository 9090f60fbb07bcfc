using System.Net;

namespace Shiftbot.Engine;

/// <summary>
/// The rules for addresses read from a configuration document (downloaded or packaged): only http
/// and https are fetched, never a local file. The documents name one configuration origin (the
/// port the packaged documents carry); the host maps it to the server this game actually runs, or
/// to an origin the settings name, or refuses it when there is neither. Once the host has set the
/// origins, an address on this machine is fetched only from the game's own server.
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
        return address;
    }

    private static bool IsWeb(Uri uri) => uri.Scheme is "http" or "https";

    private static bool SameOrigin(Uri a, Uri b) =>
        a.Scheme == b.Scheme && a.Port == b.Port && string.Equals(a.Host, b.Host, StringComparison.OrdinalIgnoreCase);

    private static bool IsThisMachine(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && (IPAddress.IsLoopback(ip) || ip.Equals(IPAddress.Any) || ip.Equals(IPAddress.IPv6Any)));
}
