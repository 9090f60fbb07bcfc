/*
 * Creates the canvas of a mission scene in code and wires it to the two controllers on the camera
 * object, which are found or added first because the buttons bind straight to their methods. The
 * HUD pieces and panels start inactive, and nothing in this builder shows them; that is left to
 * the controllers and the intros. Small helpers stack each panel from a frame, texts and a row or
 * column of buttons, while one dictionary collects the buttons under "panel/button" keys. Build
 * then hands the finished objects to the controllers' fields and returns them by role.
 */
using System.Numerics;
using PlexoAdSdk;
using Shiftbot.Engine;
using Shiftbot.Game.Art;
using Shiftbot.Game.Settings;

namespace Shiftbot.Game.Mission;

/// <summary>Settings of the mission UI that differ between scenes.</summary>
public sealed record MissionUiOptions
{
    /// <summary>Scene index of the banner and full-screen advertisement of the outcome panels; null for none.</summary>
    public int? PanelAdsIndex { get; init; }

    /// <summary>Scene index of the banner shown again when an outcome panel goes.</summary>
    public int SmartBannerIndex { get; init; }

    /// <summary>Sort order of the mission canvas (the advertisements draw above it).</summary>
    public int SortOrder { get; init; } = 10;
}

/// <summary>
/// Builds the in-level UI of a mission scene: the HUD timer and pause button, the pause, outcome
/// and offer panels, and the objective panel, and binds them to the dialog controller and the
/// countdown on the camera object.
/// </summary>
public static class MissionUi
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color PanelColor = new(0.07f, 0.08f, 0.1f, 0.94f);
    /// <summary>
    /// Fills the main button of each panel and also serves as border and title colour for the
    /// pause, nitro, directions and objective panels, so a change here shows in both places.
    /// </summary>
    private static readonly Color PrimaryColor = Color.FromHex("#f08c00");
    private static readonly Color SecondaryColor = Color.FromHex("#495057");
    private static readonly Color AccentGood = Color.FromHex("#51cf66");
    private static readonly Color AccentBad = Color.FromHex("#ff6b6b");

    /// <summary>
    /// Meant to run once per scene: each call creates a new "Mission UI" root and adds listeners to
    /// new buttons, then points the controllers' fields at the new objects. The options may be left
    /// out, which gives sort order 10 and no panel advertisements.
    /// </summary>
    public static MissionUiObjects Build(World world, SceneObject camera, SceneObject? gameControls = null,
        SceneObject? vehicleCanvas = null, MissionUiOptions? options = null)
    {
        options ??= new MissionUiOptions();
        // A dialog controller already on the camera is reused, so the button listeners and the
        // fields set below belong to the same instance that other code gets from the camera.
        var dialogs = camera.Get<GameDialogs_220_update>() ?? camera.Add(new GameDialogs_220_update());
        var timer = camera.Get<TimeController>();
        // A clock added here is switched off so that time does not run during the intro;
        // MissionCamera.HandOverToPlay enables it. A clock that was already on the camera keeps
        // whatever state it had.
        if (timer == null)
        {
            timer = camera.Add(new TimeController());
            timer.Enabled = false;
        }

        var root = world.Create("Mission UI");
        root.Add(new Canvas { SortOrder = options.SortOrder });
        root.Add(RectTransform.Stretch());
        var buttons = new Dictionary<string, UiButton>(StringComparer.Ordinal);

        // HUD: the countdown and the pause button, hidden until the intro hands over to play.
        var timebg = Hidden(world, "timebg", root);
        timebg.Add(RectTransform.At(new Vector2(0.5f, 0f), new Vector2(0, 12), new Vector2(220, 64)));
        timebg.Add(new UiImage { Color = new Color(0, 0, 0, 0.55f), Border = PrimaryColor });
        // The label is kept because the countdown writes to it through timer.timeTM; "00:00" is
        // only the text before the first write.
        var timeTM = Text(world, timebg, "timeTM", "00:00", 40, RectTransform.Stretch(), bold: true);
        // Kept as pictures by the renderer: the clock changes once a second, the button with its state.
        timebg.Add(new UiCache());

        var pauseButton = Hidden(world, "btn_Paused", root);
        pauseButton.Add(RectTransform.At(new Vector2(1f, 0f), new Vector2(-16, 16), new Vector2(72, 72)));
        pauseButton.Add(new UiImage { Color = SecondaryColor.WithAlpha(0.85f), Shape = ImageShape.Circle });
        var pauseUi = pauseButton.Add(new UiButton { HotKey = ControlBindings.Pause.Key, PadButton = ControlBindings.Pause.Pad, KeyHint = ControlBindings.Pause.KeyHint });
        pauseButton.Add(new BoundButton { Action = ControlBindings.Pause });
        pauseButton.Add(new UiCache());
        // Pausing goes through the clock, whereas the buttons on the pause panel call the dialog
        // controller.
        pauseUi.AddListener(timer.Pasue);
        Text(world, pauseButton, "Label", "II", 34, RectTransform.Stretch(), bold: true);
        buttons["btn_Paused"] = pauseUi;

        // Panels
        var paused = Panel(world, root, "paused", "Paused", null, new Vector2(560, 548), PrimaryColor);
        // Settings gets no click action here because its button is passed to
        // SettingsEntry.AddToPausePanel further down. Four buttons make the column 336 high, so
        // from its offset of 120 it ends at 456 inside the 548 high panel.
        Column(world, paused, buttons,
            ("Resume", "Resume", ControlBindings.Confirm, true, dialogs.Btn_Resume),
            ("Restart", "Restart", ControlBindings.Restart, false, dialogs.Btn_Restart),
            ("MainMenu", "Main Menu", ControlBindings.PauseMainMenu, false, dialogs.Btn_Main),
            ("Settings", "Settings", ControlBindings.Settings, false, null));

        // Gives Resume a second binding beside Confirm. The lookup throws if the column has not
        // been built yet or the button is renamed, so it must follow the call above.
        buttons["paused/Resume"].SceneObject.Add(new SecondHotKey { Action = ControlBindings.PauseResume });

        // Not made by OutcomePanel, since it has a third button and a line for the recorded time.
        // That line starts at 200, just under the body text, which spans 116 to 196.
        var success = Panel(world, root, "success", "Mission Complete", "All targets destroyed.", new Vector2(720, 460), AccentGood);
        var finalTime = Text(world, success, "finalTime", "Time recorded: 0 Sec", 30,
            RectTransform.At(new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(640, 44), new Vector2(0.5f, 0f)));
        Row(world, success, buttons,
            ("MainMenu", "Main Menu", ControlBindings.OutcomeMainMenu, false, dialogs.Btn_Main),
            ("Restart", "Restart", ControlBindings.Restart, false, dialogs.Btn_Restart),
            ("Next", "Next", ControlBindings.Confirm, true, dialogs.Btn_Next));

        // On the three losing panels Restart takes the Confirm binding, while on the success panel
        // Confirm belongs to Next and Restart has its own.
        var failed = OutcomePanel(world, root, buttons, dialogs, "failed", "Mission Failed", "The targets got away.");
        var timesup = OutcomePanel(world, root, buttons, dialogs, "timesup", "Time's Up", "The clock ran out before the job was done.");
        var gameover = OutcomePanel(world, root, buttons, dialogs, "gameover", "Game Over", "Your robot is out of action.");

        // Accepting here and on the nitro panel runs the same GameResume; only the refusals
        // differ, cross for health and Nitrocross for nitro.
        var health = Panel(world, root, "DiagetHealth", "Low Health", "Repair your robot and keep going?", new Vector2(640, 400), AccentBad);
        Row(world, health, buttons,
            ("NoThanks", "No Thanks", ControlBindings.Decline, false, dialogs.cross),
            ("GetHealth", "Get Health", ControlBindings.Confirm, true, dialogs.GameResume));

        var nitros = Panel(world, root, "GetMoreNitros", "Out of Nitro", "Refill the nitro tank and boost on?", new Vector2(640, 400), PrimaryColor);
        Row(world, nitros, buttons,
            ("NoThanks", "No Thanks", ControlBindings.Decline, false, dialogs.Nitrocross),
            ("GetNitros", "Get Nitros", ControlBindings.Confirm, true, dialogs.GameResume));

        var directions = Panel(world, root, "DirectionPanal", "How to Play",
            "Drive or fly with the stick, shift forms with the form buttons and fire at the traffic cars before the clock runs out.",
            new Vector2(720, 420), PrimaryColor);
        Row(world, directions, buttons, ("Continue", "Continue", ControlBindings.Confirm, true, dialogs.PlayGame));

        // Has no fixed body, as the statement label takes that space. It starts empty and is
        // handed to a Start_game intro by MissionUiObjects.UseIntro.
        var mission = Panel(world, root, "DialogMission", "Mission", null, new Vector2(720, 400), PrimaryColor);
        var statement = Text(world, mission, "statementtxt", "", 30,
            RectTransform.At(new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(640, 110), new Vector2(0.5f, 0f)), wrap: true);
        // Start has no action yet: whichever UseIntro overload is called adds the intro's own
        // handler to it.
        Row(world, mission, buttons, ("btn_Start", "Start", ControlBindings.Confirm, true, null));
        // Relies on Row naming its container "Buttons". If either name changes, this yields null
        // and the failure appears only later, when UseIntro reads the button.
        var start = mission.FindChild("Buttons/btn_Start")!;

        // Built after the panels so it draws above the pause panel that opens it.
        SettingsEntry.AddToPausePanel(world, root, buttons["paused/Settings"]);

        // Tests for null rather than zero, so index 0 still counts as a set value. Only the four
        // panels that end a mission carry advertisements, not the pause or offer panels.
        if (options.PanelAdsIndex is { } adsIndex)
        {
            foreach (var panel in new[] { success, failed, timesup, gameover })
                panel.Add(new PanelAds { PanelAdsIndex = adsIndex, SmartBannerIndex = options.SmartBannerIndex });
        }

        // The listeners above were bound before these fields were filled, which works because they
        // hold the controller itself and read its fields only when clicked. A new panel must be
        // assigned here as well as returned below.
        dialogs.GameControls = gameControls;
        dialogs.vehiclecanvas = vehicleCanvas;
        dialogs.btn_Paused = pauseButton;
        dialogs.timebg = timebg;
        dialogs.paused = paused;
        dialogs.success = success;
        dialogs.failed = failed;
        dialogs.timesup = timesup;
        dialogs.gameover = gameover;
        dialogs.DiagetHealth = health;
        dialogs.GetMoreNitros = nitros;
        dialogs.DirectionPanal = directions;
        dialogs.DialogMission = mission;
        dialogs.finalTime = finalTime;
        timer.timeTM = timeTM;
        timer.buttonPaused = pauseButton;
        timer.GameControls = gameControls;

        return new MissionUiObjects
        {
            Root = root,
            timebg = timebg,
            timeTM = timeTM,
            btn_Paused = pauseButton,
            paused = paused,
            success = success,
            failed = failed,
            timesup = timesup,
            gameover = gameover,
            DiagetHealth = health,
            GetMoreNitros = nitros,
            DirectionPanal = directions,
            DialogMission = mission,
            statementtxt = statement,
            btn_Start = start,
            finalTime = finalTime,
        }.WithButtons(buttons);
    }

    /// <summary>
    /// Buttons has no setter, so the entries are copied into the dictionary the result already
    /// owns.
    /// </summary>
    private static MissionUiObjects WithButtons(this MissionUiObjects ui, Dictionary<string, UiButton> buttons)
    {
        foreach (var (k, v) in buttons) ui.Buttons[k] = v;
        return ui;
    }

    private static SceneObject OutcomePanel(World world, SceneObject root, Dictionary<string, UiButton> buttons,
        GameDialogs_220_update dialogs, string name, string title, string body)
    {
        var panel = Panel(world, root, name, title, body, new Vector2(640, 400), AccentBad);
        Row(world, panel, buttons,
            ("MainMenu", "Main Menu", ControlBindings.OutcomeMainMenu, false, dialogs.Btn_Main),
            ("Restart", "Restart", ControlBindings.Confirm, true, dialogs.Btn_Restart));
        return panel;
    }

    // Created hidden, before any component is added, so nothing on it wakes up at build time.
    private static SceneObject Hidden(World world, string name, SceneObject parent)
    {
        var obj = world.Create(name, parent);
        obj.SetActive(false);
        return obj;
    }

    /// <summary>
    /// Text widths follow the panel: a width of 640 gives a title of 600 and a body of 560. A null
    /// body creates no label, leaving the space to the caller.
    /// </summary>
    private static SceneObject Panel(World world, SceneObject root, string name, string title, string? body, Vector2 size, Color accent)
    {
        var panel = Hidden(world, name, root);
        panel.Add(RectTransform.At(Centre, UiKit.AboveBanner, size));
        panel.Add(new UiImage { Color = PanelColor, Border = accent });
        panel.Add(new UiCache());
        panel.Add(new UiNavigation());
        Text(world, panel, "Title", title, 60,
            RectTransform.At(new Vector2(0.5f, 0f), new Vector2(0, 28), new Vector2(size.X - 40, 76), new Vector2(0.5f, 0f)), bold: true, color: accent);
        if (body != null)
        {
            Text(world, panel, "Body", body, 26,
                RectTransform.At(new Vector2(0.5f, 0f), new Vector2(0, 116), new Vector2(size.X - 80, 80), new Vector2(0.5f, 0f)), wrap: true);
        }
        return panel;
    }

    /// <summary>
    /// Returns the text component rather than its object, so callers can keep it for later writes.
    /// A null colour means white.
    /// </summary>
    private static UiText Text(World world, SceneObject parent, string name, string text, float size, RectTransform rect,
        bool bold = false, bool wrap = false, Color? color = null)
    {
        var obj = world.Create(name, parent);
        obj.Add(rect);
        return obj.Add(new UiText { Text = text, FontSize = size, Bold = bold, Wrap = wrap, Color = color ?? Color.White });
    }

    /// <summary>
    /// Each button is 180 wide on a step of 200, so the last gap is taken off the total: two
    /// buttons need 380, three need 580. Keys use the panel's object name, and a repeated name on
    /// one panel would replace the earlier entry.
    /// </summary>
    private static void Row(World world, SceneObject panel, Dictionary<string, UiButton> buttons,
        params (string Name, string Label, ControlBinding Binding, bool Primary, Action? OnClick)[] items)
    {
        var row = world.Create("Buttons", panel);
        row.Add(RectTransform.At(new Vector2(0.5f, 1f), new Vector2(0, -32), new Vector2(items.Length * 200 - 20, 72)));
        for (int i = 0; i < items.Length; i++)
        {
            var rect = RectTransform.At(new Vector2(0f, 0.5f), new Vector2(i * 200, 0), new Vector2(180, 72), new Vector2(0f, 0.5f));
            buttons[panel.Name + "/" + items[i].Name] = Button(world, row, items[i], rect);
        }
    }

    private static void Column(World world, SceneObject panel, Dictionary<string, UiButton> buttons,
        params (string Name, string Label, ControlBinding Binding, bool Primary, Action? OnClick)[] items)
    {
        var column = world.Create("Buttons", panel);
        // Same sum as in the row, with a step of 88 and a height of 72, hence the 16 taken off:
        // for four buttons the last starts at 264 and ends at 336.
        column.Add(RectTransform.At(new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(300, items.Length * 88 - 16), new Vector2(0.5f, 0f)));
        for (int i = 0; i < items.Length; i++)
        {
            var rect = RectTransform.At(new Vector2(0.5f, 0f), new Vector2(0, i * 88), new Vector2(300, 72), new Vector2(0.5f, 0f));
            buttons[panel.Name + "/" + items[i].Name] = Button(world, column, items[i], rect);
        }
    }

    private static UiButton Button(World world, SceneObject parent,
        (string Name, string Label, ControlBinding Binding, bool Primary, Action? OnClick) item, RectTransform rect)
    {
        var obj = world.Create(item.Name, parent);
        obj.Add(rect);
        obj.Add(new UiImage { Color = item.Primary ? PrimaryColor : SecondaryColor });
        var button = obj.Add(new UiButton { HotKey = item.Binding.Key, PadButton = item.Binding.Pad, KeyHint = item.Binding.KeyHint });
        obj.Add(new BoundButton { Action = item.Binding });
        // Without an action the button is still created and registered, ready for a listener added
        // later.
        if (item.OnClick != null) button.AddListener(item.OnClick);
        Text(world, obj, "Label", item.Label, 28, RectTransform.Stretch(), bold: true);
        return button;
    }
}
