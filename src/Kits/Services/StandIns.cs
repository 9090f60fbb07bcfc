using Shiftbot.Engine;

namespace Shiftbot.Kits.Services;

/// <summary>
/// The desktop's stand-ins for the platform services, filled into a registry for a world.
/// Settings come from the environment: SHIFTBOT_NETWORK (none, carrier, local) overrides the
/// reachability probe; SHIFTBOT_MARKET_WEB, a web address containing "{id}", sends store links
/// for an app to that page (without it store links are logged, not opened).
/// </summary>
public static class StandIns
{
    public static ServiceRegistry Create(World world)
    {
        var log = world.Log;
        string persistent = world.Folders.Persistent;
        var links = new DesktopLinkOpener(log, MarketMapping(Environment.GetEnvironmentVariable("SHIFTBOT_MARKET_WEB")));
        var analyticsFile = JsonLinesFile.InPersistentFolder(persistent, log);
        world.OwnedResources.Add(analyticsFile);
        var push = new InboxPushMessaging(persistent, log);

        var poller = world.Create("Push Inbox");
        world.SurviveSceneLoads(poller);
        poller.Add(new PushInboxPoller { Inbox = push });

        return new ServiceRegistry
        {
            Ads = new HouseAds(world, world.Platform.PackageIdentifier),
            AppAnalytics = new JsonLinesAppAnalytics(analyticsFile),
            GameAnalytics = new JsonLinesGameAnalytics(analyticsFile),
            Push = push,
            InstalledApps = new DesktopInstalledApps(persistent, log),
            Mail = new DesktopMailComposer(links),
            Links = links,
            Network = new DesktopNetworkReachability(DesktopNetworkReachability.ParseSetting(Environment.GetEnvironmentVariable("SHIFTBOT_NETWORK"))),
        };
    }

    /// <summary>Fills the empty service slots of the world's own registry with the stand-ins.</summary>
    public static void Install(World world)
    {
        var target = world.Services;
        bool any = target.Ads == null || target.AppAnalytics == null || target.GameAnalytics == null || target.Push == null
            || target.InstalledApps == null || target.Mail == null || target.Links == null || target.Network == null;
        if (!any) return;
        var made = Create(world);
        target.Ads ??= made.Ads;
        target.AppAnalytics ??= made.AppAnalytics;
        target.GameAnalytics ??= made.GameAnalytics;
        target.Push ??= made.Push;
        target.InstalledApps ??= made.InstalledApps;
        target.Mail ??= made.Mail;
        target.Links ??= made.Links;
        target.Network ??= made.Network;
    }

    /// <summary>
    /// Maps "market://details?id=X" to the template with "{id}" replaced by X (URL-encoded);
    /// null when no template is set or the link is not an app page.
    /// </summary>
    public static Func<string, string?>? MarketMapping(string? template)
    {
        if (string.IsNullOrWhiteSpace(template) || !template.Contains("{id}", StringComparison.Ordinal)) return null;
        return link =>
        {
            const string prefix = "market://details?id=";
            if (!link.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return null;
            string id = link[prefix.Length..];
            int amp = id.IndexOf('&');
            if (amp >= 0) id = id[..amp];
            return id.Length == 0 ? null : template.Replace("{id}", Uri.EscapeDataString(id), StringComparison.Ordinal);
        };
    }
}
