using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Art;
using Shiftbot.Game.Forms;
using Shiftbot.Game.Settings;
using static Shiftbot.Game.Art.UiKit;

namespace Shiftbot.Game.Hud;

/// <summary>The objects of a city's HUD that the mission components are wired to.</summary>
public sealed class CityHudParts
{
    public SceneObject Canvas = null!;
    public SceneObject GameControls = null!;
    public UiText Level = null!;
    public UiText Objective = null!;
    public UiText Counter = null!;
    public UiImage Health = null!;
    public SceneObject Joystick = null!;
    public SceneObject CarCanvas = null!;
    public SceneObject BikeCanvas = null!;
    public SceneObject TakeOff = null!;
    public SceneObject Land = null!;
    public SceneObject WeaponSwitch = null!;
    public SceneObject Minimap = null!;
    public SceneObject UnlockMessage = null!;
}

/// <summary>
/// Builds a city's HUD: mission info, health, minimap, joystick, form buttons (1–5),
/// rocket (F), weapon fire held (Space), weapon switch (Q), take-off and landing (E).
/// </summary>
public static class CityHud
{
    public static CityHudParts Build(World w, RoboTransformControler robot, WeaponController weapons)
    {
        var hud = new CityHudParts { Canvas = Canvas(w, "HUD", 10) };
        var canvas = hud.Canvas;

        // Mission info, top left.
        var info = Card(w, "MissionInfo", canvas, TopLeft, new Vector2(20, 20), new Vector2(340, 116), Glass);
        hud.Level = Label(w, "LevelLabel", info, TopLeft, new Vector2(18, 10), new Vector2(200, 34), "Level 1", 28, Accent, TextAlign.Left, bold: true);
        hud.Objective = Label(w, "Objective", info, TopLeft, new Vector2(18, 44), new Vector2(310, 28), "", 22, Text, TextAlign.Left);
        Image(w, "CounterIcon", info, TopLeft, new Vector2(16, 76), new Vector2(32, 32), Icons.Car, Text);
        hud.Counter = Label(w, "HitCounter", info, TopLeft, new Vector2(56, 74), new Vector2(200, 36), "0/0", 30, Text, TextAlign.Left, bold: true);
        info.Add(new UiCache());
        var healthTrack = Card(w, "HealthTrack", canvas, TopLeft, new Vector2(20, 144), new Vector2(340, 14), new Color(1, 1, 1, 0.15f));
        healthTrack.Add(new UiCache());
        var healthBar = w.Create("HealthBar", healthTrack);
        healthBar.Add(RectTransform.Stretch(2));
        hud.Health = healthBar.Add(new UiImage { Color = Good, Shape = ImageShape.Rounded, FillMethod = FillMethod.Horizontal, RaycastTarget = false });

        // The timer and the pause button belong to the mission UI; the minimap sits under them.
        hud.Minimap = Box(w, "Minimap", canvas, TopRight, new Vector2(-20, 100), new Vector2(210, 210));

        // The message shown when the helicopter or plane is not open yet.
        hud.UnlockMessage = Card(w, "UnlockHeliplane", canvas, Center, new Vector2(0, -150), new Vector2(620, 70), new Color(0.5f, 0.08f, 0.1f, 0.9f));
        Label(w, "UnlockText", hud.UnlockMessage, Center, Vector2.Zero, new Vector2(600, 60), "Helicopter and plane unlock in Mode 2", 28, Text, bold: true);
        hud.UnlockMessage.SetActive(false);

        // The movement stick, bottom left (shown and hidden by the transformation controller), in a
        // holder that takes it off the screen under the pause and outcome panels.
        var stickHolder = w.Create("MovementStick", canvas);
        stickHolder.Add(RectTransform.Stretch());
        hud.Joystick = Box(w, "playerjoystick", stickHolder, BottomLeft, new Vector2(32, -36), new Vector2(210, 210));

        // Driving canvases (the car's and the bike's), bottom, shown for those forms.
        hud.CarCanvas = DrivingControls(w, "CarCanvas", canvas);
        hud.BikeCanvas = DrivingControls(w, "BikeCanvas", canvas);
        hud.CarCanvas.SetActive(false);
        hud.BikeCanvas.SetActive(false);

        // Controls hidden during transformations, pauses and outcomes.
        var controls = w.Create("GameControls", canvas);
        controls.Add(RectTransform.Stretch());
        hud.GameControls = controls;
        // The form buttons stand above the banner strip, the fire buttons beside it.
        for (int i = 0; i < PlayerForms.All.Count; i++)
        {
            string f = PlayerForms.All[i].Name;
            HotButton(w, "Form " + f, controls, Bottom, new Vector2((i - 2) * 84, -BannerStrip - HudBannerMargin + 12), 72, Icons.ForForm(f),
                () => robot.start_transformationto_Obj(f), ControlBindings.Form(f));
        }
        // The fire buttons end at least the margin right of the banner strip (it ends 276 units from the right edge).
        HotButton(w, "RocketFire", controls, BottomRight, new Vector2(-28, -30), 116, Icons.Rocket, robot.onfire, ControlBindings.Rocket, new Color(0.85f, 0.25f, 0.15f, 0.8f));
        var fire = HotButton(w, "WeaponFire", controls, BottomRight, new Vector2(-154, -30), 96, Icons.Weapons[0], null, ControlBindings.Weapon, new Color(0.9f, 0.55f, 0.1f, 0.8f));
        fire.PressChanged += weapons.onfireweapon;
        var change = HotButton(w, "WeaponSwitch", controls, BottomRight, new Vector2(-170, -150), 80, Icons.Weapons[0], weapons.changeweaponsystem, ControlBindings.SwitchWeapon);
        hud.WeaponSwitch = change.SceneObject.Children[0];
        hud.TakeOff = HotButton(w, "TakeOff", controls, BottomRight, new Vector2(-60, -176), 80, Icons.TakeOff, () => robot.onflymode(true), ControlBindings.TakeOffLand).SceneObject;
        hud.Land = HotButton(w, "Land", controls, BottomRight, new Vector2(-60, -176), 80, Icons.Land, () => robot.onflymode(false), ControlBindings.TakeOffLand).SceneObject;
        hud.Land.SetActive(false);
        FeedbackHud.Build(w, canvas, controls, robot, weapons, fire);
        var touch = canvas.Add(new TouchControlsShown
        {
            areas = { hud.Joystick, hud.CarCanvas.FindChild("Left")!, hud.CarCanvas.FindChild("Right")!,
            hud.CarCanvas.FindChild("Brake")!, hud.CarCanvas.FindChild("Accelerate")! }
        });
        canvas.Add(new MovementStickShown { holder = stickHolder, touch = touch });
        canvas.Add(new DrivingControlsShown { robot = robot, gameControls = controls, carCanvas = hud.CarCanvas, bikeCanvas = hud.BikeCanvas, touch = touch });
        AddHudScale(canvas, info, healthTrack, hud.Minimap, controls, hud.CarCanvas);
        return hud;
    }

    /// <summary>The HUD's scale setting, kept to what fits: every piece a player reads or presses in play.</summary>
    private static void AddHudScale(SceneObject canvas, SceneObject info, SceneObject health, SceneObject minimap, SceneObject controls, SceneObject driving)
    {
        var parts = new List<SceneObject> { info, health, minimap };
        parts.AddRange(controls.Children.Where(c => c.Get<UiButton>() != null && c.Name != "Land"));   // Land takes TakeOff's place
        parts.AddRange(driving.Children);
        canvas.Add(new HudScale { parts = parts });
    }

    private static UiButton HotButton(World w, string name, SceneObject parent, Vector2 anchor, Vector2 position, float size, Sprite icon,
        Action? onClick, ControlBinding binding, Color? color = null) =>
        Bound(IconButton(w, name, parent, anchor, position, size, icon, onClick, binding.Key, binding.Pad, binding.KeyHint, color), binding);

    private static UiButton Bound(UiButton button, ControlBinding binding)
    {
        button.SceneObject.Add(new BoundButton { Action = binding });
        // Its look changes only with its state, its icon and its key hint.
        button.SceneObject.Add(new UiCache());
        return button;
    }

    /// <summary>
    /// A driving canvas laid out clear of the weapon buttons: steering bottom left (where the stick
    /// sits for the other forms), the pedals above it. The driving kit binds the buttons by name.
    /// </summary>
    private static SceneObject DrivingControls(World w, string name, SceneObject canvas)
    {
        var root = w.Create(name, canvas);
        root.Add(RectTransform.Stretch());
        // Narrow enough to end the margin left of the banner strip (it starts 276 units from the left edge).
        Box(w, "Left", root, BottomLeft, new Vector2(32, -36), new Vector2(100, 120));
        Box(w, "Right", root, BottomLeft, new Vector2(142, -36), new Vector2(100, 120));
        Box(w, "Brake", root, BottomLeft, new Vector2(32, -186), new Vector2(100, 110));
        Box(w, "Accelerate", root, BottomLeft, new Vector2(142, -186), new Vector2(100, 150));
        return root;
    }
}
