using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.Menus;

/// <summary>The 3D backdrop behind the menus: a dusk sky, a camera, a stage floor and, on the main menu, a slowly turning plinth.</summary>
public static class MenuBackdrop
{
    /// <summary>Where the plinth stands; the main menu's camera frames it left of the screen's centre.</summary>
    public static readonly Vector3 PlinthPosition = new(-3, 0, 0);

    /// <summary>Height of the turning top above the floor (where a model's soles go).</summary>
    public const float TopHeight = 0.6f;

    /// <summary>Builds camera, lights, floor and plinth; returns the plinth's turning top, where a showcase model stands.</summary>
    public static SceneObject Build(World w, Color skyTop, Color skyHorizon)
    {
        Stage(w, skyTop, skyHorizon, new Vector3(-2.2f, 4.6f, -15), new Vector3(-2.4f, 2.6f, 0));

        var plinth = w.Create("plinth");
        plinth.Transform.Position = PlinthPosition;
        plinth.Add(new MeshRenderer
        {
            Mesh = new MeshBuilder()
                .Cylinder(new Vector3(0, 0.25f, 0), 2.4f, 0.5f, new Color(0.22f, 0.24f, 0.30f), segments: 40)
                .Cylinder(new Vector3(0, 0.55f, 0), 2.1f, 0.1f, new Color(0.85f, 0.42f, 0.10f), segments: 40)
                .Build("plinth"),
        });
        var top = w.Create("turntable", plinth);
        top.Transform.LocalPosition = new Vector3(0, TopHeight, 0);
        top.Add(new Turntable { DegreesPerSecond = 18 });
        var glow = w.Create("plinth light", plinth);
        glow.Transform.LocalPosition = new Vector3(2, 6, -4);
        glow.Add(new Light { Kind = LightKind.Point, Color = new Color(1f, 0.7f, 0.4f), Intensity = 1.6f, Range = 18 });
        return top;
    }

    /// <summary>The backdrop of the selection screens: sky, camera and floor only, so the cards stand on a quiet ground.</summary>
    public static void BuildQuiet(World w, Color skyTop, Color skyHorizon) =>
        Stage(w, skyTop, skyHorizon, new Vector3(0, 4.2f, -14), new Vector3(0, 2.2f, 0));

    private static void Stage(World w, Color skyTop, Color skyHorizon, Vector3 cameraAt, Vector3 lookAt)
    {
        w.Lighting.SkyTop = skyTop;
        w.Lighting.SkyHorizon = skyHorizon;
        w.Lighting.FogColor = skyHorizon;
        w.Lighting.FogStart = 60;
        w.Lighting.FogEnd = 260;
        w.Lighting.Ambient = new Color(0.42f, 0.40f, 0.48f);
        w.Lighting.SunDirection = Vector3.Normalize(new Vector3(-0.5f, -0.8f, 0.6f));

        var camera = w.Create("Main Camera");
        camera.Tag = "MainCamera";
        camera.Add(new Camera { FieldOfView = 40 });
        camera.Transform.Position = cameraAt;
        camera.Transform.LookAt(lookAt);

        var ground = w.Create("stage floor");
        ground.Add(new MeshRenderer
        {
            Mesh = new MeshBuilder().Box(Vector3.Zero, new Vector3(220, 0.2f, 220), new Color(0.16f, 0.17f, 0.21f)).Build("stage floor"),
            Static = true,
        });
    }
}

/// <summary>Turns its object about the vertical axis in unscaled time (so it turns on a paused menu too).</summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond = 20f;

    protected override void OnUpdate() => Transform.Rotate(new Vector3(0, DegreesPerSecond * Time.UnscaledDeltaTime, 0));
}
