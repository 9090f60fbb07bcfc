using Shiftbot.Engine;

namespace Shiftbot.Game.Menus;

/// <summary>While its object is shown it owns the screen's input (the privacy view, the exit dialog), so the buttons behind it stay still.</summary>
public sealed class ModalWhileShown : Component
{
    protected override void OnShown() => World.Ui.Modal = SceneObject;

    protected override void OnHidden()
    {
        if (World.Ui.Modal == SceneObject) World.Ui.Modal = null;
    }
}
