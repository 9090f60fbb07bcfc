using System.Numerics;

namespace Shiftbot.Engine;

/// <summary>
/// A closed, opaque box of the scene's geometry (a building's walls and roof), in its object's
/// local space: the renderer may leave out what lies wholly behind it as seen from the camera.
/// Only boxes that stay lined up with the world axes are used.
/// </summary>
public sealed class Occluder : Component
{
    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Full size of the box; the geometry must close it on every side the camera can see.</summary>
    public Vector3 Size { get; set; }
}
