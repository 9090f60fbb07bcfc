using Shiftbot.Engine;
using Shiftbot.Game.Settings;

namespace Shiftbot.Game.Hud;

/// <summary>
/// Decides whether the on-screen stick and pedals are drawn, by the player's setting: always, never,
/// or (auto) from the moment the mouse or a touch presses where they stand until a key, a gamepad
/// button or a pad stick is used again. The stick and the driving canvases read <see cref="Shown"/>.
/// </summary>
public sealed class TouchControlsShown : Component
{
    /// <summary>The places where the stick and the pedals stand (laid out even while hidden).</summary>
    public List<SceneObject> areas = new();

    private bool _touched;

    public bool Shown => GameSettings.Of(World).TouchControls switch
    {
        TouchControlsMode.Always => true,
        TouchControlsMode.Never => false,
        _ => _touched,
    };

    protected override void OnUpdate()
    {
        var input = World.Input;
        if (!input.LastUsedPointer) _touched = false;
        else if (input.PointerWentDown && Over(input.PointerPosition)) _touched = true;
    }

    private bool Over(System.Numerics.Vector2 point)
    {
        foreach (var area in areas)
            if (area.Get<RectTransform>() is { } rt && World.Ui.ScreenRect(rt).Contains(point)) return true;
        return false;
    }
}
