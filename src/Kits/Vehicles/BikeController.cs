using Shiftbot.Engine;

namespace Shiftbot.Kits.Vehicles;

/// <summary>Motorbike driving, the same controls as the car. (API stub.)</summary>
public sealed class BikeController : Component
{
    public bool CanControl { get; set; } = true;

    /// <summary>Signed forward speed in units per second.</summary>
    public float CurrentSpeed { get; internal set; }
}
