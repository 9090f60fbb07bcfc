using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Kits.Traffic;

namespace Shiftbot.Kits.Minimap;

/// <summary>
/// The corner map: a top-down picture of the road grid (rendered once into a texture), a marker for
/// the tracked object with a dot showing its heading, and a marker for every shown object tagged
/// <see cref="MarkerTag"/>. Built under its own object as UI ("Map" in the top-right corner);
/// markers are pooled and moved every frame without allocating. Without a grid the map is a window
/// of <see cref="Range"/> units around the tracked object.
/// </summary>
public sealed class MinimapMap : Component
{
    private readonly List<SceneObject> _tagged = new();
    private readonly List<SceneObject> _markers = new();
    private double _rescanAt = double.NegativeInfinity;
    private RoadGrid? _drawnGrid;
    private SceneObject? _map, _player, _heading;
    private MinimapPalette _palette = MinimapPalette.Standard;

    public Transform? Tracked { get; private set; }

    /// <summary>Tells the map which object to follow.</summary>
    public void SetTarget(Transform target) => Tracked = target;

    /// <summary>The roads to draw; the map covers the grid.</summary>
    public RoadGrid? Grid { get; set; }

    public string MarkerTag { get; set; } = "TrafficCar";

    /// <summary>The map's colours; a change recolours the map and its markers at once.</summary>
    public MinimapPalette Palette
    {
        get => _palette;
        set
        {
            if (value == _palette) return;
            _palette = value;
            if (_map == null) return;
            foreach (var m in _markers) Recolour(m, value.Car);
            Recolour(_player, value.Player);
            Recolour(_heading, value.Heading);
            if (Grid != null) DrawGrid();
        }
    }

    /// <summary>Half the width of the map in scene units when there is no grid.</summary>
    public float Range { get; set; } = 150f;

    /// <summary>Size of the map on screen, canvas units.</summary>
    public Vector2 Size { get; set; } = new(220, 220);

    public int TextureSize { get; set; } = 256;

    /// <summary>Seconds between searches for tagged objects (shown state is checked every frame).</summary>
    public float RescanInterval { get; set; } = 1f;

    public Texture? MapTexture { get; private set; }

    /// <summary>The map's own UI element.</summary>
    public SceneObject? View => _map;

    public SceneObject? PlayerMarker => _player;

    /// <summary>Markers shown for tagged objects this frame.</summary>
    public int ShownMarkers { get; private set; }

    /// <summary>The marker pool, shown ones first.</summary>
    public IReadOnlyList<SceneObject> Markers => _markers;

    protected override void OnCreated()
    {
        MinimapUi.EnsureHost(SceneObject);
        _map = SceneObject.FindChild("Map") ?? World.Create("Map", SceneObject);
        if (_map.Get<RectTransform>() == null) _map.Add(RectTransform.At(new Vector2(1, 0), new Vector2(-20, 20), Size));
        if (_map.Get<UiImage>() == null)
            _map.Add(new UiImage { Shape = ImageShape.Rectangle, Color = new Color(0.1f, 0.14f, 0.12f, 0.8f), Border = new Color(1, 1, 1, 0.8f), RaycastTarget = false });
        _heading = MinimapUi.Dot(World, "Heading", _map, 5, _palette.Heading);
        _player = MinimapUi.Dot(World, "Player", _map, 12, _palette.Player);
    }

    protected override void OnLateUpdate()
    {
        if (_map == null) return;
        if (Grid != _drawnGrid) DrawGrid();
        var tracked = Tracked != null && !Tracked.SceneObject.IsDestroyed ? Tracked : null;
        var centre = tracked?.Position ?? Vector3.Zero;

        if (Time.UnscaledTime >= _rescanAt) Rescan();
        int shown = 0;
        for (int i = 0; i < _tagged.Count; i++)
        {
            var o = _tagged[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var marker = Marker(shown++);
            MinimapUi.Place(marker, ToMap(o.Transform.Position, centre));
        }
        for (int i = shown; i < _markers.Count; i++)
            if (_markers[i].ActiveSelf) _markers[i].SetActive(false);
        ShownMarkers = shown;

        bool showPlayer = tracked != null;
        if (_player!.ActiveSelf != showPlayer) { _player.SetActive(showPlayer); _heading!.SetActive(showPlayer); }
        if (tracked != null)
        {
            var at = ToMap(tracked.Position, centre);
            MinimapUi.Place(_player, at);
            float h = MinimapUi.Heading(tracked) * MathUtil.Deg2Rad;
            var size = _map.Get<RectTransform>()!.SizeDelta;
            MinimapUi.Place(_heading!, at + new Vector2(MathF.Sin(h) * 10f / size.X, -MathF.Cos(h) * 10f / size.Y));
        }
    }

    /// <summary>Where a world point appears on the map: 0..1 across, 0..1 down (north up).</summary>
    public Vector2 ToMap(Vector3 p, Vector3 centre)
    {
        var g = Grid;
        if (g == null)
            return new Vector2(0.5f + (p.X - centre.X) / (2 * Range), 0.5f - (p.Z - centre.Z) / (2 * Range));
        float margin = g.RoadWidth;
        return new Vector2(
            (p.X - (g.Origin.X - margin)) / (g.SizeX + 2 * margin),
            1f - (p.Z - (g.Origin.Z - margin)) / (g.SizeZ + 2 * margin));
    }

    private SceneObject Marker(int index)
    {
        if (index < _markers.Count)
        {
            var m = _markers[index];
            if (!m.ActiveSelf) m.SetActive(true);
            return m;
        }
        var marker = MinimapUi.Dot(World, "Car", _map!, 7, _palette.Car);
        _markers.Add(marker);
        // the player's marker stays drawn on top
        _heading!.SetParent(null, false);
        _heading.SetParent(_map, false);
        _player!.SetParent(null, false);
        _player.SetParent(_map, false);
        return marker;
    }

    private void Rescan()
    {
        _rescanAt = Time.UnscaledTime + RescanInterval;
        _tagged.Clear();
        var objects = World.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Tag == MarkerTag && !o.IsDestroyed) _tagged.Add(o);
        }
    }

    private void DrawGrid()
    {
        _drawnGrid = Grid;
        var image = _map!.Get<UiImage>()!;
        if (Grid == null)
        {
            MapTexture = null;
            image.Sprite = null;
            return;
        }
        int n = Math.Clamp(TextureSize, 16, 2048);
        var tex = new Texture(n, n) { Name = "minimap", Repeat = false };
        var g = Grid;
        float margin = g.RoadWidth;
        var road = _palette.Road;
        var block = _palette.Block;
        for (int y = 0; y < n; y++)
        {
            float z = g.Origin.Z - margin + (1f - (y + 0.5f) / n) * (g.SizeZ + 2 * margin);
            for (int x = 0; x < n; x++)
            {
                float wx = g.Origin.X - margin + (x + 0.5f) / n * (g.SizeX + 2 * margin);
                tex.SetPixel(x, y, g.IsOnRoad(new Vector3(wx, g.StreetHeight, z)) ? road : block);
            }
        }
        tex.Apply();
        MapTexture = tex;
        image.Sprite = Sprite.Whole(tex);
        image.Color = Color.White;
    }

    private static void Recolour(SceneObject? dot, Color color)
    {
        if (dot?.Get<UiImage>() is { } image) image.Color = color;
    }
}
