using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Kits.Minimap;

/// <summary>
/// The compass: a ring with N, E, S and W, a needle of dots pointing along the tracked object's
/// heading and the heading's name ("N", "NE" ...) in the middle. Built under its own object as UI
/// ("Compass", below the map's corner).
/// </summary>
public sealed class MinimapCompass : Component
{
    private static readonly string[] Sectors = { "N", "NE", "E", "SE", "S", "SW", "W", "NW" };
    private readonly List<SceneObject> _needle = new();
    private SceneObject? _ring;
    private UiText? _label;
    private float _shownHeading = float.NaN;

    public Transform? Tracked { get; private set; }

    public void SetTarget(Transform target) => Tracked = target;

    /// <summary>Degrees clockwise from north (+Z), in [0, 360).</summary>
    public float Heading { get; private set; }

    /// <summary>The heading's name: N, NE, E, SE, S, SW, W or NW.</summary>
    public string HeadingName { get; private set; } = "N";

    public Vector2 Size { get; set; } = new(90, 90);

    /// <summary>The needle's dots, centre first.</summary>
    public IReadOnlyList<SceneObject> Needle => _needle;

    protected override void OnCreated()
    {
        MinimapUi.EnsureHost(SceneObject);
        _ring = SceneObject.FindChild("Compass") ?? World.Create("Compass", SceneObject);
        if (_ring.Get<RectTransform>() == null) _ring.Add(RectTransform.At(new Vector2(1, 0), new Vector2(-20, 250), Size));
        if (_ring.Get<UiImage>() == null)
            _ring.Add(new UiImage { Shape = ImageShape.Circle, Color = new Color(0.08f, 0.1f, 0.12f, 0.75f), Border = new Color(1, 1, 1, 0.8f), RaycastTarget = false });
        string[] marks = { "N", "E", "S", "W" };
        for (int k = 0; k < 4; k++)
        {
            float a = k * MathF.PI / 2;
            var mark = World.Create(marks[k], _ring);
            mark.Add(RectTransform.At(new Vector2(0.5f + 0.4f * MathF.Sin(a), 0.5f - 0.4f * MathF.Cos(a)), Vector2.Zero, new Vector2(20, 20), new Vector2(0.5f, 0.5f)));
            mark.Add(new UiText { Text = marks[k], FontSize = 14, Bold = k == 0, Color = k == 0 ? new Color(1f, 0.3f, 0.25f) : Color.White });
        }
        for (int k = 0; k < 4; k++)
            _needle.Add(MinimapUi.Dot(World, "Needle", _ring, 7 - k, k == 3 ? new Color(1f, 0.3f, 0.25f) : new Color(1f, 0.85f, 0.1f)));
        var label = World.Create("Heading", _ring);
        label.Add(RectTransform.At(new Vector2(0.5f, 0.5f), new Vector2(0, 14), new Vector2(40, 18), new Vector2(0.5f, 0.5f)));
        _label = label.Add(new UiText { Text = HeadingName, FontSize = 12 });
    }

    protected override void OnLateUpdate()
    {
        var t = Tracked;
        if (t == null || t.SceneObject.IsDestroyed) return;
        float heading = MinimapUi.Heading(t);
        Heading = heading;
        if (MathF.Abs(MathUtil.DeltaAngle(heading, _shownHeading)) < 0.5f) return;
        _shownHeading = heading;
        float a = heading * MathUtil.Deg2Rad;
        for (int k = 0; k < _needle.Count; k++)
        {
            float r = 0.08f + 0.1f * k;
            MinimapUi.Place(_needle[k], new Vector2(0.5f + r * MathF.Sin(a), 0.5f - r * MathF.Cos(a)));
        }
        string name = Sectors[(int)MathF.Round(heading / 45f) % 8];
        if (!ReferenceEquals(name, HeadingName))
        {
            HeadingName = name;
            if (_label != null) _label.Text = name;
        }
    }
}
