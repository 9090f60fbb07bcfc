using Shiftbot.Engine;

namespace Shiftbot.Game.Menus;

/// <summary>
/// While its object is shown the listed objects are hidden, and shown again when it goes: the exit
/// dialog clears the rest of the menu column, beyond the buttons the menu itself hides.
/// </summary>
public sealed class HidesWhileShown : Component
{
    public List<SceneObject> others = new();

    protected override void OnShown() => Show(false);

    protected override void OnHidden() => Show(true);

    private void Show(bool shown)
    {
        foreach (var o in others) o.SetActive(shown);
    }
}
