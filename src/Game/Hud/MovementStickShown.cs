using Shiftbot.Engine;
using Shiftbot.Game.Mission;
using Shiftbot.Kits.Joystick;

namespace Shiftbot.Game.Hud;

/// <summary>
/// Takes the movement stick off the screen while the pause panel or an outcome panel is up and
/// brings it back when play resumes. It hides the stick's holder, so the transformation
/// controller's own showing and hiding of the stick is kept underneath. While the touch controls
/// are not shown the stick stays at work (the movement keys push it) but is not drawn.
/// </summary>
public sealed class MovementStickShown : Component
{
    public SceneObject? holder;
    public TouchControlsShown? touch;
    public VirtualJoystick? stick;

    private GameDialogs_220_update? _dialogs;

    protected override void OnLateUpdate()
    {
        if (holder == null) return;
        if (_dialogs == null || _dialogs.IsDestroyed) _dialogs = MissionCamera.Of(World).Get<GameDialogs_220_update>();
        holder.SetActive(_dialogs == null || !_dialogs.PanelUp);
        stick ??= holder.GetInChildren<VirtualJoystick>(includeHidden: true);
        bool drawn = touch == null || touch.Shown;
        if (stick?.BaseImage is { } b) b.Enabled = drawn;
        if (stick?.KnobImage is { } k) k.Enabled = drawn;
    }
}
