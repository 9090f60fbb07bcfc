using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Art;
using static Shiftbot.Game.Art.Palette;

namespace Shiftbot.Game.Forms;

/// <summary>
/// The transformation burst: an expanding energy sphere with two spinning rings and a flash.
/// <see cref="Template"/> pulses for as long as it is shown (a prepared effect the transformation
/// shows and hides); <see cref="OneShotTemplate"/> plays one pulse and removes itself.
/// </summary>
public static class TransformBurstModel
{
    public const string Name = "transformburst";
    public const float Period = 1.5f;

    public static readonly Template Template = new(Name, root => Build(root, oneShot: false));
    public static readonly Template OneShotTemplate = new(Name, root => Build(root, oneShot: true));

    private static readonly Lazy<Mesh> SphereMesh = new(() => ModelKit.Mesh("burst sphere", b =>
    {
        b.Sphere(Vector3.Zero, 1f, HeroGlow, 8, 14);
    }));

    private static readonly Lazy<Mesh> RingMesh = new(() => ModelKit.Mesh("burst ring", b =>
        ModelKit.Ring(b, 0.86f, 1f, new Color(0.7f, 0.95f, 1f))));

    public static void Build(SceneObject root, bool oneShot)
    {
        var flash = ModelKit.Node(root, "flash", Vector3.Zero).Add(new Light
        {
            Kind = LightKind.Point,
            Color = HeroGlow,
            Intensity = 3f,
            Range = 28f,
        });
        root.Add(new BurstAnimation
        {
            Sphere = ModelKit.Glow(root, "sphere", Vector3.Zero, SphereMesh.Value, 0.9f).Get<MeshRenderer>(),
            RingA = ModelKit.Glow(root, "ring_a", Vector3.Zero, RingMesh.Value).Get<MeshRenderer>(),
            RingB = ModelKit.Glow(root, "ring_b", Vector3.Zero, RingMesh.Value).Get<MeshRenderer>(),
            Flash = flash,
            Period = Period,
        });
        if (oneShot) root.Add(new Lifetime { Seconds = Period });
    }
}
