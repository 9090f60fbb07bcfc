/*
 * Gives the helicopter its flight steps, 0.7 forward and 0.2 up, and two flags that tell
 * FlightMover which of the two movements applies; the flags are independent, so it can climb and
 * advance together.
 */
namespace Shiftbot.Game.Forms;

/// <summary>Flight mover of the helicopter.</summary>
public sealed class Helicoptercontroler : FlightMover
{
    public static bool heli_trans_check;
    public static bool heli_trans_up_check;

    public static void ResetStatics() => heli_trans_check = heli_trans_up_check = false;

    protected override float ForwardStep => 0.7f;
    protected override float UpStep => 0.2f;
    protected override bool MovesForward => heli_trans_check;
    protected override bool MovesUp => heli_trans_up_check;
    protected override void ClearFlags() => heli_trans_check = heli_trans_up_check = false;
}
