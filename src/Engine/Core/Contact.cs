using System.Numerics;

namespace Shiftbot.Engine;

/// <summary>A contact between two physics bodies, seen from one of them.</summary>
public readonly struct Contact
{
    public Contact(SceneObject self, SceneObject other, Vector3 point, Vector3 normal)
    {
        Self = self;
        Other = other;
        Point = point;
        Normal = normal;
    }

    /// <summary>The object whose component receives the contact.</summary>
    public SceneObject Self { get; }

    /// <summary>The object touched.</summary>
    public SceneObject Other { get; }

    public Vector3 Point { get; }
    public Vector3 Normal { get; }
}
