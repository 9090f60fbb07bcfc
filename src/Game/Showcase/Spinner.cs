using Shiftbot.Engine;

namespace Shiftbot.Game.Showcase;

/// <summary>Turns its object about the world's up axis.</summary>
public sealed class Spinner : Component
{
    /// <summary>Degrees per second.</summary>
    public float Speed { get; set; } = 20f;

    protected override void OnUpdate() =>
        Transform.Rotate(System.Numerics.Vector3.UnitY, Speed * Time.DeltaTime, Space.World);
}
