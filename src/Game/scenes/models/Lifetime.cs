using Shiftbot.Engine;

namespace Shiftbot.Game.Scenes.Models;

/// <summary>Destroys its object a set time after it was made, so run-time copies (rockets, explosions, bursts) never pile up.</summary>
public sealed class Lifetime : Component
{
    public float Seconds { get; set; } = 3f;

    protected override void OnCreated() => World.Destroy(SceneObject, Seconds);
}
