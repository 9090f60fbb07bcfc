/*
 * Assembles a police car from the sedan body that traffic cars also use, adding its own paint, a
 * light bar and a siren. Build calls Lens once per colour and hands the returned lights to
 * PoliceLights, which switches them on and off. Each lens carries a LightBarGlow that reads its
 * light's Enabled state, so the flashing reaches the lens without PoliceLights knowing about it.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Art;
using static Shiftbot.Game.Art.Palette;

namespace Shiftbot.Game.City;

/// <summary>
/// A police sedan with a roof light bar: a red and a blue point light whose lenses glow while the
/// light is on, flashed with the siren by <see cref="PoliceLights"/>.
/// </summary>
public static class PoliceCarModel
{
    public const string Name = "policecar";
    public const string RedLens = "lightbar_red", BlueLens = "lightbar_blue", RedLight = "light_red", BlueLight = "light_blue";

    private static readonly Color PoliceWhite = new(0.94f, 0.95f, 0.97f);
    private static readonly Color PoliceBlack = new(0.06f, 0.07f, 0.10f);
    private static readonly Color LensRed = new(1f, 0.12f, 0.1f);
    private static readonly Color LensBlue = new(0.15f, 0.35f, 1f);

    public static readonly Template Template = new(Name, Build);

    private static CarBody Body => CarBody.Sedan;

    /// <summary>
    /// Follows the wheel radius like the sill in ShellMesh, 1.16 above it, so paint and light bar
    /// move together if the wheels change.
    /// </summary>
    private static float RoofTop => Body.WheelRadius * 0.9f + 1.16f;

    private static readonly Lazy<Mesh> ShellMesh = new(() => ModelKit.Mesh("police shell", b =>
    {
        Body.Shell(b, PoliceWhite);
        float sill = Body.WheelRadius * 0.9f;
        // Slightly wider than the body, so the black panel stands 0.01 proud on each side instead
        // of sharing the door's surface.
        b.Box(new(0, sill + 0.3f, 0.15f), new(Body.Width + 0.02f, 0.42f, 1.8f), PoliceBlack);
        b.Box(new(0, sill + 0.63f, Body.Length / 2f - 0.6f), new(Body.Width - 0.08f, 0.07f, 1.2f), PoliceBlack);
        b.Box(new(0, RoofTop + 0.04f, -0.2f), new(1.3f, 0.08f, 0.34f), Trim);
    }));

    /// <summary>
    /// One white mesh serves both lenses; the red or blue comes from the renderer's colour.
    /// </summary>
    private static readonly Lazy<Mesh> LensMesh = new(() => ModelKit.Mesh("light bar lens", b =>
        b.Box(Vector3.Zero, new(0.58f, 0.14f, 0.3f), Color.White)));

    public static void Build(SceneObject root)
    {
        ModelKit.Part(root, "body", Vector3.Zero, ShellMesh.Value);
        Body.Rig(root, TrafficCarModel.LampsOf(CarBodyType.Sedan), TrafficCarModel.AxleOf(CarBodyType.Sedan));
        // The lens is 0.14 high, so its underside sits at RoofTop + 0.08, exactly on top of the
        // bar's base.
        float y = RoofTop + 0.15f;
        var red = Lens(root, RedLens, RedLight, new(-0.33f, y, -0.2f), LensRed, new Color(1f, 0.1f, 0.05f));
        var blue = Lens(root, BlueLens, BlueLight, new(0.33f, y, -0.2f), LensBlue, new Color(0.15f, 0.3f, 1f));

        var siren = root.Add(new AudioSource { Loop = true, Spatial = true });
        siren.Volume = 0.4f;
        // The siren and clips are set in the initialiser because PoliceLights reads them in
        // OnCreated; filled in later, they would miss that first Play.
        root.Add(new PoliceLights
        {
            policeAudioSource = siren,
            policeAudioClips = SirenSounds.All(),
            RedLights = new List<Light> { red },
            BlueLights = new List<Light> { blue },
        });
    }

    private static Light Lens(SceneObject root, string lensName, string lightName, Vector3 at, Color lensColor, Color lightColor)
    {
        var lens = ModelKit.Part(root, lensName, at, LensMesh.Value, 1f);
        var renderer = lens.Get<MeshRenderer>()!;
        renderer.Color = lensColor;
        var light = ModelKit.Node(root, lightName, at + new Vector3(0, 0.4f, 0)).Add(new Light
        {
            Kind = LightKind.Point,
            Color = lightColor,
            Intensity = 2.5f,
            Range = 16f,
        });
        lens.Add(new LightBarGlow { Source = light, Lens = renderer, OnColor = lensColor });
        return light;
    }
}
