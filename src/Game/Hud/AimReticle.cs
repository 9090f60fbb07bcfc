using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Forms;

namespace Shiftbot.Game.Hud;

/// <summary>
/// The reticle of the forward weapons: it sits where the current form's muzzle points, on the first
/// thing in the line of fire or a fixed distance ahead, and hides when that point is off screen.
/// </summary>
public sealed class AimReticle : Component
{
    public const float AimDistance = 45f;
    public const float MaxAimDistance = 400f;

    public RoboTransformControler? robot;

    private SceneObject? _form;
    private Transform? _muzzle;

    protected override void OnLateUpdate()
    {
        var form = robot?.current_obj;
        if (form != _form)
        {
            _form = form;
            _muzzle = form?.FindDescendant("rocketnozzle")?.Transform;
        }
        var eye = Camera.Main(World);
        var image = SceneObject.Get<UiImage>();
        var rect = SceneObject.Get<RectTransform>();
        if (image == null || rect == null) return;
        Vector2 point = default;
        bool visible = _muzzle != null && form is { ActiveSelf: true } && eye != null
            && ScreenPoint.Project(World, eye, AimPoint(_muzzle), out point, out _);
        image.Enabled = visible;
        if (visible) rect.AnchoredPosition = point;
    }

    // Where the shots land: the first thing in the line of fire (the street, seen from the air), else a fixed distance ahead.
    private Vector3 AimPoint(Transform muzzle) =>
        World.Physics.Raycast(muzzle.Position, muzzle.Forward, MaxAimDistance, out var hit) ? hit.Point : muzzle.Position + muzzle.Forward * AimDistance;
}
