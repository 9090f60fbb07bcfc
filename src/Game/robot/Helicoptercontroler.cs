using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.Robot;

/// <summary>Moves its form forward and up by fixed steps per frame while its flight flags are set.</summary>
public sealed class Helicoptercontroler : Component
{
    public const float ForwardStep = 0.7f;
    public const float UpStep = 0.2f;

    public static bool heli_trans_check;
    public static bool heli_trans_up_check;

    public static void ResetStatics()
    {
        heli_trans_check = false;
        heli_trans_up_check = false;
    }

    protected override void OnStart()
    {
        heli_trans_check = false;
        heli_trans_up_check = false;
    }

    protected override void OnUpdate()
    {
        if (heli_trans_check) Transform.Translate(new Vector3(0, 0, ForwardStep), Space.Self);
        if (heli_trans_up_check) Transform.Translate(new Vector3(0, UpStep, 0), Space.Self);
    }
}
