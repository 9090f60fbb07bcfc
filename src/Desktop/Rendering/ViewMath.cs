using System.Numerics;

namespace Shiftbot.Desktop.Rendering;

/// <summary>
/// Camera matrices. The game's world is left-handed (+X right, +Y up, +Z forward); OpenGL's eye
/// space is right-handed and looks down −Z. The view matrix reaches it through one reflection
/// (Z flipped in eye space), so points right of the camera stay on the right of the screen and
/// front faces come out clockwise on screen: the renderer culls front-side-counter-clockwise
/// faces the other way round. Matrices here use System.Numerics' row-vector convention;
/// <see cref="ToRaylib"/> gives raylib's layout.
/// </summary>
internal static class ViewMath
{
    /// <summary>World → OpenGL eye space for a camera at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(cameraToWorld, out var worldToCamera);
        return worldToCamera * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    /// <summary>OpenGL perspective projection (depth −1..1) with a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        float nf = near - far;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / nf, -1,
            0, 0, 2f * far * near / nf, 0);
    }

    /// <summary>
    /// The far plane for an eye <paramref name="lift"/> above the ground: the camera's own at ground
    /// level, and out to the ground's fogged edge (the fog distance beside the eye's height) above it.
    /// </summary>
    public static float FarPlane(float cameraFar, float fogEnd, float lift)
    {
        if (lift <= 0f) return cameraFar;
        float reach = Math.Min(cameraFar, Math.Max(fogEnd, 0f));
        return Math.Min(Math.Max(cameraFar, MathF.Sqrt(reach * reach + lift * lift) + lift * 0.1f), MaxFar);
    }

    /// <summary>Depth precision limit for <see cref="FarPlane"/>.</summary>
    public const float MaxFar = 20000f;

    /// <summary>Raylib stores matrices transposed relative to System.Numerics.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Normalised device coordinates of a world point (x right, y up), or null behind the camera.</summary>
    public static Vector3? Project(Vector3 world, in Matrix4x4 viewProjection)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (clip.W <= 1e-6f) return null;
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }
}
