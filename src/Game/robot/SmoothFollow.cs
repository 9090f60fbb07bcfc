/*
 * Places the camera behind its target once per frame, easing yaw and height while the distance
 * applies at once. The preset methods only swap target, distance and height; the next late update
 * acts on them. The camera's own transform holds the eased state between frames, so other code
 * that moves or turns it changes where the easing resumes.
 */
using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.Robot;

/// <summary>The main camera trailing the current form: behind it at a distance and a height, turning with damping, looking at it.</summary>
public sealed class SmoothFollow : Component
{
    public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    public float X = 0f;
    public Transform? playercam;
    public Transform? playercam1;
    public Transform? truck_camrotation;

    public void CameraSwitch(Transform setcam, float setdistance, float setheight) => Preset(setcam, setdistance, setheight);

    public void player_cams() => Preset(playercam, 9f, 3f);

    public void player_cams1() => Preset(playercam1, 9f, 3f);

    public void Truck_Cam_rotation() => Preset(truck_camrotation, 13f, 3f);

    private void Preset(Transform? cam, float setdistance, float setheight)
    {
        target = cam;
        distance = setdistance;
        height = setheight;
    }

    // After every frame, so the target has finished moving for this frame.
    protected override void OnLateUpdate()
    {
        if (target == null) return;

        float wantedRotationAngle = target.EulerAngles.Y + X;
        float wantedHeight = target.Position.Y + height;
        float currentRotationAngle = Transform.EulerAngles.Y;
        float currentHeight = Transform.Position.Y;

        // The last argument is the share of the remaining gap closed this frame: damping 3 at 0.02
        // s closes 6 % of it.
        currentRotationAngle = MathUtil.LerpAngle(currentRotationAngle, wantedRotationAngle, rotationDamping * Time.DeltaTime);
        currentHeight = MathUtil.Lerp(currentHeight, wantedHeight, heightDamping * Time.DeltaTime);

        var currentRotation = MathUtil.Euler(0f, currentRotationAngle, 0f);
        // Only yaw is used, so a pitching target does not swing the camera up or down; at yaw 0
        // and distance 10 it stands 10 units behind on Z.
        var position = target.Position - Vector3.Transform(Vector3.UnitZ, currentRotation) * distance;
        position.Y = currentHeight;
        Transform.Position = position;
        Transform.LookAt(target);
    }
}
