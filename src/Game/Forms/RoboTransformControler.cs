/*
 * Takes requests to change form or to fly and drives the models, cameras, canvases, joystick and
 * physics to match. start_transformationto_Obj checks a request and hands it to one of two
 * preparing methods; these record the spot in resetpositon and resetrotation and start a
 * Transformation, whose timed steps end in RobotArrives or FormArrives. onflymode sets the shared
 * flymode flag and the current form's mover flags, and a delayed call ends the climb. Nearly
 * everything acts on current_obj, so the order in which it changes matters.
 */
using System.Collections;
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Settings;
using Shiftbot.Kits;
using Shiftbot.Kits.Joystick;
using Shiftbot.Kits.Minimap;
using Shiftbot.Kits.Vehicles;
using Shiftbot.Kits.Weapons;

namespace Shiftbot.Game.Forms;

/// <summary>
/// Owns the five forms of the player and switches between them with a staged transformation;
/// holds the mission's hit target and counter, flight mode and the firing entry points.
/// </summary>
public sealed class RoboTransformControler : Component, IWeaponShotListener
{
    /// <summary>The state the instances of this component share in one world, kept across scene loads.</summary>
    public sealed class Shared
    {
        /// <summary>
        /// Written by onflymode; JoyStickHandler reads it to choose between walking and flying
        /// animation.
        /// </summary>
        public bool flymode;

        /// <summary>
        /// The count shown before the slash in the hit text and compared with totalcarhit to detect
        /// success.
        /// </summary>
        public int carshitcount;
    }

    /// <summary>The shared state of <paramref name="world"/>, made on first use.</summary>
    public static Shared Of(World world) => world.Services.GetOrAdd(() => new Shared());

    private Shared State => Of(World);

    public SceneObject? Animrobot;
    public SceneObject? Mapplayer;
    public SceneObject? UnlockHeliplane_text;
    /// <summary>
    /// Must keep the order of PlayerForms.All, with the robot at 0, because forms are fetched by
    /// PlayerForms.IndexOf.
    /// </summary>
    public List<SceneObject> players = new();
    /// <summary>
    /// Entry 0 is what the camera follows when a vehicle turns into the robot; entry 1 is the
    /// viewpoint during a transformation, which LookGate also recognises.
    /// </summary>
    public List<SceneObject> playercams = new();
    /// <summary>
    /// Entry 0 belongs to the car and entry 1 to the bike; the other forms use the joystick.
    /// </summary>
    public List<SceneObject> playercanvas = new();
    public List<SceneObject> transformeffects = new();
    /// <summary>
    /// Entry 0 is shown on the ground and entry 1 in flight.
    /// </summary>
    public List<SceneObject> flyuibtns = new();
    public SceneObject? p_joystick;
    public SceneObject? current_obj;
    /// <summary>
    /// The spot and heading of the running transformation, recorded when it starts and read by its
    /// later steps.
    /// </summary>
    public Vector3 resetpositon;
    public Vector3 resetrotation;
    public UiText? TotalCarstext;
    public UiText? leveltext;
    public UiText? totalstatementtext;
    public int totalcarhit;
    public AudioSource? audio;
    public AudioClip? transformsound;

    /// <summary>
    /// Delegates for the delayed calls, made once in OnCreated so that each Invoke reuses them
    /// instead of creating a new one.
    /// </summary>
    private Action? _playTransformSound;
    private Action? _offHeliplaneText;
    private Action? _offVehicleCanvas;
    private Action? _offPlayerUpTranslate;
    private Action? _updateCarHitText;

    protected override void OnCreated()
    {
        _playTransformSound = playtransformsound;
        _offHeliplaneText = off_heliplanetext;
        _offVehicleCanvas = offplayervehiclecanvas;
        _offPlayerUpTranslate = off_playeruptranslate;
        _updateCarHitText = updatecarhittext;
    }

    protected override void OnStart()
    {
        totalcarhit = 0;
        // The shared state outlives the scene, so the count and flight mode of the previous
        // mission must be cleared here.
        State.carshitcount = 0;
        State.flymode = false;
        current_obj = players.Count > 0 ? players[0] : null;
        if (flyuibtns.Count > 1) flyuibtns[1].SetActive(false);
        TrackOnMinimap();
        // Has to come before settext, which writes the target into the texts.
        levelselection();
        settext();
        AimJoystickAtCurrentForm();
        Invoke(_offVehicleCanvas!, 1f);
        GetComponent<RocketColisionChecker>()?.Prepare();
    }

    protected override void OnUpdate()
    {
        FlightKeys();
        if (!State.flymode || current_obj == null) return;
        if (current_obj.Name == "helicopter") HelicopterThrottle();
        var stick = Joystick;
        float v = stick?.AxisY ?? 0f, h = stick?.AxisX ?? 0f;
        var euler = current_obj.Transform.LocalEulerAngles;
        // The form leans with the stick: fully up gives a pitch of -30 degrees, fully right a roll
        // of -45, and a centred or missing stick levels it. The heading is kept.
        current_obj.Transform.LocalEulerAngles = new Vector3(v * -30f, euler.Y, h * -45f);
    }

    // ---------------- texts and targets ----------------

    public void levelselection()
    {
        // A level without a hit target leaves the total unchanged, which is 0 after OnStart.
        if (MissionTable.HitTarget(GlobalScripts.Of(World).CurrLevelIndex) is int target) totalcarhit = target;
    }

    public void settext()
    {
        if (totalstatementtext != null) totalstatementtext.Text = "Shoot " + totalcarhit + " cars";
        // Levels are counted from 0 inside and shown from 1.
        if (leveltext != null) leveltext.Text = "Level " + (GlobalScripts.Of(World).CurrLevelIndex + 1);
        if (TotalCarstext != null) TotalCarstext.Text = HitTexts()[State.carshitcount];
    }

    public SceneObject? getcurrent_objplayer() => current_obj;

    public void playtransformsound() => audio?.PlayOneShot(transformsound);

    public void off_heliplanetext() => UnlockHeliplane_text?.SetActive(false);

    public void offplayervehiclecanvas()
    {
        if (playercanvas.Count > 0) playercanvas[0].SetActive(false);
    }

    // ---------------- transformation ----------------

    public void start_transformationto_Obj(string setobj)
    {
        if (current_obj == null) return;
        if (setobj is not ("robo" or "car" or "bike" or "helicopter" or "plane"))
        {
            Log.Error("Unknown form requested: " + setobj);
            return;
        }
        int level = GlobalScripts.Of(World).CurrLevelIndex;
        // Level indexes 0 to 4, shown as levels 1 to 5, keep the aircraft locked: the notice
        // appears for 2 seconds and the form stays as it is. Index 5 is the first that lets them
        // through.
        if ((setobj == "plane" || setobj == "helicopter") && level >= 0 && level <= 4)
        {
            UnlockHeliplane_text?.SetActive(true);
            Invoke(_offHeliplaneText!, 2f);
            return;
        }
        string current = current_obj.Name;
        if (current == "robo" && setobj != current)
        {
            // Landing comes first, while current_obj is still the old form. It also brings the
            // joystick and dialogs back, which the preparing method then hides again.
            onflymode(false);
            Invoke(_playTransformSound!, 2f);
            // Falls together with the effects, which appear after the waits of 1 and 4 seconds;
            // the form follows at 6.5.
            Invoke(_playTransformSound!, 5f);
            Invoke(_playTransformSound!, 6f);
            transform_robotoobj(setobj);
        }
        else if ((current == "car" || current == "bike" || current == "plane" || current == "helicopter") && setobj != current)
        {
            onflymode(false);
            // Falls together with the effects, which appear after the first wait of 2 seconds.
            Invoke(_playTransformSound!, 2f);
            transform_objto_obj(setobj);
        }
    }

    /// <summary>
    /// Hides the robot, puts its animated double in its place and starts the staged sequence. The
    /// next form becomes current_obj at once but stays hidden until RobotArrives.
    /// </summary>
    private void transform_robotoobj(string setobj)
    {
        Dialogs?.ClearUI();
        var next = setobj == "robo" ? null : Form(PlayerForms.IndexOf(setobj));
        // The next form is passed along because it is the one that will stand on the spot.
        resetpositon = OffBuildings(current_obj!.Transform.Position, next ?? current_obj);
        resetrotation = current_obj.Transform.EulerAngles;
        p_joystick?.SetActive(false);
        current_obj.SetActive(false);
        if (Animrobot != null)
        {
            Animrobot.SetActive(true);
            Animrobot.Transform.Position = resetpositon;
        }
        // The canvases are switched on here because RobotArrives does not do it.
        if (setobj == "car") Canvas(0)?.SetActive(true);
        if (setobj == "bike") Canvas(1)?.SetActive(true);
        if (next == null) return;
        current_obj = next;
        current_obj.Transform.Position = resetpositon;
        current_obj.SetActive(false);
        current_obj.Transform.EulerAngles = resetrotation;
        // The camera looks at the transformation from its fixed viewpoint until ArriveCamera
        // points it at the new form.
        if (playercams.Count > 1) Follow?.CameraSwitch(playercams[1].Transform, PlayerForms.TransformationView.Distance, PlayerForms.TransformationView.Height);
        RunSequence(Steps().Robot(setobj));
    }

    // The robot's transformation: 1 s, the animation plays; 4 s more, the effects; 1.5 s more, the form.
    private void RobotAnimation() => Animrobot?.Get<Tranformationplayer>()?.play_transformation();

    private void RobotEffects() => ShowEffects(resetpositon + new Vector3(0, 8, 0));

    /// <summary>
    /// Ends the robot's sequence: removes the double and the effects, then shows the form already
    /// held in current_obj and gives it camera, controls and physics.
    /// </summary>
    private void RobotArrives(string setobj)
    {
        Animrobot?.Get<Tranformationplayer>()?.off_transformation();
        Animrobot?.SetActive(false);
        HideEffects();
        var form = current_obj!;
        var row = PlayerForms.ByName(setobj)!;
        form.SetActive(true);
        // Lift is 0 for car and bike, so they appear on the spot, while the helicopter appears 24
        // and the plane 34 above it.
        form.Transform.Position = resetpositon + new Vector3(0, row.Lift, 0);
        ArriveCamera(row, form);
        switch (setobj)
        {
            case "car":
                SetCarControl(form);
                break;
            case "helicopter":
            case "plane":
                p_joystick?.SetActive(true);
                // The null speed keeps the stick's current one; only FormArrives applies the
                // form's StickSpeed.
                SetJoystickVertical(AxisAction.LocalTranslate, Axis.Z, null);
                break;
        }
        TrackOnMinimap();
        var body = form.Get<RigidBody>();
        // A form that was replaced earlier by another vehicle was left kinematic, so physics has
        // to be given back to it.
        if (body != null) body.IsKinematic = false;
        AimJoystickAtCurrentForm();
        Dialogs?.ShowUI();
    }

    /// <summary>
    /// Prepares a change from any form but the robot. The old form stays visible and remains
    /// current_obj until FormArrives swaps it for the next one.
    /// </summary>
    private void transform_objto_obj(string setobj)
    {
        Dialogs?.ClearUI();
        var old = current_obj!;
        resetpositon = old.Transform.Position;
        resetrotation = old.Transform.EulerAngles;
        // The robot is brought to the spot even when it is not the form asked for.
        if (players.Count > 0) players[0].Transform.Position = resetpositon;
        p_joystick?.SetActive(false);
        var body = old.Get<RigidBody>();
        // Holds the old form still for the 3.5 seconds in which it remains visible.
        if (body != null) body.IsKinematic = true;
        foreach (var canvas in playercanvas) canvas.SetActive(false);
        var follow = Follow;
        // Riding the bike leaves the follow camera off and the bike's own on, so both are switched
        // over before the view changes.
        if (follow != null) follow.Enabled = true;
        SetBikeCamera(false);
        if (playercams.Count > 1) follow?.CameraSwitch(playercams[1].Transform, PlayerForms.TransformationView.Distance, PlayerForms.TransformationView.Height);
        RunSequence(Steps().Form(setobj, old));
    }

    // A vehicle's transformation: 2 s, the effects; 1.5 s more, the next form.
    private void FormEffects() => ShowEffects(resetpositon + new Vector3(0, 2, 0));

    private void FormArrives(string setobj, SceneObject old)
    {
        HideEffects();
        // The old form may have been high in the air. Starting from street level makes the lift
        // count from the street: a helicopter appears at Street.Level + 24.
        resetpositon.Y = Street.Level;
        old.SetActive(false);
        var next = Form(PlayerForms.IndexOf(setobj));
        if (next == null) return;
        // Checked at street height and for the next form, before the lift is added.
        resetpositon = OffBuildings(resetpositon, next);
        current_obj = next;
        var row = PlayerForms.ByName(setobj)!;
        next.Transform.Position = resetpositon + new Vector3(0, row.Lift, 0);
        next.SetActive(true);
        // The robot is followed through playercams entry 0 when there is one; other forms are
        // followed directly.
        ArriveCamera(row, setobj == "robo" && playercams.Count > 0 ? playercams[0] : next);
        switch (setobj)
        {
            case "car":
                Canvas(0)?.SetActive(true);
                SetCarControl(next);
                break;
            case "bike":
                Canvas(1)?.SetActive(true);
                break;
            default:
                p_joystick?.SetActive(true);
                // Robot, helicopter and plane land here, with stick speeds of 20, 30 and 50.
                SetJoystickVertical(AxisAction.LocalTranslate, Axis.Z, row.StickSpeed);
                break;
        }
        // Gives the new form the heading the old one had when the change began.
        next.Transform.EulerAngles = resetrotation;
        var body = next.Get<RigidBody>();
        if (body != null) body.IsKinematic = false;
        TrackOnMinimap();
        AimJoystickAtCurrentForm();
        Dialogs?.ShowUI();
    }

    /// <summary>
    /// Grows only when a transformation is requested while all the kept ones are running.
    /// </summary>
    private readonly List<Transformation> _transformations = new();

    // A transformation's steps are kept and started again: a free one, or a new one while another runs.
    private Transformation Steps()
    {
        foreach (var t in _transformations)
            if (!t.Running) return t;
        var made = new Transformation(this);
        _transformations.Add(made);
        return made;
    }

    /// <summary>The staged steps of one transformation, reused from one transformation to the next.</summary>
    private sealed class Transformation : IEnumerator, IDisposable
    {
        private readonly RoboTransformControler _owner;
        /// <summary>
        /// Wait objects are kept with the steps, so a repeated transformation creates no new ones.
        /// </summary>
        private readonly WaitSeconds _one = new(1f), _four = new(4f), _oneAndAHalf = new(1.5f), _two = new(2f);
        private bool _fromRobot;
        private string _to = "";
        private SceneObject? _old;
        private int _step;

        public Transformation(RoboTransformControler owner) => _owner = owner;

        /// <summary>
        /// True from Begin until Dispose. Steps hands out only instances for which it is false, so
        /// a sequence in progress is not overwritten.
        /// </summary>
        public bool Running { get; private set; }

        /// <summary>
        /// The wait that lies before the next step, or null once the sequence has ended.
        /// </summary>
        public object? Current { get; private set; }

        public Transformation Robot(string to) => Begin(true, to, null);

        public Transformation Form(string to, SceneObject old) => Begin(false, to, old);

        /// <summary>
        /// Sets each field that changes during a run, so nothing is left over from the previous
        /// one.
        /// </summary>
        private Transformation Begin(bool fromRobot, string to, SceneObject? old)
        {
            _fromRobot = fromRobot;
            _to = to;
            _old = old;
            _step = 0;
            Current = null;
            Running = true;
            return this;
        }

        /// <summary>
        /// Runs one stage per call and leaves the following wait in Current. From the robot the
        /// stages come at 0, 1, 5 and 6.5 seconds; from another form at 0, 2 and 3.5.
        /// </summary>
        public bool MoveNext()
        {
            if (!Running) return false;
            int step = _step++;
            // Copied before the instance is freed, since a new Begin could replace the field while
            // the form arrives.
            string to = _to;
            if (_fromRobot)
            {
                switch (step)
                {
                    case 0: Current = _one; return true;
                    case 1: _owner.RobotAnimation(); Current = _four; return true;
                    case 2: _owner.RobotEffects(); Current = _oneAndAHalf; return true;
                    default: Dispose(); _owner.RobotArrives(to); return false;
                }
            }
            switch (step)
            {
                case 0: Current = _two; return true;
                case 1: _owner.FormEffects(); Current = _oneAndAHalf; return true;
                default:
                    // Taken out first because Dispose clears the field.
                    var old = _old!;
                    Dispose(); // free before the form arrives, which may start the next transformation
                    _owner.FormArrives(to, old);
                    return false;
            }
        }

        public void Reset() => _step = 0;

        public void Dispose()
        {
            Running = false;
            Current = null;
            _old = null;
        }
    }

    // ---------------- flight ----------------

    public void onflymode(bool flybool)
    {
        // Set even when there is no current form, so the flag follows the last request.
        State.flymode = flybool;
        if (current_obj == null) return;
        string name = current_obj.Name;
        var body = current_obj.Get<RigidBody>();
        if (flybool)
        {
            // Clears the flags of all forms, so that only those set in the switch below are
            // active.
            off_alltranslate();
            Dialogs?.ClearUI();
            p_joystick?.SetActive(true);
            FlyButton(0)?.SetActive(false);
            FlyButton(1)?.SetActive(true);
            // Without gravity and with its old velocity gone, the body does not fall or drift
            // while the flight mover carries it.
            if (body != null) { body.UseGravity = false; body.IsKinematic = false; body.Velocity = Vector3.Zero; }
            var follow = Follow;
            // The bike is ridden with the follow camera off, so it has to be turned on for flight.
            if (follow != null) follow.Enabled = true;
            switch (name)
            {
                case "bike":
                    Canvas(1)?.SetActive(false);
                    SetBikeCamera(false);
                    // The ground controller is switched off so that it does not work against the
                    // flight mover.
                    SetBikeController(current_obj, false);
                    // Both flags start together, so the form climbs while it flies forward; the
                    // delayed call ends the climb after 2 seconds and leaves the forward flag set.
                    BikeflyContrloler.Of(World).bike_trans_check = true;
                    BikeflyContrloler.Of(World).bike_trans_up_check = true;
                    Invoke(_offPlayerUpTranslate!, 2f);
                    TakeOffCamera(PlayerForms.Bike);
                    break;
                case "car":
                    Canvas(0)?.SetActive(false);
                    SetCarController(current_obj, false);
                    Carflycontroler.Of(World).car_trans_check = true;
                    Carflycontroler.Of(World).car_trans_up_check = true;
                    Invoke(_offPlayerUpTranslate!, 2f);
                    TakeOffCamera(PlayerForms.Car);
                    break;
                case "plane":
                    PlaneControler.Of(World).plane_trans_check = true;
                    PlaneControler.Of(World).plane_trans_up_check = true;
                    Invoke(_offPlayerUpTranslate!, 2f);
                    // No take-off view is applied here: plane, robot and helicopter keep the
                    // camera they have.
                    break;
                case "robo":
                    // These are the robot's flags, although their names say car.
                    Roboflycontroler.Of(World).car_trans_check = true;
                    Roboflycontroler.Of(World).car_trans_up_check = true;
                    Invoke(_offPlayerUpTranslate!, 2f);
                    break;
                case "helicopter":
                    Helicoptercontroler.Of(World).heli_trans_check = true;
                    Helicoptercontroler.Of(World).heli_trans_up_check = true;
                    Invoke(_offPlayerUpTranslate!, 2f);
                    break;
            }
        }
        else
        {
            FlyButton(0)?.SetActive(true);
            FlyButton(1)?.SetActive(false);
            off_alltranslate();
            Dialogs?.ShowUI();
            // Shown for every form first; the bike and car cases hide it again because they are
            // driven from their canvases.
            p_joystick?.SetActive(true);
            if (body != null) { body.UseGravity = true; body.IsKinematic = false; }
            // Done before the controls are handed back, so the form comes down beside a building
            // rather than in it.
            current_obj.Transform.Position = OffBuildings(current_obj.Transform.Position, current_obj);
            switch (name)
            {
                case "bike":
                    Canvas(1)?.SetActive(true);
                    p_joystick?.SetActive(false);
                    SetBikeCamera(true);
                    // The bike's own camera takes over from here.
                    if (Follow is { } f) f.Enabled = false;
                    SetBikeController(current_obj, true);
                    break;
                case "car":
                    Canvas(0)?.SetActive(true);
                    p_joystick?.SetActive(false);
                    SetCarController(current_obj, true);
                    TakeOffCamera(PlayerForms.Car);
                    break;
                case "plane":
                case "robo":
                case "helicopter":
                    // Undoes the flight setting, in which the stick's vertical axis raises and
                    // lowers the form, and makes it move forward and back again.
                    SetJoystickVertical(AxisAction.LocalTranslate, Axis.Z, null);
                    break;
            }
        }
    }

    /// <summary>
    /// Ends the climb of the current form 2 seconds after take-off and hands height over to the
    /// player; the forward flag is not touched.
    /// </summary>
    public void off_playeruptranslate()
    {
        switch (current_obj?.Name)
        {
            case "robo": Roboflycontroler.Of(World).car_trans_up_check = false; break;
            case "car": Carflycontroler.Of(World).car_trans_up_check = false; break;
            case "bike": BikeflyContrloler.Of(World).bike_trans_up_check = false; break;
            case "helicopter": Helicoptercontroler.Of(World).heli_trans_up_check = false; break;
            case "plane": PlaneControler.Of(World).plane_trans_up_check = false; break;
        }
        p_joystick?.SetActive(true);
        // From now on pushing the stick up or down moves the form along the world's Y axis,
        // whatever its tilt.
        SetJoystickVertical(AxisAction.WorldTranslate, Axis.Y, null);
        Dialogs?.ShowUI();
    }

    /// <summary>
    /// Stops the forward flight of the current form only and leaves any climb running.
    /// </summary>
    public void off_playertranslate()
    {
        switch (current_obj?.Name)
        {
            case "robo": Roboflycontroler.Of(World).car_trans_check = false; break;
            case "car": Carflycontroler.Of(World).car_trans_check = false; break;
            case "bike": BikeflyContrloler.Of(World).bike_trans_check = false; break;
            case "helicopter": Helicoptercontroler.Of(World).heli_trans_check = false; break;
            case "plane": PlaneControler.Of(World).plane_trans_check = false; break;
        }
    }

    // In flight the stick's up and down keys are the climb and descend keys, so the forward key flies on
    // without lifting the form; on the ground they are forward and back again.
    private void FlightKeys()
    {
        if (Joystick is not { } stick) return;
        var controls = GameSettings.Of(World).Controls;
        var keys = State.flymode ? controls.FlightStick : controls.Stick;
        // Assigned only when the set really changes, since this runs on every update.
        if (!ReferenceEquals(stick.Keys, keys)) stick.Keys = keys;
    }

    // Once its climb is over the helicopter flies on only while forward is held (the on-screen or pad
    // stick pushed up, or the forward key or trigger); letting go stops it where it is, as releasing the
    // on-screen stick does. The back key stops it too, whatever else is held.
    private void HelicopterThrottle()
    {
        // During the climb the forward flag set at take-off stays in force, whether or not
        // anything is held.
        if (Helicoptercontroler.Of(World).heli_trans_up_check) return;
        var stick = Joystick;
        var input = World.Input;
        var controls = GameSettings.Of(World).Controls;
        // A missing or hidden stick counts as not held, so the helicopter stops.
        bool shown = stick != null && stick.IsActiveAndEnabled;
        // Small movements are ignored: a pointer push of 0.05 does not count, one of 0.2 does.
        bool pushed = shown && (stick!.PointerAxes.Y > 0.1f || stick.UseGamepad && input.LeftStick.Y > VirtualJoystick.PadDeadZone);
        // The backward key has the last word: with forward and backward both held the result is
        // false.
        bool held = shown && (pushed || controls[ControlBindings.Forward].Input.IsHeld(input)) && !controls[ControlBindings.Backward].Input.IsHeld(input);
        if (held) Helicoptercontroler.Of(World).heli_trans_check = true;
        else if (Helicoptercontroler.Of(World).heli_trans_check) off_playertranslate();
    }

    public void off_alltranslate()
    {
        // Covers every form rather than the current one, because flags may still be set on a form
        // that has since been replaced.
        Roboflycontroler.Of(World).car_trans_check = false;
        Roboflycontroler.Of(World).car_trans_up_check = false;
        Carflycontroler.Of(World).car_trans_check = false;
        Carflycontroler.Of(World).car_trans_up_check = false;
        BikeflyContrloler.Of(World).bike_trans_check = false;
        BikeflyContrloler.Of(World).bike_trans_up_check = false;
        Helicoptercontroler.Of(World).heli_trans_check = false;
        Helicoptercontroler.Of(World).heli_trans_up_check = false;
        PlaneControler.Of(World).plane_trans_check = false;
        PlaneControler.Of(World).plane_trans_up_check = false;
    }

    // ---------------- firing and hits ----------------

    public void onfire()
    {
        // Must match FormModels.NozzleName, under which the models attach their muzzle. A form
        // without such a node fires no rocket, yet AfterShot still runs.
        var nozzle = current_obj?.FindDescendant("rocketnozzle");
        nozzle?.Get<Rocketbombing>()?.onfirerocket();
        AfterShot();
    }

    /// <summary>
    /// Only the follow-up is needed here; no rocket is launched from the nozzle.
    /// </summary>
    public void onfirewithweaponsystem() => AfterShot();

    private void AfterShot()
    {
        // Only the robot has a firing animation to trigger.
        if (current_obj?.Name == "robo") current_obj.Get<Animator>()?.SetTrigger("fireplay");
        // The text and the success check wait 6 seconds, so hits counted in that time are
        // included.
        Invoke(_updateCarHitText!, 6f);
    }

    public void updatecarhittext()
    {
        if (TotalCarstext != null) TotalCarstext.Text = HitTexts()[State.carshitcount];
        // Compared with at least rather than equal, because the count can pass the target between
        // two checks.
        if (State.carshitcount >= totalcarhit) Dialogs?.Dia_Success();
    }

    // ---------------- helpers ----------------

    private NumberTexts? _hitTexts;
    /// <summary>
    /// The total the cached texts were made for; a different totalcarhit makes HitTexts build new
    /// ones.
    /// </summary>
    private int _hitTextsTotal;

    private NumberTexts HitTexts()
    {
        if (_hitTexts == null || _hitTextsTotal != totalcarhit)
        {
            // The lambda captures this local copy, so the texts keep one total even if the field
            // changes later. With a total of 10, a count of 3 reads 3/10.
            int total = _hitTextsTotal = totalcarhit;
            _hitTexts = new NumberTexts(n => n + "/" + total);
        }
        return _hitTexts;
    }

    private SmoothFollow? Follow => MissionCamera.Of(World).Get<SmoothFollow>();

    private GameDialogs_220_update? Dialogs => MissionCamera.Of(World).Get<GameDialogs_220_update>();

    /// <summary>
    /// Null when no joystick object is assigned or it lacks the component; callers then skip their
    /// stick work.
    /// </summary>
    private VirtualJoystick? Joystick => p_joystick?.Get<VirtualJoystick>();

    // A form never comes down inside a building: over a roof it goes to the nearest street.
    private Vector3 OffBuildings(Vector3 p, SceneObject self) => GetComponent<StreetPlacement>()?.OffBuildings(p, self) ?? p;

    /// <summary>
    /// Returns null for -1, which IndexOf gives for an unknown name, and for a slot the list does
    /// not have.
    /// </summary>
    private SceneObject? Form(int i) => i >= 0 && i < players.Count ? players[i] : null;

    // The form's camera once it has appeared; the bike brings its own.
    private void ArriveCamera(PlayerForm row, SceneObject target)
    {
        var follow = Follow;
        if (row.Arrival is { } view)
        {
            if (follow != null) { follow.target = target.Transform; follow.distance = view.Distance; follow.height = view.Height; }
        }
        else
        {
            // A null Arrival means the form brings its own view, so the follow camera must let go
            // first.
            if (follow != null) follow.Enabled = false;
            SetBikeCamera(true);
        }
    }

    private void TakeOffCamera(PlayerForm row)
    {
        // Forms without a take-off view leave the camera as it was.
        if (row.TakeOff is { } view && current_obj != null) Follow?.CameraSwitch(current_obj.Transform, view.Distance, view.Height);
    }

    /// <summary>
    /// Checks only the upper end, so callers must not pass a negative index.
    /// </summary>
    private SceneObject? Canvas(int i) => i < playercanvas.Count ? playercanvas[i] : null;

    private SceneObject? FlyButton(int i) => i < flyuibtns.Count ? flyuibtns[i] : null;

    private void ShowEffects(Vector3 at)
    {
        foreach (var fx in transformeffects)
        {
            fx.Transform.Position = at;
            fx.SetActive(true);
        }
    }

    private void HideEffects()
    {
        foreach (var fx in transformeffects) fx.SetActive(false);
    }

    private void TrackOnMinimap()
    {
        // Has to be called again whenever current_obj changes, or map and compass keep tracking
        // the old form.
        if (Mapplayer == null || current_obj == null) return;
        Mapplayer.Get<MinimapMap>()?.SetTarget(current_obj.Transform);
        Mapplayer.Get<MinimapCompass>()?.SetTarget(current_obj.Transform);
    }

    private void SetJoystickVertical(AxisAction action, Axis axis, float? speed)
    {
        var stick = Joystick;
        if (stick == null) return;
        stick.VerticalAction = action;
        stick.VerticalAxis = axis;
        // A null speed leaves the stick's current speed in place.
        if (speed is float s) stick.VerticalSpeed = s;
    }

    // The stick drives whichever form is current.
    private void AimJoystickAtCurrentForm()
    {
        var stick = Joystick;
        if (stick != null && current_obj != null) stick.Target = current_obj.Transform;
    }

    private void SetBikeCamera(bool on)
    {
        var cam = MissionCamera.Of(World).Get<BikeCamera>();
        if (cam != null) cam.Enabled = on;
    }

    /// <summary>
    /// Lets an arriving car accept driving input; SetCarController instead switches the whole
    /// component off for flight and on again at landing.
    /// </summary>
    private static void SetCarControl(SceneObject car)
    {
        var c = car.Get<CarController>();
        if (c != null) c.CanControl = true;
    }

    private static void SetCarController(SceneObject car, bool on)
    {
        var c = car.Get<CarController>();
        if (c != null) c.Enabled = on;
    }

    private static void SetBikeController(SceneObject bike, bool on)
    {
        var c = bike.Get<BikeController>();
        if (c != null) c.Enabled = on;
    }
}
