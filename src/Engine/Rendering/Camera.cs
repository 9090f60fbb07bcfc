namespace Shiftbot.Engine;

/// <summary>A perspective camera. The renderer draws through the main camera: the first enabled camera on an active object tagged "MainCamera", else the first enabled camera.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1500f;

    /// <summary>The camera the renderer uses in this world, or null.</summary>
    public static Camera? Main(World world) => world.MainCamera();
}
