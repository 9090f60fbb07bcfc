/*
 * Keeps the car's two flight flags in statics, so all instances and worlds share them; FlightMover
 * reads them through the overrides and clears them before its first frame.
 */
namespace Shiftbot.Game.Forms;

/// <summary>Flight mover of the car.</summary>
public sealed class Carflycontroler : FlightMover
{
    public static bool car_trans_check;
    public static bool car_trans_up_check;

    public static void ResetStatics() => car_trans_check = car_trans_up_check = false;

    protected override float ForwardStep => 0.8f;
    protected override float UpStep => 0.2f;
    protected override bool MovesForward => car_trans_check;
    protected override bool MovesUp => car_trans_up_check;
    protected override void ClearFlags() => car_trans_check = car_trans_up_check = false;
}
