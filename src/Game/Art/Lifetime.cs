using Shiftbot.Engine;

namespace Shiftbot.Game.Art;

/// <summary>
/// Ends its object a set time after it was shown, so run-time copies (rockets, explosions, bursts)
/// never pile up: a pooled copy goes back to its pool, any other object is destroyed.
/// </summary>
public sealed class Lifetime : Component
{
    public float Seconds { get; set; } = 3f;

    protected override void OnShown() => World.Release(SceneObject, Seconds);
}
