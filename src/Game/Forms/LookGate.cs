using Shiftbot.Engine;
using Shiftbot.Game.Mission;

namespace Shiftbot.Game.Forms;

/// <summary>
/// Says whether the player may swing the follow camera now: not while the game is stopped, a
/// full-screen advertisement or a mission dialog is up, or a transformation holds the camera on
/// its viewpoint.
/// </summary>
public sealed class LookGate
{
    private RoboTransformControler? _controls;

    public bool Allows(World world, SmoothFollow follow)
    {
        if (world.Time.TimeScale <= 0f || world.Input.BlockedByModal) return false;
        if (_controls == null || _controls.IsDestroyed) _controls = world.FindWithTag("controls")?.Get<RoboTransformControler>();
        var c = _controls;
        if (c != null)
        {
            if (c.playercams.Count > 1 && follow.target == c.playercams[1].Transform) return false;
            if (c.Animrobot != null && c.Animrobot.ActiveInHierarchy) return false;
        }
        var d = follow.SceneObject.Get<GameDialogs_220_update>();
        return d == null || !AnyShown(d);
    }

    private static bool AnyShown(GameDialogs_220_update d) =>
        d.PanelUp || Shown(d.DirectionPanal) || Shown(d.DialogMission) || Shown(d.DiagetHealth) || Shown(d.GetMoreNitros);

    private static bool Shown(SceneObject? panel) => panel != null && panel.ActiveInHierarchy;
}
