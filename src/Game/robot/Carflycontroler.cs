using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.Robot;

/// <summary>Moves its form forward and up by fixed steps per frame while its flight flags are set.</summary>
public sealed class Carflycontroler : Component
{
    public const float ForwardStep = 0.8f;
    public const float UpStep = 0.2f;

    public static bool car_trans_check;
    public static bool car_trans_up_check;

    public static void ResetStatics()
    {
        car_trans_check = false;
        car_trans_up_check = false;
    }

    protected override void OnStart()
    {
        car_trans_check = false;
        car_trans_up_check = false;
    }

    protected override void OnUpdate()
    {
        if (car_trans_check) Transform.Translate(new Vector3(0, 0, ForwardStep), Space.Self);
        if (car_trans_up_check) Transform.Translate(new Vector3(0, UpStep, 0), Space.Self);
    }
}
