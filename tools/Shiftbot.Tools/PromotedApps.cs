namespace Shiftbot.Tools;

/// <summary>The kind of emblem drawn on a promoted app's icon.</summary>
public enum Emblem { Wing, Wave, Gear, Star, Bolt, Rocket }

/// <summary>One app of the developer that the cross-promotion shows.</summary>
public sealed record PromotedApp(string Package, string Title, string Initials, string Color, Emblem Emblem);

/// <summary>The developer's other apps and the names the configuration documents use.</summary>
public static class PromotedApps
{
    public const string DeveloperName = "Gearwork Studio";

    public static readonly IReadOnlyList<PromotedApp> All =
    [
        new("com.gearwork.skyracer", "Sky Racer", "SR", "2f80ed", Emblem.Wing),
        new("com.gearwork.harbordrift", "Harbor Drift", "HD", "00a896", Emblem.Wave),
        new("com.gearwork.mecharena", "Mech Arena", "MA", "eb5757", Emblem.Gear),
        new("com.gearwork.turbotanks", "Turbo Tanks", "TT", "27ae60", Emblem.Star),
        new("com.gearwork.neonrally", "Neon Rally", "NR", "9b51e0", Emblem.Bolt),
        new("com.gearwork.rocketyard", "Rocket Yard", "RY", "f2994a", Emblem.Rocket),
    ];
}
