using Shiftbot.Engine;

namespace Shiftbot.Game.Menus;

/// <summary>Shows its notice while the data folder refuses the progress, so the player knows before playing.</summary>
public sealed class SavingNotice : Component
{
    public const string Text = "Progress is not being saved";

    public SceneObject? notice;

    protected override void OnStart() => Show();

    protected override void OnUpdate() => Show();

    private void Show()
    {
        bool show = !World.Keys.Saving;
        if (notice != null && notice.ActiveSelf != show) notice.SetActive(show);
    }
}
