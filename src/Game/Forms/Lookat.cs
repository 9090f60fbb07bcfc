/*
 * Turns its object toward the player on each update, keeping the last rotation once the player is
 * gone.
 */
using Shiftbot.Engine;

namespace Shiftbot.Game.Forms;

/// <summary>Keeps its object facing the player.</summary>
public sealed class Lookat : Component
{
    public SceneObject? player;

    protected override void OnUpdate()
    {
        if (player == null || player.IsDestroyed) return;
        Transform.LookAt(player.Transform);
    }
}
