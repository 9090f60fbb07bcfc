using Shiftbot.Engine;

namespace Shiftbot.Game.Robot;

// Temporary surface; the follow camera itself lands from the engine branch.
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
