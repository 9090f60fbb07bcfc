using System.Net.NetworkInformation;
using Shiftbot.Engine;

namespace Shiftbot.Kits.Services;

/// <summary>
/// Reachability as the desktop reports it: a network interface that is up and not a loopback
/// counts as the local area network. <see cref="Override"/> (for example from a setting) wins.
/// </summary>
public sealed class DesktopNetworkReachability : INetworkReachability
{
    public DesktopNetworkReachability(Reachability? overrideValue = null) => Override = overrideValue;

    public Reachability? Override { get; set; }

    public Reachability Current => Override ?? Probe();

    /// <summary>Parses a setting text: "none", "carrier" or "local" (anything else gives null).</summary>
    public static Reachability? ParseSetting(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "none" or "off" or "offline" => Reachability.NotReachable,
        "carrier" => Reachability.ViaCarrierData,
        "local" or "lan" or "on" => Reachability.ViaLocalArea,
        _ => null,
    };

    private static Reachability Probe()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return Reachability.ViaLocalArea;
            }
        }
        catch (NetworkInformationException) { }
        catch (PlatformNotSupportedException) { }
        return Reachability.NotReachable;
    }
}
