using Shiftbot.Engine;

namespace Shiftbot.Kits.Vehicles;

/// <summary>Arcade car driving on the street from the driving canvas and keys. (API stub.)</summary>
public sealed class CarController : Component
{
    /// <summary>Whether the player's input drives the car.</summary>
    public bool CanControl { get; set; }

    /// <summary>Signed forward speed in units per second.</summary>
    public float Speed { get; internal set; }
}
