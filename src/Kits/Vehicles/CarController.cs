namespace Shiftbot.Kits.Vehicles;

/// <summary>Arcade car driving on the street from the driving canvas, keys and gamepad.</summary>
public sealed class CarController : ArcadeVehicle
{
    /// <summary>Signed forward speed in units per second.</summary>
    public float Speed { get; internal set; }

    protected override float DefaultRadius => 1.0f;
    protected override float DefaultHalfLength => 2.2f;

    protected override void ReportSpeed(float speed) => Speed = speed;
}
