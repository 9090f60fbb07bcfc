using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Kits.Minimap;

/// <summary>UI helpers shared by the map and the compass.</summary>
internal static class MinimapUi
{
    /// <summary>Makes the object a UI element over the whole screen, under a canvas.</summary>
    public static void EnsureHost(SceneObject obj)
    {
        bool underCanvas = false;
        for (var o = obj; o != null; o = o.Parent)
            if (o.Get<Canvas>() != null) { underCanvas = true; break; }
        if (!underCanvas) obj.Add(new Canvas { SortOrder = 5 });
        if (obj.Get<RectTransform>() == null) obj.Add(RectTransform.Stretch());
    }

    /// <summary>A dot whose centre sits at an anchor point of its parent.</summary>
    public static SceneObject Dot(World world, string name, SceneObject parent, float size, Color color)
    {
        var dot = world.Create(name, parent);
        dot.Add(RectTransform.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size), new Vector2(0.5f, 0.5f)));
        dot.Add(new UiImage { Shape = ImageShape.Circle, Color = color, RaycastTarget = false });
        return dot;
    }

    /// <summary>Moves a dot to an anchor point (0..1 across its parent, y down), clamped to the parent.</summary>
    public static void Place(SceneObject dot, Vector2 anchor)
    {
        var rt = dot.Get<RectTransform>()!;
        anchor = Vector2.Clamp(anchor, Vector2.Zero, Vector2.One);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
    }

    /// <summary>Compass heading in degrees clockwise from north (+Z), in [0, 360).</summary>
    public static float Heading(Transform t)
    {
        var f = t.Forward;
        if (f.X * f.X + f.Z * f.Z < 1e-10f) return 0f;
        return MathUtil.Wrap360(MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg);
    }
}
