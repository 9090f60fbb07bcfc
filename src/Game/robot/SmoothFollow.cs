using Shiftbot.Engine;

namespace Shiftbot.Game.Robot;

/// <summary>Follow camera of the mission scenes. (API stub: the robot subsystem fills the behaviour.)</summary>
public sealed class SmoothFollow : Component
{
    public Transform? target;
    public float distance = 10f;
    public float height = 5f;

    public void CameraSwitch(Transform setcam, float setdistance, float setheight)
    {
        target = setcam;
        distance = setdistance;
        height = setheight;
    }
}
