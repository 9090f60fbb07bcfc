using Shiftbot.Engine;

namespace Shiftbot.Game.Scenes.Menus;

/// <summary>While its object is shown it owns the menu's input, so the buttons behind the privacy view stay still.</summary>
public sealed class PrivacyModal : Component
{
    protected override void OnShown() => World.Ui.Modal = SceneObject;

    protected override void OnHidden()
    {
        if (World.Ui.Modal == SceneObject) World.Ui.Modal = null;
    }
}
