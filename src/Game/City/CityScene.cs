/*
 * Puts together a playable city mission by creating scene objects and wiring their components to
 * one another; play itself runs in those components. The BuildCity methods choose a style and an
 * intro and hand over to Build, which does the wiring in one pass. Order matters there: the
 * environment supplies the canopies, grid and traffic templates used later, the forms must exist
 * before the controller, and the HUD takes the controller and weapons before its own parts are
 * assigned back to them. The list of forms ties much of this together, since its positions (robot,
 * car, bike, then the two flying forms) are matched by index with PlayerForms.All.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Ads;
using Shiftbot.Game.Art;
using Shiftbot.Game.Bests;
using Shiftbot.Game.Forms;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Settings;
using Shiftbot.Kits;
using Shiftbot.Kits.Joystick;
using Shiftbot.Kits.Minimap;
using Shiftbot.Kits.Traffic;
using Shiftbot.Kits.Vehicles;
using Shiftbot.Kits.Weapons;

namespace Shiftbot.Game.City;

/// <summary>How a city scene opens: straight into play, or with a mission dialog and a start button.</summary>
public enum CityIntro { Direct, MissionDialog }

/// <summary>
/// A mission scene: the city, the camera with follow camera, timer, dialogs and music, the
/// "controls" object with the transformation controller, weapon system and hit handler, the five
/// forms, the transformation robot and effects, traffic, the HUD and the mission dialogs.
/// </summary>
public static class CityScene
{
    /// <summary>
    /// CityStyle uses this name and the next as its scene names, and its lookup compares them
    /// exactly, so a changed spelling must also match whatever asks for the scene. The third name
    /// has no style of its own: CityStyle.ForScene returns null for it.
    /// </summary>
    public const string CityOne = "The City 1_220_Updated";
    public const string CityTwo = "The City 2_220updated";
    public const string CityThree = "The City 3";
    public const int TrafficCount = 48;
    public const float RocketSpeed = 110f;
    public const float ExplosionNear = 30f;
    public const float ExplosionFar = 600f;

    /// <summary>Where the player starts: on the road north of the central crossing.</summary>
    public static readonly Vector3 PlayerStart = new(4f, Street.Level + 2f, -40f);

    public static void BuildCityOne(World w) => Build(w, CityStyle.Downtown, CityIntro.Direct);
    public static void BuildCityTwo(World w) => Build(w, CityStyle.Harbour, CityIntro.MissionDialog);

    /// <summary>The third mode's city: the downtown layout with a typed briefing.</summary>
    public static void BuildCityThree(World w)
    {
        // Build has to come first, because the briefing hangs under an object named "Mission UI"
        // that must exist by then. The null-forgiving mark on the lookup checks nothing at run
        // time.
        Build(w, CityStyle.Downtown, CityIntro.Direct);
        var briefing = w.Find("Mission UI")!;
        var label = UiKit.Label(w, "Briefing", briefing, UiKit.Bottom, new Vector2(0, -250), new Vector2(1100, 40), "", 26, UiKit.Text);
        // The label starts empty and is handed to Missions as its text target, and the audio
        // source sits on the same object as Missions.
        label.SceneObject.Add<AudioSource>();
        label.SceneObject.Add(new Missions { clip = SoundBank.Clip("typing"), missionTextMesh = label });
    }

    /// <summary>
    /// Adds everything to the given world and returns nothing, so callers that want to extend the
    /// scene find objects by name afterwards, as BuildCityThree does.
    /// </summary>
    public static void Build(World w, CityStyle style, CityIntro intro)
    {
        PlexoAds.EnsureInScene(w);
        var layout = CityBuilder.BuildEnvironment(w, style);

        // Camera: follow camera, bike camera, timer and dialogs; its audio source plays the music.
        var camera = w.Create("Main Camera");
        camera.Tag = "MainCamera";
        // With PlayerStart at (4, street + 2, -40) this gives (4, street + 12, -65): above and
        // behind the player, on the negative Z side.
        camera.Transform.Position = PlayerStart + new Vector3(0, 10, -25);
        camera.Add(new Camera { FieldOfView = 60, Near = 0.5f, Far = 1600 });
        var follow = camera.Add(new SmoothFollow { distance = PlayerForms.StreetView.Distance, height = PlayerForms.StreetView.Height, Canopies = layout.Canopies });
        // Both the follow camera and the bike camera start disabled, as does the timer further
        // down, so none of them is enabled while the scene is being built.
        follow.Enabled = false;
        camera.Add(new BikeCamera { Enabled = false, Canopies = layout.Canopies });
        camera.Add(new AudioSource { Clip = SoundBank.Clip("music"), Loop = true, Volume = 0.45f, PlayOnCreate = true, IsMusic = true });
        var dialogs = camera.Add(new GameDialogs_220_update
        {
            lvlComplete = SoundBank.Clip("complete"),
            lvlfail = SoundBank.Clip("fail"),
            buttonSound = SoundBank.Clip("click"),
        });
        camera.Add(new TimeController { Enabled = false });

        // The player's forms.
        var forms = new List<SceneObject>();
        // Template order decides what each form is: the indexes 0 to 4 used below give robot, car,
        // bike, helicopter and plane their controllers. Reordering the templates would put
        // controllers on the wrong models.
        foreach (var template in FormModels.Templates)
        {
            var form = w.Instantiate(template, PlayerStart - new Vector3(0, FormModels.GroundOffset(template.Name) - 2f, 0), Quaternion.Identity);
            forms.Add(form);
        }
        var robot = forms[0];
        var car = forms[1];
        var bike = forms[2];
        // Starts at 1 so that the robot stays active and is the form the player begins with.
        for (int i = 1; i < forms.Count; i++) forms[i].SetActive(false);
        // Replaces the spawn position for the first three forms: the robot starts 2 units above
        // street level, the car and bike exactly on it. The other two keep the position they were
        // instantiated with.
        robot.Transform.Position = PlayerStart;
        car.Transform.Position = PlayerStart with { Y = Street.Level };
        bike.Transform.Position = PlayerStart with { Y = Street.Level };
        // PlayerForms.All is read with the index of the form, so it needs at least as many entries
        // as there are templates, in the same order.
        for (int i = 0; i < forms.Count; i++)
            if (PlayerForms.All[i].HasBody) AddFlightBody(forms[i], PlayerForms.All[i].BodySize, PlayerForms.All[i].BodyCenter);
        ContactLayers.Apply(w.Physics);
        foreach (var form in forms) ContactLayers.Put(form, ContactLayers.Player);
        robot.Add<Roboflycontroler>();
        car.Add<Carflycontroler>();
        // The car carries a flying controller and a driving controller together; driving starts
        // switched off through CanControl.
        var carController = car.Add(new CarController { CanControl = false });
        bike.Add<BikeflyContrloler>();
        var bikeController = bike.Add<BikeController>();
        forms[3].Add<Helicoptercontroler>();
        forms[4].Add<PlaneControler>();
        // The pattern matches non-null values, so a form without a motor gets no speaker.
        for (int i = 0; i < forms.Count; i++)
            if (PlayerForms.All[i].Motor is { } motor) AddMotorSound(w, forms[i], motor);
        var robotAudio = robot.Add(new AudioSource { Volume = 0.1f });
        robot.Add(new JoyStickHandler { audio = robotAudio, footstepsound = SoundBank.Clip("footsteps") });
        // Both anchors are children of the robot and move with it, 2 and 4 units above its origin.
        // They reach the controller as playercams in this order, and the first is also given to
        // the intro.
        var followAnchor = w.Create("robot follow", robot);
        followAnchor.Transform.LocalPosition = new Vector3(0, 2, 0);
        var transformView = w.Create("transformation view", robot);
        transformView.Transform.LocalPosition = new Vector3(0, 4, 0);
        // Set here and not where the camera is made, because the bike did not exist yet.
        camera.Get<BikeCamera>()!.Target = bike.Transform;

        // The transformation robot and the burst are instantiated once and left inactive; the
        // controller receives these instances, not their templates.
        var animrobot = w.Instantiate(TransformationRobotModel.Template, PlayerStart, Quaternion.Identity);
        animrobot.Name = "Animrobot";
        animrobot.Add<Tranformationplayer>();
        animrobot.SetActive(false);
        var burst = w.Instantiate(TransformBurstModel.Template, PlayerStart, Quaternion.Identity);
        burst.SetActive(false);

        // The controls object: transformation, weapons, hits.
        var controls = w.Create("controls");
        controls.Tag = "controls";
        // The explosions of kills are heard from farther than other world sounds.
        var controlsAudio = controls.Add(new AudioSource { Near = ExplosionNear, Far = ExplosionFar });
        var hits = controls.Add(new RocketColisionChecker { bulletCarExplosion = ExplosionModel.Template, dummyCar = WreckModel.Template, explosionSound = SoundBank.Clip("explosion") });
        // The hit checker is added in the template's build callback, so it belongs to the rocket
        // itself, apart from the one on the controls object.
        var rocket = new Template(RocketModel.Name, root =>
        {
            RocketModel.Build(root);
            root.Add(new RocketColisionChecker { bulletCarExplosion = ExplosionModel.Template, dummyCar = WreckModel.Template, explosionSound = SoundBank.Clip("explosion") });
        });
        foreach (var form in forms)
        {
            // Every form model needs a child with this name; without it the next line fails on a
            // null reference. All nozzles share one rocket template and the controls' audio
            // source, so that source's near and far distances cover launches as well.
            var nozzle = form.FindChild("rocketnozzle")!;
            nozzle.Add(new Rocketbombing { bullet = rocket, muzzlePoint = nozzle.Transform, speed = RocketSpeed, rocketsound = SoundBank.Clip("rocket"), player = controlsAudio });
        }
        var controller = controls.Add(new RoboTransformControler
        {
            Animrobot = animrobot,
            players = forms,
            playercams = new() { followAnchor, transformView },
            transformeffects = new() { burst },
            audio = controlsAudio,
            transformsound = SoundBank.Clip("transform"),
        });
        var weapons = controls.Add(new WeaponController { images = Icons.Weapons.ToList() });
        _ = hits;

        // Weapon launchers and the robot's weapon models.
        string[] shots = { "mg", "rocketpod", "laser", "grenade", "plasma", "homing" };
        // The clips are passed as a plain list, so position alone ties a sound to a preset. The
        // order of names above must follow the order of the presets.
        var launchers = WeaponPresets.All(shots.Select(s => (AudioClip?)SoundBank.Clip(s)).ToList());
        for (int i = 0; i < launchers.Length; i++)
        {
            var launcher = w.Create("Weapon " + launchers[i].WeaponName);
            launcher.Add(launchers[i]);
            weapons.WeaponLists.Add(launcher);
        }
        weapons.roboweaponlist = RobotWeaponModels(w, robot);

        // HUD and mission dialogs.
        var hud = CityHud.Build(w, controller, weapons);
        // The HUD is built from the controller and the weapons, yet both also need HUD objects, so
        // these fields can be filled only now.
        controller.Mapplayer = hud.Minimap;
        controller.UnlockHeliplane_text = hud.UnlockMessage;
        controller.playercanvas = new() { hud.CarCanvas, hud.BikeCanvas };
        controller.flyuibtns = new() { hud.TakeOff, hud.Land };
        controller.p_joystick = hud.Joystick;
        controller.TotalCarstext = hud.Counter;
        controller.leveltext = hud.Level;
        controller.totalstatementtext = hud.Objective;
        weapons.weaponsbuttons = hud.WeaponSwitch;
        // The stick moves the robot along its local Z axis and turns it sideways. Its name is the
        // constant from JoyStickHandler, so the two stay in agreement if it changes.
        var stick = hud.Joystick.Add(new VirtualJoystick
        {
            JoystickName = JoyStickHandler.PlayerJoystick,
            Target = robot.Transform,
            VerticalAction = AxisAction.LocalTranslate,
            VerticalAxis = Axis.Z,
            VerticalSpeed = 20f,
            HorizontalAction = AxisAction.Rotate,
            HorizontalSpeed = 110f,
        });
        var bindings = controls.Add(new VehicleBindings { Stick = stick });
        bindings.Vehicles.AddRange(new ArcadeVehicle[] { carController, bikeController });
        hud.CarCanvas.Add(new DrivingCanvas { Car = carController });
        hud.BikeCanvas.Add(new DrivingCanvas { Bike = bikeController });
        var minimap = hud.Minimap.Add(new MinimapMap { Grid = layout.Grid, Size = new Vector2(210, 210) });
        hud.Minimap.Add(new MinimapColours { map = minimap });
        hud.Minimap.Add<MinimapCompass>();
        var grid = layout.Grid;
        // The limits reach half a road beyond the grid on each side. With an origin of 0, a size
        // of 400 and a half road of 8 they run from -8 to 408. The second component of these
        // vectors holds world Z, not height.
        controls.Add(new CityBounds
        {
            Min = new Vector2(grid.Origin.X - grid.HalfRoad, grid.Origin.Z - grid.HalfRoad),
            Max = new Vector2(grid.Origin.X + grid.SizeX + grid.HalfRoad, grid.Origin.Z + grid.SizeZ + grid.HalfRoad),
        });
        controls.Add(new StreetPlacement { Grid = grid });
        controls.Add(new PlayerHealth { maxHealth = 100, healthProgress = hud.Health });

        var ui = MissionUi.Build(w, camera, hud.GameControls, hud.CarCanvas, new MissionUiOptions { SortOrder = 20 });
        // Reads the timer back from the camera, so it must run after the timer was added there.
        BestRun.AddTo(w, controller, dialogs, camera.Get<TimeController>()!);
        var introObject = w.Create("Intro");
        if (intro == CityIntro.Direct) ui.UseIntro(introObject.Add<Start_game>(), followAnchor.Transform);
        else
        {
            introObject.Add(new AudioSource());
            ui.UseIntro(introObject.Add(new startmission { btnsound = SoundBank.Clip("click") }), followAnchor);
            // The level index counts from zero: index 0 is shown as "Mission 1". A null hit target
            // selects the open-ended wording.
            int level = GlobalScripts.Of(w).CurrLevelIndex;
            ui.statementtxt.Text = MissionTable.HitTarget(level) is int target
                ? $"Mission {level + 1}: destroy {target} traffic cars before the clock runs out."
                : $"Mission {level + 1}: destroy as many traffic cars as you can.";
        }
        // Hides the game controls for either intro, after everything that refers to them has been
        // wired.
        hud.GameControls.SetActive(false);

        // Traffic that comes back after it is destroyed.
        var traffic = w.Create("Traffic");
        // The player is supplied as a function, so each call reads the controller's current form
        // and follows a transformation; it yields null while there is no current form.
        var trafficManager = traffic.Add(new TrafficManager
        {
            Grid = layout.Grid,
            Templates = layout.TrafficTemplates.ToList(),
            Count = TrafficCount,
            PlayerProvider = () => controller.current_obj?.Transform,
            ViewCamera = camera.Transform,
            HitSounds = new() { SoundBank.Clip("hit1"), SoundBank.Clip("hit2"), SoundBank.Clip("hit3") },
        });
        traffic.Add(new TrafficSound { traffic = trafficManager, clip = SoundBank.Clip("engine") });
        _ = dialogs;
    }

    private static void AddMotorSound(World w, SceneObject form, MotorSound motor)
    {
        // The speaker is a child object, which keeps the motor's looping source separate from any
        // source on the form itself, such as the robot's footsteps, while still moving with the
        // form.
        var speaker = w.Create("motor sound", form);
        var audio = speaker.Add(new AudioSource { Clip = SoundBank.Clip(motor.Clip), Loop = true, PlayOnCreate = true, Volume = motor.IdleVolume });
        speaker.Add(new EngineSound { motor = motor, audio = audio });
    }

    /// <summary>Forms that fly get a body: gravity brings them down after landing.</summary>
    private static void AddFlightBody(SceneObject form, Vector3 size, Vector3 center)
    {
        // Frozen rotation keeps collisions from tipping the form over, so turning is left to code
        // that sets the transform.
        form.Add(new RigidBody { UseGravity = true, FreezeRotation = true, Mass = 2f });
        form.Add(new BoxCollider { Size = size, Center = center });
    }

    /// <summary>The six weapon models on the robot's right arm; only the selected one shows.</summary>
    private static List<SceneObject> RobotWeaponModels(World w, SceneObject robot)
    {
        // Falls back to the robot's root if the arm is not found, so the models are still created
        // but no longer follow the arm.
        var arm = robot.FindDescendant(RobotModel.ArmRight) ?? robot;
        // Rows follow the order of the weapon sounds in Build: machine-gun entry "mg" first,
        // "homing" last. A weapon added in one place needs its row at the same index in the other.
        var looks = new (Vector3 Size, Color Color)[]
        {
            (new(0.25f, 0.25f, 1.4f), new Color(0.2f, 0.2f, 0.22f)),
            (new(0.6f, 0.5f, 0.9f), new Color(0.7f, 0.15f, 0.1f)),
            (new(0.2f, 0.2f, 1.6f), new Color(0.3f, 0.8f, 1f)),
            (new(0.45f, 0.45f, 0.9f), new Color(0.3f, 0.4f, 0.2f)),
            (new(0.5f, 0.5f, 1.1f), new Color(0.6f, 0.3f, 0.9f)),
            (new(0.55f, 0.4f, 1.2f), new Color(0.9f, 0.7f, 0.1f)),
        };
        var list = new List<SceneObject>();
        for (int i = 0; i < looks.Length; i++)
        {
            var model = w.Create("weapon model " + i, arm);
            model.Transform.LocalPosition = new Vector3(0, -0.9f, 0.5f);
            // Indexes 2 and 4, in line with "laser" and "plasma" in the sound list, glow at 0.5;
            // the rest have no emission.
            model.Add(new MeshRenderer
            {
                Mesh = new MeshBuilder().Box(Vector3.Zero, looks[i].Size, looks[i].Color).Build("weapon model " + i),
                Emission = i == 2 || i == 4 ? 0.5f : 0f,
            });
            // Leaves the first model showing at the start; the returned list gives the weapon
            // controller the hidden ones too.
            if (i != 0) model.SetActive(false);
            list.Add(model);
        }
        return list;
    }
}
