/*
 * Builds a mission scene in code, so that tests can run the robot's form changes without the city.
 * Load hands Build to TestWorld.LoadScene, and Build creates camera, canvases, forms and HUD
 * objects first and the controls object last, because the controller receives references to the
 * others. The public fields keep those objects for assertions. Tests then start a change on Robot
 * themselves and step time, or call TransformTo, which also waits for the change to end.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Forms;
using Shiftbot.Game.Mission;
using Shiftbot.Kits.Joystick;
using Shiftbot.Kits.Minimap;
using Shiftbot.Kits.Vehicles;

namespace Shiftbot.Game.Tests;

/// <summary>The smallest mission scene the robot needs: camera, controls object, five forms and their HUD pieces.</summary>
public sealed class RobotScene
{
    /// <summary>
    /// The order counts: Build creates Forms in this order and adds the components by index, and
    /// Form looks up a name's position here to index Forms.
    /// </summary>
    public static readonly string[] FormNames = { "robo", "car", "bike", "helicopter", "plane" };

    public SceneObject Camera = null!, Controls = null!, Animrobot = null!, Effect = null!, Joystick = null!, Message = null!;
    public SceneObject GameControls = null!, CarCanvas = null!, BikeCanvas = null!, TakeOff = null!, Land = null!, Map = null!;
    public List<SceneObject> Forms = new();
    public RoboTransformControler Robot = null!;
    public WeaponController Weapons = null!;
    public RocketColisionChecker Hits = null!;
    public SmoothFollow Follow = null!;
    public GameDialogs_220_update Dialogs = null!;
    public AudioSource Audio = null!;
    public UiText Counter = null!, Level = null!, Objective = null!;

    /// <summary>
    /// Without robotAt the forms start at (0, -32, 0). The fields are filled by Build inside the
    /// LoadScene callback, so they are null until that has run.
    /// </summary>
    public static RobotScene Load(TestWorld t, Vector3? robotAt = null)
    {
        var s = new RobotScene();
        t.LoadScene(w => s.Build(w, robotAt ?? new Vector3(0, -32, 0)));
        return s;
    }

    private void Build(World w, Vector3 robotAt)
    {
        Camera = w.Create("Main Camera");
        Camera.Tag = "MainCamera";
        Camera.Add<Camera>();
        Follow = Camera.Add<SmoothFollow>();
        var bikeCam = Camera.Add<BikeCamera>();
        // The camera object carries both SmoothFollow and BikeCamera; only the follow starts
        // enabled, to match the robot as first form.
        bikeCam.Enabled = false;
        GameControls = w.Create("GameControls");
        CarCanvas = w.Create("CarCanvas");
        BikeCanvas = w.Create("BikeCanvas");
        BikeCanvas.SetActive(false);
        TakeOff = w.Create("TakeOff", GameControls);
        Land = w.Create("Land", GameControls);
        Dialogs = Camera.Add(new GameDialogs_220_update { GameControls = GameControls, vehiclecanvas = CarCanvas });

        foreach (var name in FormNames)
        {
            var form = w.Create(name);
            form.Transform.Position = robotAt;
            w.Create("rocketnozzle", form).Transform.LocalPosition = new Vector3(0, 1, 2);
            // Just the robot starts active; the other four share its position but stay hidden
            // until a change shows them.
            if (name != "robo") form.SetActive(false);
            Forms.Add(form);
        }
        // Indexes follow FormNames: 0 robo, 1 car, 2 bike, 3 helicopter, 4 plane. A reordered name
        // list would put these controllers on the wrong forms.
        Forms[0].Add<Animator>();
        Forms[0].Add<Roboflycontroler>();
        Forms[1].Add<Carflycontroler>();
        Forms[1].Add<CarController>();
        Forms[2].Add<BikeflyContrloler>();
        Forms[2].Add<BikeController>();
        Forms[3].Add<Helicoptercontroler>();
        Forms[4].Add<PlaneControler>();
        var robotCam = w.Create("robotcam", Forms[0]);
        var transformView = w.Create("transformview");

        Animrobot = w.Create("Animrobot");
        Animrobot.Add<Animator>();
        Animrobot.Add<Tranformationplayer>();
        Animrobot.SetActive(false);
        Effect = w.Create("burst");
        Effect.SetActive(false);
        Joystick = w.Create("playerjoystick");
        // The stick takes its keys from this world's game settings, so tests drive it with the
        // same bindings as the game.
        Joystick.Add(new VirtualJoystick { JoystickName = "playerjoystick", Keys = Shiftbot.Game.Settings.GameSettings.Of(w).Controls.Stick });
        Message = w.Create("UnlockHeliplane");
        Message.SetActive(false);
        Map = w.Create("Map");
        Map.Add<MinimapMap>();
        Map.Add<MinimapCompass>();
        Counter = w.Create("counter").Add<UiText>();
        Level = w.Create("level").Add<UiText>();
        Objective = w.Create("objective").Add<UiText>();

        Controls = w.Create("controls");
        Controls.Tag = "controls";
        Audio = Controls.Add<AudioSource>();
        // The initializer copies the field values as they are now, so each object named here must
        // already have been created above; one created later would be passed as null.
        Robot = Controls.Add(new RoboTransformControler
        {
            Animrobot = Animrobot,
            Mapplayer = Map,
            UnlockHeliplane_text = Message,
            players = Forms,
            playercams = new() { robotCam, transformView },
            playercanvas = new() { CarCanvas, BikeCanvas },
            transformeffects = new() { Effect },
            flyuibtns = new() { TakeOff, Land },
            p_joystick = Joystick,
            TotalCarstext = Counter,
            leveltext = Level,
            totalstatementtext = Objective,
            audio = Audio,
            transformsound = new AudioClip("transform", new float[4410]),
        });
        Weapons = Controls.Add<WeaponController>();
        Hits = Controls.Add<RocketColisionChecker>();
    }

    /// <summary>
    /// An unknown name gives index -1, and the list indexer then throws.
    /// </summary>
    public SceneObject Form(string name) => Forms[Array.IndexOf(FormNames, name)];

    /// <summary>Transforms to <paramref name="name"/> and waits until the sequence has finished.</summary>
    public void TransformTo(TestWorld t, string name)
    {
        // Read before the change starts, because the starting form decides how long the sequence
        // takes.
        bool fromRobot = Robot.current_obj!.Name == "robo";
        Robot.start_transformationto_Obj(name);
        // The new form appears 6.5 s after leaving the robot and 3.5 s after leaving another form;
        // 0.1 s is added to be past that moment.
        t.Seconds(fromRobot ? 6.6f : 3.6f);
    }
}
