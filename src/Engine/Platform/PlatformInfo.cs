namespace Shiftbot.Engine;

/// <summary>Which platform's paths the game runs.</summary>
public enum PlatformProfile
{
    /// <summary>The phone paths (cross-promotion list, back key on every screen); the desktop default.</summary>
    Phone,
    /// <summary>The other platforms' paths.</summary>
    Desktop,
}

/// <summary>The platform profile the world runs.</summary>
public sealed class PlatformInfo
{
    public PlatformInfo(PlatformProfile profile) => Profile = profile;

    public PlatformProfile Profile { get; set; }

    /// <summary>True on the phone profile.</summary>
    public bool IsPhone => Profile == PlatformProfile.Phone;

    /// <summary>The app's package identifier as the platform reports it.</summary>
    public string PackageIdentifier { get; set; } = "";
}
