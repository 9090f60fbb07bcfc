/*
 * Gives the plane its flight steps, 1.0 forward and 0.2 up, and two flags that tell FlightMover
 * which of the two movements applies; the flags are independent, so it can climb and advance
 * together.
 */
namespace Shiftbot.Game.Forms;

/// <summary>Flight mover of the plane.</summary>
public sealed class PlaneControler : FlightMover
{
    public static bool plane_trans_check;
    public static bool plane_trans_up_check;

    public static void ResetStatics() => plane_trans_check = plane_trans_up_check = false;

    protected override float ForwardStep => 1.0f;
    protected override float UpStep => 0.2f;
    protected override bool MovesForward => plane_trans_check;
    protected override bool MovesUp => plane_trans_up_check;
    protected override void ClearFlags() => plane_trans_check = plane_trans_up_check = false;
}
