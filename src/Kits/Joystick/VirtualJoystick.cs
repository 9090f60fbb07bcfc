using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Kits.Joystick;

/// <summary>What an axis of the stick does to its target object.</summary>
public enum AxisAction { None, LocalTranslate, WorldTranslate, Rotate }

/// <summary>An axis of the target that a stick axis moves.</summary>
public enum Axis { X, Y, Z }

/// <summary>A stick's name and axis values, as the global events deliver them.</summary>
public readonly record struct JoystickEvent(string Name, float AxisX, float AxisY);

/// <summary>
/// An on-screen stick moved by pointer drag, keys and the gamepad's left stick; axes in −1..1
/// (X right positive, Y up/forward positive). In direct mode its axes move a target object.
/// Raises global moved and released events. It is a UI element: it gets a rectangle in the
/// bottom-left corner and a base circle and knob ("Base", "Knob") when it has none.
/// </summary>
public sealed class VirtualJoystick : Component
{
    private const float PointerDeadZone = 0.02f;
    private const float PadDeadZone = 0.15f;
    private bool _dragging;
    private bool _moving;
    private Vector2 _pointerAxes;
    private Vector2 _shownKnob = new(float.NaN);

    /// <summary>The stick events of one world: every stick of the world raises them.</summary>
    public sealed class Channel
    {
        /// <summary>Raised every frame a stick is off centre.</summary>
        public event Action<JoystickEvent>? Moved;

        /// <summary>Raised when a stick returns to centre (also when it is hidden off centre).</summary>
        public event Action<JoystickEvent>? Released;

        internal void RaiseMoved(JoystickEvent e) => Moved?.Invoke(e);
        internal void RaiseReleased(JoystickEvent e) => Released?.Invoke(e);
    }

    /// <summary>The stick events of <paramref name="world"/>.</summary>
    public static Channel Of(World world) => world.Services.GetOrAdd(() => new Channel());

    public string JoystickName { get; set; } = "playerjoystick";
    public float AxisX { get; internal set; }
    public float AxisY { get; internal set; }

    /// <summary>The object the axes move in direct mode.</summary>
    public Transform? Target { get; set; }

    public AxisAction VerticalAction { get; set; } = AxisAction.LocalTranslate;
    public Axis VerticalAxis { get; set; } = Axis.Z;

    /// <summary>Units (or degrees) per second at full vertical deflection.</summary>
    public float VerticalSpeed { get; set; } = 20f;

    public AxisAction HorizontalAction { get; set; } = AxisAction.Rotate;
    public Axis HorizontalAxis { get; set; } = Axis.Y;

    /// <summary>Degrees (or units) per second at full horizontal deflection.</summary>
    public float HorizontalSpeed { get; set; } = 90f;

    /// <summary>The bound keys (<see cref="Keys"/>) move the stick.</summary>
    public bool UseKeys { get; set; } = true;

    /// <summary>The keys read while <see cref="UseKeys"/> is set.</summary>
    public StickKeys Keys { get; set; } = StickKeys.None;

    /// <summary>The gamepad's left stick moves the stick.</summary>
    public bool UseGamepad { get; set; } = true;

    /// <summary>True while the stick is off centre.</summary>
    public bool IsMoving => _moving;

    public UiImage? BaseImage { get; private set; }
    public UiImage? KnobImage { get; private set; }

    protected override void OnCreated()
    {
        var obj = SceneObject;
        bool underCanvas = false;
        for (var o = obj; o != null; o = o.Parent)
            if (o.Get<Canvas>() != null) { underCanvas = true; break; }
        if (!underCanvas) obj.Add(new Canvas { SortOrder = 10 });
        if (obj.Get<RectTransform>() == null)
            obj.Add(RectTransform.At(new Vector2(0, 1), new Vector2(60, -60), new Vector2(220, 220)));
        BaseImage = Part("Base", RectTransform.Stretch(), new UiImage { Shape = ImageShape.Circle, Color = new Color(1, 1, 1, 0.22f), Border = new Color(1, 1, 1, 0.6f) });
        KnobImage = Part("Knob", RectTransform.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90, 90), new Vector2(0.5f, 0.5f)),
            new UiImage { Shape = ImageShape.Circle, Color = new Color(1, 1, 1, 0.65f), RaycastTarget = false });
    }

    private UiImage Part(string name, RectTransform rect, UiImage image)
    {
        var child = SceneObject.FindChild(name) ?? World.Create(name, SceneObject);
        if (child.Get<RectTransform>() == null) child.Add(rect);
        return child.Get<UiImage>() ?? child.Add(image);
    }

    protected override void OnUpdate()
    {
        var input = World.Input;
        var axes = Vector2.Zero;
        if (!input.BlockedByModal)
        {
            axes = ReadPointer(input);
            if (UseKeys)
            {
                var keys = Keys;
                if (keys.Up.IsHeld(input)) axes.Y += 1;
                if (keys.Down.IsHeld(input)) axes.Y -= 1;
                if (keys.Right.IsHeld(input)) axes.X += 1;
                if (keys.Left.IsHeld(input)) axes.X -= 1;
            }
            if (UseGamepad)
            {
                var pad = input.LeftStick;
                if (MathF.Abs(pad.X) > PadDeadZone) axes.X += pad.X;
                if (MathF.Abs(pad.Y) > PadDeadZone) axes.Y += pad.Y;
            }
        }
        AxisX = Math.Clamp(axes.X, -1f, 1f);
        AxisY = Math.Clamp(axes.Y, -1f, 1f);

        if (Target != null && !Target.SceneObject.IsDestroyed)
        {
            float dt = Time.DeltaTime;
            Apply(Target, VerticalAction, VerticalAxis, VerticalSpeed * AxisY * dt);
            Apply(Target, HorizontalAction, HorizontalAxis, HorizontalSpeed * AxisX * dt);
        }

        bool moving = AxisX != 0f || AxisY != 0f;
        if (moving) Of(World).RaiseMoved(new JoystickEvent(JoystickName, AxisX, AxisY));
        else if (_moving) Of(World).RaiseReleased(new JoystickEvent(JoystickName, 0f, 0f));
        _moving = moving;
        ShowKnob();
    }

    private Vector2 ReadPointer(InputState input)
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return Vector2.Zero;
        var rect = World.Ui.ScreenRect(rt);
        float radius = MathF.Min(rect.Width, rect.Height) / 2f;
        if (radius <= 0f) return Vector2.Zero;
        var offset = input.PointerPosition - rect.Center;
        if (input.PointerWentDown && offset.Length() <= radius) _dragging = true;
        if (!input.PointerHeld) _dragging = false;
        if (!_dragging) return _pointerAxes = Vector2.Zero;
        var v = offset / radius;
        if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
        if (v.Length() < PointerDeadZone) v = Vector2.Zero;
        return _pointerAxes = new Vector2(v.X, -v.Y);
    }

    /// <summary>Axes from the pointer drag alone.</summary>
    public Vector2 PointerAxes => _pointerAxes;

    private static void Apply(Transform target, AxisAction action, Axis axis, float amount)
    {
        if (amount == 0f || action == AxisAction.None) return;
        var v = axis switch { Axis.X => Vector3.UnitX, Axis.Y => Vector3.UnitY, _ => Vector3.UnitZ };
        switch (action)
        {
            case AxisAction.LocalTranslate: target.Translate(v * amount, Space.Self); break;
            case AxisAction.WorldTranslate: target.Translate(v * amount, Space.World); break;
            case AxisAction.Rotate: target.Rotate(v, amount, axis == Axis.Y ? Space.World : Space.Self); break;
        }
    }

    private void ShowKnob()
    {
        var knob = KnobImage?.SceneObject.Get<RectTransform>();
        var rt = GetComponent<RectTransform>();
        if (knob == null || rt == null) return;
        var axes = new Vector2(AxisX, AxisY);
        if (axes == _shownKnob) return;
        _shownKnob = axes;
        float reach = MathF.Max(0f, (MathF.Min(rt.Rect.Width, rt.Rect.Height) - knob.Rect.Width) / 2f);
        var v = axes.LengthSquared() > 1f ? Vector2.Normalize(axes) : axes;
        knob.AnchoredPosition = new Vector2(v.X, -v.Y) * reach;
    }

    protected override void OnHidden()
    {
        _dragging = false;
        _pointerAxes = Vector2.Zero;
        AxisX = AxisY = 0f;
        if (_moving)
        {
            _moving = false;
            Of(World).RaiseReleased(new JoystickEvent(JoystickName, 0f, 0f));
        }
        ShowKnob();
    }
}
