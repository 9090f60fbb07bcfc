using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.Art;

/// <summary>
/// The loose parts of a wreck copy, thrown apart as rigid bodies each time the copy is used. The
/// first use takes the parts off the wreck's root (and gives them bodies, and colliders when asked);
/// later uses of the same pooled copy put the same parts back in place and throw them again.
/// </summary>
public sealed class WreckParts : Component
{
    private readonly List<SceneObject> _parts = new();
    private readonly List<(Vector3 Position, Quaternion Rotation)> _local = new();

    public IReadOnlyList<SceneObject> Parts => _parts;

    /// <summary>The parts of <paramref name="wreck"/>, made loose on its first use.</summary>
    public static WreckParts Of(SceneObject wreck, bool includeRoot, bool addColliders)
    {
        var parts = wreck.Get<WreckParts>();
        if (parts != null) return parts;
        parts = wreck.Add<WreckParts>();
        var inverse = Quaternion.Conjugate(wreck.Transform.Rotation);
        var all = includeRoot ? wreck.SelfAndDescendants().ToList() : wreck.Children.ToList();
        foreach (var part in all)
        {
            var local = Vector3.Transform(part.Transform.Position - wreck.Transform.Position, inverse);
            parts._local.Add((local, Quaternion.Normalize(inverse * part.Transform.Rotation)));
            parts._parts.Add(part);
            part.SetParent(null);
            if (addColliders && !part.Has<Collider>())
            {
                var renderer = part.Get<MeshRenderer>();
                var size = renderer?.Mesh is { } mesh ? Vector3.Max(mesh.BoundsMax - mesh.BoundsMin, new Vector3(0.2f)) : new Vector3(0.5f);
                part.Add(new BoxCollider { Size = size, Center = renderer?.Mesh is { } m ? (m.BoundsMax + m.BoundsMin) / 2 : Vector3.Zero });
            }
            if (part.Get<RigidBody>() == null) part.Add<RigidBody>();
        }
        return parts;
    }

    /// <summary>
    /// Puts the parts at the wreck's pose, gives each a random push between <paramref name="min"/> and
    /// <paramref name="max"/> and ends each after <paramref name="lifetime"/> seconds.
    /// </summary>
    public void Throw(Vector3 min, Vector3 max, float lifetime)
    {
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (int i = 0; i < _parts.Count; i++)
        {
            var part = _parts[i];
            if (part.IsDestroyed) continue;
            if (part != SceneObject)
            {
                part.Transform.Position = origin + Vector3.Transform(_local[i].Position, rotation);
                part.Transform.Rotation = rotation * _local[i].Rotation;
                part.SetActive(true);
            }
            var body = part.Get<RigidBody>()!;
            body.AddImpulse(new Vector3(World.Random.Range(min.X, max.X), World.Random.Range(min.Y, max.Y), World.Random.Range(min.Z, max.Z)));
            World.Release(part, lifetime);
        }
    }
}
