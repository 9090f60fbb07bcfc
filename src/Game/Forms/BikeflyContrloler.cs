using Shiftbot.Engine;

namespace Shiftbot.Game.Forms;

/// <summary>Flight mover of the motorbike.</summary>
public sealed class BikeflyContrloler : FlightMover
{
    /// <summary>The state the instances of this component share in one world, kept across scene loads.</summary>
    public sealed class Shared
    {
        public bool bike_trans_check;

        public bool bike_trans_up_check;
    }

    /// <summary>The shared state of <paramref name="world"/>, made on first use.</summary>
    public static Shared Of(World world) => world.Services.GetOrAdd(() => new Shared());

    private Shared State => Of(World);

    protected override PlayerForm Form => PlayerForms.Bike;
    protected override bool MovesForward => State.bike_trans_check;
    protected override bool MovesUp => State.bike_trans_up_check;
    protected override void ClearFlags() => State.bike_trans_check = State.bike_trans_up_check = false;
}
