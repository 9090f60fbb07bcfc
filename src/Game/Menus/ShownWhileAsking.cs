using Shiftbot.Engine;

namespace Shiftbot.Game.Menus;

/// <summary>
/// Keeps the consent screen's privacy button to the consent question: while the splash is up (with its
/// banner, before the main menu and its own privacy button) the button stays hidden. It looks after
/// every frame's start-up, so the consent screen has already chosen its path.
/// </summary>
public sealed class ShownWhileAsking : Component
{
    public SceneObject? splash;
    public SceneObject? view;

    protected override void OnLateUpdate()
    {
        if (splash is { ActiveSelf: true } && view is not { ActiveSelf: true } && SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }
}
