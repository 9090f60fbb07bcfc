using System.Numerics;
using Shiftbot.Engine;
using static Shiftbot.Game.Art.UiKit;

namespace Shiftbot.Game.Settings;

/// <summary>Where the settings panel is reached from: the main menu and the in-level pause panel.</summary>
public static class SettingsEntry
{
    /// <summary>
    /// Adds the settings panel to the main menu's canvas and a "Settings" button under the menu's
    /// buttons; also loads the settings and installs the fullscreen key.
    /// </summary>
    public static UiButton AddToMainMenu(World w, SceneObject canvas)
    {
        _ = GameSettings.Of(w);
        FullscreenKey.Install(w);
        var column = canvas.FindChild("Buttons") ?? canvas;
        var binding = ControlBindings.Settings;
        var button = Button(w, "Settings", column, TopLeft, new Vector2(0, 360), new Vector2(360, 56), "Settings",
            null, binding.Key, binding.Pad, binding.KeyHint, PanelLight);
        button.SceneObject.Add(new BoundButton { Action = binding });
        var panel = SettingsPanel.Build(w, canvas).Get<ModalPanel>()!;
        button.AddListener(panel.OpenWithClick);
        return button;
    }

    /// <summary>Adds the settings panel to a mission's UI canvas, opened by the pause panel's button.</summary>
    public static ModalPanel AddToPausePanel(World w, SceneObject missionCanvas, UiButton settingsButton)
    {
        _ = GameSettings.Of(w);
        var panel = SettingsPanel.Build(w, missionCanvas).Get<ModalPanel>()!;
        settingsButton.AddListener(panel.OpenWithClick);
        return panel;
    }
}
