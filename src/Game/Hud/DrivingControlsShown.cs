using Shiftbot.Engine;
using Shiftbot.Game.Forms;
namespace Shiftbot.Game.Hud;

/// <summary>
/// Keeps each driving canvas (pedals and steering) on screen exactly while its form is the one
/// being driven and the game controls are up: never in robot or flight form, during a
/// transformation, a pause or after an outcome.
/// </summary>
public sealed class DrivingControlsShown : Component
{
    public RoboTransformControler? robot;
    public SceneObject? gameControls;
    public SceneObject? carCanvas;
    public SceneObject? bikeCanvas;

    protected override void OnLateUpdate()
    {
        var form = robot?.current_obj;
        bool driving = form is { ActiveSelf: true } && gameControls is { ActiveSelf: true };
        carCanvas?.SetActive(driving && form!.Name == "car");
        bikeCanvas?.SetActive(driving && form!.Name == "bike");
    }
}
