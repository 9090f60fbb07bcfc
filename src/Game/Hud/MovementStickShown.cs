using Shiftbot.Engine;
using Shiftbot.Game.Mission;
namespace Shiftbot.Game.Hud;

/// <summary>
/// Takes the movement stick off the screen while the pause panel or an outcome panel is up and
/// brings it back when play resumes. It hides the stick's holder, so the transformation
/// controller's own showing and hiding of the stick is kept underneath.
/// </summary>
public sealed class MovementStickShown : Component
{
    public SceneObject? holder;

    private GameDialogs_220_update? _dialogs;

    protected override void OnLateUpdate()
    {
        if (holder == null) return;
        if (_dialogs == null || _dialogs.IsDestroyed) _dialogs = MissionCamera.Of(World).Get<GameDialogs_220_update>();
        bool shown = _dialogs == null || !_dialogs.PanelUp;
        holder.SetActive(shown);
    }
}
