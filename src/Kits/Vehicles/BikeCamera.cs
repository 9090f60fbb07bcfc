using Shiftbot.Engine;

namespace Shiftbot.Kits.Vehicles;

/// <summary>The bike's own chase camera: sits on the camera object; while enabled it moves the view behind <see cref="Target"/>. (API stub.)</summary>
public sealed class BikeCamera : Component
{
    public Transform? Target { get; set; }
}
