using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Settings;
using Shiftbot.Kits.Vehicles;

namespace Shiftbot.Game.Forms;

/// <summary>
/// The main camera trailing the current form: behind it at a distance and a height, turning with
/// damping, looking at it. Around that: in flight it rises with the form's height over the street so
/// the streets ahead stay in view; the player can swing it around with the mouse or the right stick
/// and it comes back behind the form after a moment; and it never stays behind a wall, coming in
/// front of whatever stands between the form and itself.
/// </summary>
public sealed class SmoothFollow : Component, IFollowCamera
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

    /// <summary>Extra height per unit the form flies above the street, and extra distance per unit.</summary>
    public float FlightRise = 0.35f;
    public float FlightBackOff = 0.22f;

    /// <summary>Radius of the camera's body that walls keep clear of.</summary>
    public float CameraRadius = 0.8f;

    /// <summary>Height above the target's origin of the point whose view the camera keeps.</summary>
    public float PivotHeight = 1.2f;

    /// <summary>Degrees per second at full right-stick deflection; degrees per pixel of mouse movement at sensitivity 1.</summary>
    public float StickLookSpeed = 150f;
    public float MouseLookPerPixel = 0.25f;

    /// <summary>Seconds without look input before the camera swings back, and the rate it swings back at (per second).</summary>
    public float LookReturnDelay = 1.5f;
    public float LookReturnRate = 3f;

    /// <summary>Tree crowns the camera rises over (the city's); none when null.</summary>
    public CanopySet? Canopies;

    /// <summary>How high the camera may rise to see the form over tree crowns, in steps of <see cref="CanopyRiseStep"/>.</summary>
    public float CanopyRiseStep = 1.5f;
    public int CanopyRiseSteps = 8;

    public const float MaxLookPitch = 50f;
    public const float MinLookPitch = -25f;

    private readonly FollowOcclusion _occlusion = new();
    private readonly LookGate _gate = new();
    private bool _haveState;
    private Vector3 _placed;
    private float _heading, _height, _lift, _backOff;
    private float _lookYaw, _lookPitch;
    private double _lastLookTime = double.NegativeInfinity;
    private bool _dragging;
    private float _canopyLift;
    private Camera? _camera;

    /// <summary>The look-around offset from straight behind: yaw and pitch in degrees.</summary>
    public Vector2 LookOffset => new(_lookYaw, _lookPitch);

    /// <summary>True when the last frame placed the camera nearer than its open-space spot because something stood in the way.</summary>
    public bool Occluded { get; private set; }

    protected override void OnCreated() => MissionCamera.Of(World).Use(SceneObject);

    public void CameraSwitch(Transform setcam, float setdistance, float setheight) => Preset(setcam, setdistance, setheight);

    public void FollowAtStreetView(Transform? target) => Preset(target, PlayerForms.StreetView.Distance, PlayerForms.StreetView.Height);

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
        _camera ??= GetComponent<Camera>();
        if (target == null || target.SceneObject.IsDestroyed) { Focus(null); return; }
        float dt = Time.DeltaTime;
        var targetPos = target.Position;
        if (!PhysicsFinite(targetPos)) { Focus(null); return; }

        // The damped heading and height are the camera's own, unless the camera stands where this
        // component last put it: then they are the open-space values it kept (look and walls moved it).
        bool ours = _haveState && Transform.Position == _placed;
        float currentRotationAngle = ours ? _heading : Transform.EulerAngles.Y;
        float currentHeight = ours ? _height : Transform.Position.Y;
        if (!ours) { _lift = 0f; _backOff = 0f; }

        float wantedRotationAngle = target.EulerAngles.Y + X;
        float wantedHeight = targetPos.Y + height;
        currentRotationAngle = MathUtil.LerpAngle(currentRotationAngle, wantedRotationAngle, rotationDamping * dt);
        currentHeight = MathUtil.Lerp(currentHeight, wantedHeight, heightDamping * dt);

        bool flying = RoboTransformControler.Of(World).flymode;
        float altitude = MathF.Max(0f, targetPos.Y - Shiftbot.Kits.Street.Level);
        _lift = MathUtil.Lerp(_lift, flying ? altitude * FlightRise : 0f, heightDamping * dt);
        _backOff = MathUtil.Lerp(_backOff, flying ? altitude * FlightBackOff : 0f, heightDamping * dt);
        // A fast climb must not leave the camera under the form looking at the sky.
        if (flying) currentHeight = MathF.Max(currentHeight, targetPos.Y + height * 0.5f);
        _heading = currentRotationAngle;
        _height = currentHeight;

        UpdateLook(dt);

        float d = distance + _backOff;
        float h = currentHeight + _lift - targetPos.Y;
        if (_lookPitch != 0f)
        {
            float r = MathF.Sqrt(d * d + h * h);
            float pitch = MathF.Atan2(h, d) + _lookPitch * MathUtil.Deg2Rad;
            pitch = Math.Clamp(pitch, -0.2f, 1.45f);
            d = r * MathF.Cos(pitch);
            h = r * MathF.Sin(pitch);
        }
        var rotation = MathUtil.Euler(0f, currentRotationAngle + _lookYaw, 0f);
        var open = targetPos - Vector3.Transform(Vector3.UnitZ, rotation) * d;
        open.Y = targetPos.Y + h;

        var pivot = targetPos + new Vector3(0, PivotHeight, 0);
        Focus(pivot);
        open.Y += RiseOverCrowns(pivot, open, dt);
        var position = _occlusion.Resolve(World.Physics, pivot, open, CameraRadius, target.SceneObject);
        Occluded = position != open;
        Transform.Position = position;
        Transform.LookAt(target);
        _placed = Transform.Position;
        _haveState = true;
    }

    // The renderer cuts see-through surfaces (tree crowns) between the camera and this point.
    private void Focus(Vector3? at)
    {
        if (_camera != null) _camera.Focus = at;
    }

    protected override void OnHidden() => Focus(null);

    // Up quickly when a crown comes between, down slowly once the view is clear; never inside a crown.
    private float RiseOverCrowns(Vector3 pivot, Vector3 open, float dt)
    {
        if (Canopies == null || Canopies.Count == 0) return _canopyLift = 0f;
        float needed = Canopies.LiftToSee(pivot, open, CameraRadius, CanopyRiseStep, CanopyRiseSteps);
        _canopyLift = MathUtil.Lerp(_canopyLift, needed, (needed > _canopyLift ? 8f : 1.2f) * dt);
        var at = open + new Vector3(0, _canopyLift, 0);
        if (needed > _canopyLift && Canopies.Blocks(at, at, CameraRadius)) _canopyLift = needed;
        return _canopyLift;
    }

    private static bool PhysicsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void UpdateLook(float dt)
    {
        var input = World.Input;
        var look = Vector2.Zero;
        bool allowed = _gate.Allows(World, this);

        bool secondary = input.SecondaryHeld;
        if (input.PointerWentDown) _dragging = allowed && !input.PointerOverUi && !World.Ui.IsOverUi(input.PointerPosition);
        if (!input.PointerHeld) _dragging = false;
        if (allowed)
        {
            var stick = input.RightStick;
            look += stick * StickLookSpeed * dt;
            bool mouseLook = (secondary && _secondaryWasHeld) || (_dragging && !input.PointerWentDown);
            if (mouseLook)
            {
                var delta = input.PointerDelta;
                if (PhysicsFinite(new Vector3(delta, 0)))
                    look += new Vector2(delta.X, -delta.Y) * MouseLookPerPixel * GameSettings.Of(World).MouseSensitivity;
            }
        }
        _secondaryWasHeld = secondary;
        if (GameSettings.Of(World).InvertY) look.Y = -look.Y;

        if (look != Vector2.Zero)
        {
            _lookYaw = MathUtil.Wrap360(_lookYaw + look.X + 180f) - 180f;
            _lookPitch = Math.Clamp(_lookPitch - look.Y, MinLookPitch, MaxLookPitch);
            _lastLookTime = Time.Time;
        }
        else if (Time.Time - _lastLookTime >= LookReturnDelay)
        {
            float k = Math.Clamp(LookReturnRate * dt, 0f, 1f);
            _lookYaw -= _lookYaw * k;
            _lookPitch -= _lookPitch * k;
            if (MathF.Abs(_lookYaw) < 0.01f) _lookYaw = 0f;
            if (MathF.Abs(_lookPitch) < 0.01f) _lookPitch = 0f;
        }
    }

    private bool _secondaryWasHeld;
}
