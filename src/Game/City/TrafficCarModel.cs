using System.Numerics;
using Shiftbot.Engine;

using Shiftbot.Game.Art;

namespace Shiftbot.Game.City;

/// <summary>
/// The traffic cars: three body types in several paints. Each copy is tagged "TrafficCar",
/// carries a box collider the size of its body, and rolls its wheels as it moves.
/// </summary>
public static class TrafficCarModel
{
    public const string Tag = "TrafficCar";

    private static readonly (CarBodyType Type, int Paint)[] Variants =
    {
        (CarBodyType.Sedan, 0), (CarBodyType.Sedan, 1), (CarBodyType.Sedan, 2), (CarBodyType.Sedan, 5), (CarBodyType.Sedan, 6),
        (CarBodyType.Hatchback, 3), (CarBodyType.Hatchback, 4), (CarBodyType.Hatchback, 7), (CarBodyType.Hatchback, 1),
        (CarBodyType.Van, 2), (CarBodyType.Van, 5), (CarBodyType.Van, 0),
    };

    private static readonly Lazy<Mesh>[] Shells = Variants.Select(v => new Lazy<Mesh>(() =>
        ModelKit.Mesh($"traffic {v.Type} {Palette.CarPaintNames[v.Paint]}", b => CarBody.Of(v.Type).Shell(b, Palette.CarPaints[v.Paint])))).ToArray();

    private static readonly Lazy<Mesh>[] FarShells = Variants.Select(v => new Lazy<Mesh>(() =>
        ModelKit.Mesh($"traffic {v.Type} {Palette.CarPaintNames[v.Paint]} far", b => CarBody.Of(v.Type).FarShell(b, Palette.CarPaints[v.Paint])))).ToArray();

    private static readonly Lazy<Mesh>[] FarAxles = Enum.GetValues<CarBodyType>().Select(t => new Lazy<Mesh>(() =>
        ModelKit.Mesh($"{t} axle far", b => CarBody.Of(t).FarAxle(b)))).ToArray();

    /// <summary>
    /// Where a traffic car changes to its coarse model: a wheel is then about 4 pixels across at 1280×720,
    /// where eight sides and fourteen look alike and the spokes and side trims are under a pixel wide.
    /// </summary>
    public const float DetailDistance = 60f;

    private static readonly Lazy<Mesh>[] LampMeshes = Enum.GetValues<CarBodyType>().Select(t => new Lazy<Mesh>(() =>
        ModelKit.Mesh($"{t} lamps", b => CarBody.Of(t).Lamps(b)))).ToArray();

    private static readonly Lazy<Mesh>[] AxleMeshes = Enum.GetValues<CarBodyType>().Select(t => new Lazy<Mesh>(() =>
        ModelKit.Mesh($"{t} axle", b => CarBody.Of(t).Axle(b)))).ToArray();

    /// <summary>Every traffic car variant, for the traffic manager to pick from.</summary>
    public static IReadOnlyList<Template> Templates { get; } = Variants
        .Select((v, i) => new Template($"trafficcar_{v.Type.ToString().ToLowerInvariant()}_{Palette.CarPaintNames[v.Paint]}", root => Build(root, i)))
        .ToArray();

    private static void Build(SceneObject root, int variant)
    {
        var (type, _) = Variants[variant];
        var body = CarBody.Of(type);
        root.Tag = Tag;
        var shell = ModelKit.Part(root, "body", Vector3.Zero, Shells[variant].Value);
        body.Rig(root, LampMeshes[(int)type].Value, AxleMeshes[(int)type].Value);
        ModelKit.FarDetail(shell, FarShells[variant].Value, DetailDistance);
        foreach (var axle in root.Children)
            if (axle.Name.StartsWith("axle_", StringComparison.Ordinal)) ModelKit.FarDetail(axle, FarAxles[(int)type].Value, DetailDistance);
    }

    internal static Mesh LampsOf(CarBodyType type) => LampMeshes[(int)type].Value;
    internal static Mesh AxleOf(CarBodyType type) => AxleMeshes[(int)type].Value;
}
