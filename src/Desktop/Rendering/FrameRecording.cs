using System.Numerics;
using Raylib_cs;

namespace Shiftbot.Desktop.Rendering;

/// <summary>
/// The 3D draws of one frame as the renderer issued them: the camera matrices, the frame's
/// lighting, and every draw with its mesh, model matrix or instance transforms, texture, tint,
/// lighting mode and the box its lights were chosen for. Replaying it redraws the same picture
/// with no world, no gathering and no UI: the yardstick the benchmark holds the renderer to.
/// </summary>
internal sealed class FrameRecording
{
    public readonly record struct Draw(
        Raylib_cs.Mesh Mesh, Matrix4x4 Model, Raylib_cs.Color Tint, Texture2D Texture, bool Unlit, float Emission,
        Vector3 LightMin, Vector3 LightMax, bool Flipped, bool DepthWrite, int InstanceStart, int InstanceCount, bool SeeThrough = false);

    public readonly List<Draw> Draws = new();
    public readonly List<Matrix4x4> Instances = new();
    public readonly FrameLighting Lighting = new();
    public Matrix4x4 View, Projection;
    public Quaternion Rotation;
    public float FieldOfView;
    public Engine.SceneLighting? Sky;
    public int Width, Height;

    public void Clear()
    {
        Draws.Clear();
        Instances.Clear();
    }
}
