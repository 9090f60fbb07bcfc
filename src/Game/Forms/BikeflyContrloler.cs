namespace Shiftbot.Game.Forms;

/// <summary>Flight mover of the motorbike.</summary>
public sealed class BikeflyContrloler : FlightMover
{
    public static bool bike_trans_check;
    public static bool bike_trans_up_check;

    public static void ResetStatics() => bike_trans_check = bike_trans_up_check = false;

    protected override float ForwardStep => 0.7f;
    protected override float UpStep => 0.3f;
    protected override bool MovesForward => bike_trans_check;
    protected override bool MovesUp => bike_trans_up_check;
    protected override void ClearFlags() => bike_trans_check = bike_trans_up_check = false;
}
