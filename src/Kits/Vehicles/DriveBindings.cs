using Shiftbot.Engine;

namespace Shiftbot.Kits.Vehicles;

/// <summary>The keys and buttons a vehicle reads; the game hands its own table over.</summary>
public sealed record DriveBindings(InputBinding Throttle, InputBinding Brake, InputBinding SteerLeft, InputBinding SteerRight, InputBinding Handbrake)
{
    /// <summary>No keys at all: only the stick and the driving canvas drive.</summary>
    public static readonly DriveBindings None = new(InputBinding.None, InputBinding.None, InputBinding.None, InputBinding.None, InputBinding.None);
}
