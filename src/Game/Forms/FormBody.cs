using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Kits;
using Shiftbot.Kits.Vehicles;

namespace Shiftbot.Game.Forms;

/// <summary>
/// The room a form takes: a box around its model, and whether that box, somewhere, would overlap a
/// building. Buildings are colliders that stand still and rise above the kerbs; the street, sidewalks,
/// traffic and the form's own parts are not.
/// </summary>
public sealed class FormBody
{
    /// <summary>Colliders no higher than this over the street are driven over (kerbs, sidewalks).</summary>
    public const float KerbHeight = 0.6f;

    private readonly List<SceneObject> _scratch = new();

    /// <summary>The form's box in its own space: its centre and half size (the model's bounds and its body's, whichever is larger).</summary>
    public static (Vector3 Center, Vector3 Half) LocalBox(string formName)
    {
        var row = PlayerForms.ByName(formName);
        if (row == null) return (new Vector3(0, 1, 0), new Vector3(1));
        var size = Vector3.Max(row.ModelSize, row.BodySize);
        // Car and bike stand on their origin; the others are built around it.
        var center = row.HasBody ? row.BodyCenter : new Vector3(0, size.Y / 2f, 0);
        return (center, size / 2f);
    }

    /// <summary>True when <paramref name="form"/>, at <paramref name="position"/> turned by <paramref name="rotation"/>, would overlap a building.</summary>
    public bool Overlaps(World world, SceneObject form, Vector3 position, Quaternion rotation, float margin = 0f)
    {
        var (center, half) = LocalBox(form.Name);
        return Overlaps(world, form, position + Vector3.Transform(center, rotation), rotation, half + new Vector3(margin));
    }

    /// <summary>The building <paramref name="form"/>, at <paramref name="position"/> turned by <paramref name="rotation"/>, would overlap, or null.</summary>
    public SceneObject? Blocker(World world, SceneObject form, Vector3 position, Quaternion rotation)
    {
        var (center, half) = LocalBox(form.Name);
        return Overlaps(world, form, position + Vector3.Transform(center, rotation), rotation, half, out var blocker) ? blocker : null;
    }

    /// <summary>True when a box (world centre, rotation, half size) overlaps a building; <paramref name="self"/> is never one.</summary>
    public bool Overlaps(World world, SceneObject? self, Vector3 center, Quaternion rotation, Vector3 half) =>
        Overlaps(world, self, center, rotation, half, out _);

    private bool Overlaps(World world, SceneObject? self, Vector3 center, Quaternion rotation, Vector3 half, out SceneObject? blocker)
    {
        blocker = null;
        // Only what rises above the kerbs counts: the box's bottom is lifted over them.
        float bottom = center.Y - half.Y;
        float floor = Street.Level + KerbHeight;
        if (bottom < floor)
        {
            float top = center.Y + half.Y;
            if (top <= floor) return false;
            center.Y = (floor + top) / 2f;
            half.Y = (top - floor) / 2f;
        }
        var filter = new QueryFilter { Ignore = self, StaticOnly = true, IgnoreTag = City.TrafficCarModel.Tag, WalkableTop = floor };
        return ColliderQuery.BoxOverlaps(world, center, rotation, half, filter, _scratch, out blocker);
    }
}
