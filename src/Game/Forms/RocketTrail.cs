using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Art;
using Shiftbot.Kits.Weapons;

namespace Shiftbot.Game.Forms;

/// <summary>
/// The streak of flame and smoke behind a flying rocket. It grows out of the launcher over the
/// first moments of flight (so it never pokes through the form that fired it) and starts again
/// each time a rocket is shown, so pooled rockets keep it.
/// </summary>
public static class RocketTrail
{
    public const float Length = 9f;
    public const float GrowSeconds = 0.1f;
    public const float BodyScale = 1.8f;

    private static readonly Quaternion Back = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

    private static readonly Lazy<Mesh> FlameMesh = new(() => ModelKit.Mesh("rocket trail flame", b =>
        b.Cone(new(0, 0, -Length * 0.2f), 0.2f, 0.04f, Length * 0.4f, new Color(1f, 0.75f, 0.3f), Back, 8)));

    private static readonly Lazy<Mesh> SmokeMesh = new(() => ModelKit.Mesh("rocket trail smoke", b =>
        b.Cone(new(0, 0, -Length * 0.5f), 0.3f, 0.08f, Length, new Color(0.75f, 0.72f, 0.7f), Back, 8)));

    /// <summary>Gives a rocket model its trail and a body big enough to follow in flight.</summary>
    public static void Attach(SceneObject rocket)
    {
        foreach (var part in new[] { "body", "exhaust" })
            if (rocket.FindChild(part) is { } p) p.Transform.LocalScale = new Vector3(BodyScale);
        var trail = ModelKit.Node(rocket, "trail", new Vector3(0, 0, -0.5f * BodyScale));
        ModelKit.Glow(trail, "flame", Vector3.Zero, FlameMesh.Value, emission: 1f);
        ModelKit.Glow(trail, "smoke", Vector3.Zero, SmokeMesh.Value, emission: 0.35f);
        trail.Add(new TrailGrowth { GrowSeconds = GrowSeconds });
    }
}
