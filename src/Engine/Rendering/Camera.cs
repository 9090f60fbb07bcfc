namespace Shiftbot.Engine;

/// <summary>A perspective camera. The renderer draws through the main camera: the first enabled camera on an active object tagged "MainCamera", else the first enabled camera.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1500f;

    /// <summary>
    /// The point this camera keeps in view (the player), or null. Surfaces marked
    /// <see cref="MeshRenderer.SeeThrough"/> that stand between the camera and it are cut away.
    /// </summary>
    public System.Numerics.Vector3? Focus { get; set; }

    /// <summary>The camera the renderer uses in this world, or null.</summary>
    public static Camera? Main(World world) => world.MainCamera();
}
