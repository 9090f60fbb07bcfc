using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Art;
using static Shiftbot.Game.Art.Palette;

namespace Shiftbot.Game.Forms;

/// <summary>
/// The robot shown only while it changes into a vehicle: half as big again, in a heroic stance,
/// with loose armour panels and a bright core; its animator bool "start" runs the show.
/// The root sits where the walking robot's root would (2 units above the soles).
/// </summary>
public static class TransformationRobotModel
{
    public const string Name = "Animrobot";
    public const string Rig = "rig";
    public const string PanelPrefix = "panel_";
    public const float Scale = 1.5f;

    public static readonly Template Template = new(Name, Build);

    private static readonly Lazy<Mesh> PanelMesh = new(() => ModelKit.Mesh("armour panel", b =>
    {
        b.Box(Vector3.Zero, new(0.7f, 0.6f, 0.1f), HeroRed);
        b.Box(new(0, 0, 0.06f), new(0.5f, 0.4f, 0.04f), HeroSilver);
    }));

    private static readonly Lazy<Mesh> FinMesh = new(() => ModelKit.Mesh("back fins", b =>
    {
        b.Box(new(-0.55f, 0.3f, 0), new(0.9f, 0.12f, 0.25f), HeroSilver, ModelKit.Euler(0, 0, 35));
        b.Box(new(0.55f, 0.3f, 0), new(0.9f, 0.12f, 0.25f), HeroSilver, ModelKit.Euler(0, 0, -35));
    }));

    public static void Build(SceneObject root)
    {
        var animator = root.Add<Animator>();
        animator.SetBool(TransformationRobotAnimation.StartParameter, false);
        var rig = ModelKit.Node(root, Rig, new(0, RobotModel.RootHeight * (Scale - 1f), 0));
        rig.Transform.LocalScale = new Vector3(Scale);
        var torso = RobotModel.BuildBody(rig);

        // a heroic stance: feet apart, one fist raised, the other thrown forward
        Pose(rig, RobotModel.LegLeft, 0, 0, -12);
        Pose(rig, RobotModel.LegRight, 0, 0, 12);
        Pose(rig, RobotModel.ArmLeft, -20, 0, -150);
        Pose(rig, RobotModel.ArmRight, -75, 0, 10);
        Pose(rig, RobotModel.Head, -8, -12, 0);

        ModelKit.Part(torso, "backfins", new(0, 1.1f, -0.8f), FinMesh.Value);
        var panelSpots = new[]
        {
            new Vector3(-0.95f, 0.9f, 0.6f), new Vector3(0.95f, 0.9f, 0.6f),
            new Vector3(-1.0f, 0.9f, -0.6f), new Vector3(1.0f, 0.9f, -0.6f),
            new Vector3(0, 0.3f, 0.45f), new Vector3(0, 1.2f, -0.85f),
        };
        for (int i = 0; i < panelSpots.Length; i++)
        {
            var panel = ModelKit.Part(torso, PanelPrefix + i, panelSpots[i], PanelMesh.Value);
            panel.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(panelSpots[i].X, panelSpots[i].Z), 0, 0);
        }
        var core = torso.FindChild(RobotModel.Core)!;
        core.Transform.LocalScale = new Vector3(1.5f);
        root.Add(new TransformationRobotAnimation { Core = core.Get<MeshRenderer>() });
    }

    private static void Pose(SceneObject rig, string part, float x, float y, float z)
    {
        var t = rig.FindDescendant(part)?.Transform;
        if (t != null) t.LocalRotation = MathUtil.Euler(x, y, z);
    }
}
