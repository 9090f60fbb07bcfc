using Shiftbot.Engine;
using Shiftbot.Game.Forms;

namespace Shiftbot.Game.Hud;

/// <summary>
/// Keeps each driving canvas (pedals and steering) on screen exactly while its form is the one
/// being driven on the ground, the game controls are up and the touch controls are shown: never in
/// robot or flight form, while the car or bike flies (the stick takes their place), during a
/// transformation, a pause or after an outcome.
/// </summary>
public sealed class DrivingControlsShown : Component
{
    public RoboTransformControler? robot;
    public SceneObject? gameControls;
    public SceneObject? carCanvas;
    public SceneObject? bikeCanvas;
    public TouchControlsShown? touch;

    protected override void OnLateUpdate()
    {
        var form = robot?.current_obj;
        bool driving = form is { ActiveSelf: true } && gameControls is { ActiveSelf: true } && !RoboTransformControler.Of(World).flymode
            && (touch == null || touch.Shown);
        carCanvas?.SetActive(driving && form!.Name == "car");
        bikeCanvas?.SetActive(driving && form!.Name == "bike");
    }
}
