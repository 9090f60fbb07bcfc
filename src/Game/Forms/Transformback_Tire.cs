/*
 * Rolls its object about its own X axis each frame, in proportion to the bike's current speed, and
 * stays still without a bike.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Kits.Vehicles;

namespace Shiftbot.Game.Forms;

/// <summary>A wheel that spins with the bike.</summary>
public sealed class Transformback_Tire : Component
{
    public BikeController? bikeScript;

    protected override void OnUpdate()
    {
        if (bikeScript == null) return;
        Transform.Rotate(Vector3.UnitX, Time.DeltaTime * 3f * bikeScript.CurrentSpeed, Space.Self);
    }
}
