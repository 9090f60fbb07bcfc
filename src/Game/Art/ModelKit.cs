using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.Art;

/// <summary>Small helpers the procedural models share: part objects, rotations and common shapes.</summary>
internal static class ModelKit
{
    /// <summary>Turns a primitive built along Y so that it lies along X (axles).</summary>
    public static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);

    /// <summary>Turns a primitive built along Y so that it lies along Z (its top toward +Z).</summary>
    public static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    public static Quaternion Euler(float x, float y, float z) => MathUtil.Euler(x, y, z);

    public static Mesh Mesh(string name, Action<MeshBuilder> build)
    {
        var b = new MeshBuilder();
        build(b);
        return b.Build(name);
    }

    /// <summary>An empty child object (a pivot or an anchor).</summary>
    public static SceneObject Node(SceneObject parent, string name, Vector3 localPosition)
    {
        var obj = parent.World.Create(name, parent);
        obj.Transform.LocalPosition = localPosition;
        return obj;
    }

    /// <summary>A child object that draws a mesh.</summary>
    public static SceneObject Part(SceneObject parent, string name, Vector3 localPosition, Mesh mesh, float emission = 0f)
    {
        var obj = Node(parent, name, localPosition);
        obj.Add(new MeshRenderer { Mesh = mesh, Emission = emission });
        return obj;
    }

    /// <summary>
    /// Gives a part a coarse model for the distance: its mesh is drawn nearer than <paramref name="distance"/>,
    /// <paramref name="far"/> from there on. Both sit on the part's object and are judged at its pivot, so exactly one shows.
    /// </summary>
    public static void FarDetail(SceneObject part, Mesh far, float distance)
    {
        var near = part.Get<MeshRenderer>()!;
        near.DrawTo = distance;
        part.Add(new MeshRenderer { Mesh = far, Emission = near.Emission, DrawFrom = distance });
    }

    /// <summary>A wheel for the distance: tyre and rims with fewer sides and no spokes.</summary>
    public static void FarWheel(MeshBuilder b, Vector3 center, float radius, float width, Color rim)
    {
        b.Cylinder(center, radius, width, Palette.Tyre, AlongX, 8);
        float side = width / 2f + 0.01f;
        foreach (float s in new[] { -1f, 1f })
            b.Disc(center + new Vector3(s * side, 0, 0), radius * 0.62f, new Vector3(s, 0, 0), rim, 8);
    }

    /// <summary>A child that glows and blends (effects).</summary>
    public static SceneObject Glow(SceneObject parent, string name, Vector3 localPosition, Mesh mesh, float emission = 1f)
    {
        var obj = Node(parent, name, localPosition);
        obj.Add(new MeshRenderer { Mesh = mesh, Emission = emission, Transparent = true, Unlit = true });
        return obj;
    }

    /// <summary>A wheel turning about the X axis: tyre, rims on both sides and a cross of spokes that shows the turn.</summary>
    public static void Wheel(MeshBuilder b, Vector3 center, float radius, float width, Color rim)
    {
        b.Cylinder(center, radius, width, Palette.Tyre, AlongX, 14);
        float side = width / 2f + 0.01f;
        foreach (float s in new[] { -1f, 1f })
        {
            var c = center + new Vector3(s * side, 0, 0);
            b.Disc(c, radius * 0.62f, new Vector3(s, 0, 0), rim, 12);
            b.Box(c + new Vector3(s * 0.01f, 0, 0), new Vector3(0.02f, radius * 1.15f, radius * 0.18f), Palette.Hub);
            b.Box(c + new Vector3(s * 0.01f, 0, 0), new Vector3(0.02f, radius * 0.18f, radius * 1.15f), Palette.Hub);
        }
    }

    /// <summary>A flat ring in the XZ plane, visible from both sides.</summary>
    public static void Ring(MeshBuilder b, float inner, float outer, Color color, int segments = 28)
    {
        for (int s = 0; s < segments; s++)
        {
            float a0 = s / (float)segments * MathF.Tau, a1 = (s + 1) / (float)segments * MathF.Tau;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            b.Quad(d0 * inner, d0 * outer, d1 * outer, d1 * inner, -Vector3.UnitY, color);
            b.Quad(d1 * inner, d1 * outer, d0 * outer, d0 * inner, Vector3.UnitY, color);
        }
    }
}
