using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.Scenes.Menus;

/// <summary>The 3D backdrop behind the menus: a dusk sky, a camera and a slowly turning plinth.</summary>
public static class MenuBackdrop
{
    /// <summary>Builds camera, lights and plinth; returns the plinth's turning top, where a showcase model stands.</summary>
    public static SceneObject Build(World w, Color skyTop, Color skyHorizon)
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
        camera.Transform.Position = new Vector3(-6, 4.2f, -14);
        camera.Transform.LookAt(new Vector3(-3.2f, 2.2f, 0));

        var ground = w.Create("stage floor");
        ground.Add(new MeshRenderer
        {
            Mesh = new MeshBuilder().Box(Vector3.Zero, new Vector3(220, 0.2f, 220), new Color(0.16f, 0.17f, 0.21f)).Build("stage floor"),
            Static = true,
        });
        var plinth = w.Create("plinth");
        plinth.Transform.Position = new Vector3(-3, 0, 0);
        plinth.Add(new MeshRenderer
        {
            Mesh = new MeshBuilder()
                .Cylinder(new Vector3(0, 0.25f, 0), 4.2f, 0.5f, new Color(0.22f, 0.24f, 0.30f), segments: 40)
                .Cylinder(new Vector3(0, 0.55f, 0), 3.8f, 0.1f, new Color(1f, 0.54f, 0.12f), segments: 40)
                .Build("plinth"),
        });
        var top = w.Create("turntable", plinth);
        top.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        top.Add(new Turntable { DegreesPerSecond = 18 });
        var glow = w.Create("plinth light", plinth);
        glow.Transform.LocalPosition = new Vector3(2, 6, -4);
        glow.Add(new Light { Kind = LightKind.Point, Color = new Color(1f, 0.7f, 0.4f), Intensity = 1.6f, Range = 18 });
        return top;
    }
}

/// <summary>Turns its object about the vertical axis in unscaled time (so it turns on a paused menu too).</summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond = 20f;

    protected override void OnUpdate() => Transform.Rotate(new Vector3(0, DegreesPerSecond * Time.UnscaledDeltaTime, 0));
}
