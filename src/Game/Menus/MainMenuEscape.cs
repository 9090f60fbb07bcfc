using Shiftbot.Engine;
using Shiftbot.Game.Settings;

namespace Shiftbot.Game.Menus;

/// <summary>
/// The desktop's back keys on the main menu: Esc or pad B opens the exit dialog, and on the dialog
/// answers "Stay". The device's own back press is left to the screen, which does not handle it.
/// </summary>
public sealed class MainMenuEscape : Component
{
    public MainMenu_220new? menu;

    private bool _dialogWasOpen;

    protected override void OnUpdate()
    {
        var dialog = menu?.dialogexit;
        if (menu == null || dialog == null) return;
        var input = World.Input;
        bool open = dialog.ActiveSelf;
        // Another overlay (the privacy view, a full-screen advertisement) owns the keys.
        bool blocked = input.BlockedByModal && World.Ui.Modal != dialog;
        var back = GameSettings.Of(World).Controls[ControlBindings.Back].Input;
        if (!blocked && back.WentDown(input))
        {
            // The dialog's own Stay button may have taken pad B already in this frame.
            if (open) menu.ButtonNo();
            else if (!_dialogWasOpen) menu.Exit();
        }
        _dialogWasOpen = dialog.ActiveSelf;
    }
}
