/*
 * Supplies the icon sprites by name from a shared cache. Each property passes a name and a drawing
 * recipe to Get, which paints on the first request and returns the same sprite afterwards. Recipes
 * use coordinates from 0 to 1 with y down and depend on call order, since black details are
 * painted over white shapes. ForForm picks among the vehicle icons and falls back to Robot for an
 * unknown name, while Weapons makes a new list on each read but fills it with cached sprites.
 */
using Shiftbot.Engine;

namespace Shiftbot.Game.Art;

/// <summary>The game's icons, painted once at start-up (white shapes, tinted by the UI).</summary>
public static class Icons
{
    /// <summary>
    /// Pixels per side. Painting cost grows with its square: one shape at 96 runs its inside test
    /// 96 × 96 × 16 = 147,456 times.
    /// </summary>
    private const int Size = 96;
    private static readonly Color W = Color.White;
    private static readonly Dictionary<string, Sprite> Cache = new();

    /// <summary>
    /// The name alone is the key, so each icon needs its own; a repeated name returns the first
    /// picture and ignores the new recipe.
    /// </summary>
    private static Sprite Get(string name, Action<IconPainter> paint)
    {
        // Held while painting too, so two threads asking for the same icon cannot both draw it.
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var s)) return s;
            var p = new IconPainter(Size);
            paint(p);
            s = p.ToSprite(name);
            s.Name = name;
            Cache[name] = s;
            return s;
        }
    }

    /// <summary>
    /// The black eyes must follow the head, or the white fill would hide them.
    /// </summary>
    public static Sprite Robot => Get("robot", p => p
        .RoundRect(0.30f, 0.08f, 0.70f, 0.36f, 0.06f, W)
        .Rect(0.38f, 0.18f, 0.46f, 0.25f, Color.Black).Rect(0.54f, 0.18f, 0.62f, 0.25f, Color.Black)
        .RoundRect(0.24f, 0.40f, 0.76f, 0.70f, 0.05f, W)
        .Rect(0.10f, 0.42f, 0.20f, 0.68f, W).Rect(0.80f, 0.42f, 0.90f, 0.68f, W)
        .Rect(0.30f, 0.72f, 0.44f, 0.94f, W).Rect(0.56f, 0.72f, 0.70f, 0.94f, W));

    /// <summary>
    /// Body first, then two black windows, then the wheels. Each wheel is a white disc of radius
    /// 0.11 with a black 0.05 hub on the same centre, so move both circles together.
    /// </summary>
    public static Sprite Car => Get("car", p => p
        .Polygon(W, 0.06f, 0.62f, 0.14f, 0.46f, 0.30f, 0.42f, 0.40f, 0.26f, 0.66f, 0.26f, 0.78f, 0.42f, 0.92f, 0.48f, 0.94f, 0.62f)
        .Polygon(Color.Black, 0.43f, 0.30f, 0.52f, 0.30f, 0.52f, 0.42f, 0.35f, 0.42f)
        .Polygon(Color.Black, 0.56f, 0.30f, 0.64f, 0.30f, 0.72f, 0.42f, 0.56f, 0.42f)
        .Circle(0.27f, 0.66f, 0.11f, W).Circle(0.73f, 0.66f, 0.11f, W)
        .Circle(0.27f, 0.66f, 0.05f, Color.Black).Circle(0.73f, 0.66f, 0.05f, Color.Black));

    /// <summary>
    /// The wheels are open rings, clear from their centre out to radius 0.11, and the frame lines
    /// start and end at the wheel centres.
    /// </summary>
    public static Sprite Bike => Get("bike", p => p
        .Ring(0.22f, 0.66f, 0.16f, 0.05f, W).Ring(0.78f, 0.66f, 0.16f, 0.05f, W)
        .Line(0.22f, 0.66f, 0.45f, 0.46f, 0.06f, W).Line(0.45f, 0.46f, 0.70f, 0.46f, 0.06f, W)
        .Line(0.70f, 0.46f, 0.78f, 0.66f, 0.06f, W).Line(0.62f, 0.28f, 0.70f, 0.46f, 0.05f, W)
        .Line(0.56f, 0.28f, 0.70f, 0.28f, 0.05f, W).RoundRect(0.38f, 0.36f, 0.58f, 0.44f, 0.03f, W));

    /// <summary>
    /// The black window lies inside the cabin circle and has to be painted after it. The skid
    /// struts run to y = 0.78, the middle of the bar below, so they join without a gap.
    /// </summary>
    public static Sprite Helicopter => Get("helicopter", p => p
        .Rect(0.10f, 0.16f, 0.90f, 0.21f, W).Rect(0.47f, 0.18f, 0.53f, 0.34f, W)
        .Circle(0.42f, 0.50f, 0.18f, W).Polygon(W, 0.55f, 0.44f, 0.92f, 0.46f, 0.92f, 0.52f, 0.55f, 0.58f)
        .Rect(0.86f, 0.36f, 0.92f, 0.56f, W).Circle(0.34f, 0.46f, 0.07f, Color.Black)
        .Rect(0.26f, 0.76f, 0.62f, 0.80f, W).Line(0.34f, 0.64f, 0.32f, 0.78f, 0.04f, W).Line(0.52f, 0.64f, 0.54f, 0.78f, 0.04f, W));

    /// <summary>
    /// One outline, nose up and mirrored about x = 0.5; move a point on one side and its partner
    /// must move too, as with 0.94 and 0.06 at the wing tips.
    /// </summary>
    public static Sprite Plane => Get("plane", p => p
        .Polygon(W, 0.50f, 0.04f, 0.57f, 0.16f, 0.57f, 0.40f, 0.94f, 0.58f, 0.94f, 0.66f, 0.57f, 0.56f, 0.56f, 0.80f,
                 0.68f, 0.90f, 0.68f, 0.95f, 0.50f, 0.90f, 0.32f, 0.95f, 0.32f, 0.90f, 0.44f, 0.80f, 0.43f, 0.56f,
                 0.06f, 0.66f, 0.06f, 0.58f, 0.43f, 0.40f, 0.43f, 0.16f));

    /// <summary>
    /// The flame is the one shape here painted orange rather than white or black. It starts at y =
    /// 0.72, just below the hull's end at 0.70, which leaves a thin gap.
    /// </summary>
    public static Sprite Rocket => Get("rocket", p => p
        .Polygon(W, 0.50f, 0.06f, 0.62f, 0.24f, 0.62f, 0.70f, 0.38f, 0.70f, 0.38f, 0.24f)
        .Polygon(W, 0.38f, 0.50f, 0.24f, 0.74f, 0.38f, 0.70f).Polygon(W, 0.62f, 0.50f, 0.76f, 0.74f, 0.62f, 0.70f)
        .Polygon(new Color(1, 0.6f, 0.1f), 0.42f, 0.72f, 0.58f, 0.72f, 0.50f, 0.96f));

    /// <summary>
    /// Two bars 0.16 wide, placed symmetrically about x = 0.5.
    /// </summary>
    public static Sprite Pause => Get("pause", p => p.RoundRect(0.26f, 0.20f, 0.42f, 0.80f, 0.04f, W).RoundRect(0.58f, 0.20f, 0.74f, 0.80f, 0.04f, W));

    public static Sprite TakeOff => Get("takeoff", p => p
        .Polygon(W, 0.50f, 0.10f, 0.86f, 0.50f, 0.64f, 0.50f, 0.64f, 0.86f, 0.36f, 0.86f, 0.36f, 0.50f, 0.14f, 0.50f));

    /// <summary>
    /// TakeOff's arrow turned upside down: every y is 1 minus its counterpart, so change the two
    /// together.
    /// </summary>
    public static Sprite Land => Get("land", p => p
        .Polygon(W, 0.50f, 0.90f, 0.86f, 0.50f, 0.64f, 0.50f, 0.64f, 0.14f, 0.36f, 0.14f, 0.36f, 0.50f, 0.14f, 0.50f));

    /// <summary>
    /// The ring is a full circle; the arrowhead overlaps its upper right edge to suggest turning.
    /// </summary>
    public static Sprite Switch => Get("switch", p => p
        .Ring(0.50f, 0.50f, 0.34f, 0.09f, W).Polygon(W, 0.70f, 0.10f, 0.92f, 0.30f, 0.66f, 0.36f));

    /// <summary>
    /// The ring spans y 0.18 to 0.58 and the body starts at 0.42, hiding the lower part so that an
    /// arch remains. The keyhole is black and comes last.
    /// </summary>
    public static Sprite Lock => Get("lock", p => p
        .Ring(0.50f, 0.38f, 0.20f, 0.07f, W).RoundRect(0.26f, 0.42f, 0.74f, 0.86f, 0.06f, W)
        .Circle(0.50f, 0.60f, 0.06f, Color.Black).Rect(0.48f, 0.60f, 0.52f, 0.74f, Color.Black));

    /// <summary>
    /// Ten points alternate between tips and inner corners. Joining just the five tips crosswise
    /// would leave the centre empty under the even-odd rule.
    /// </summary>
    public static Sprite Star => Get("star", p => p
        .Polygon(W, 0.50f, 0.06f, 0.61f, 0.38f, 0.95f, 0.38f, 0.68f, 0.58f, 0.78f, 0.92f, 0.50f, 0.72f, 0.22f, 0.92f, 0.32f, 0.58f, 0.05f, 0.38f, 0.39f, 0.38f));

    /// <summary>
    /// Arrow to the left: the head runs from its tip at x = 0.18 to 0.50, where the shaft takes
    /// over.
    /// </summary>
    public static Sprite Back => Get("back", p => p.Polygon(W, 0.18f, 0.50f, 0.50f, 0.18f, 0.50f, 0.36f, 0.84f, 0.36f, 0.84f, 0.64f, 0.50f, 0.64f, 0.50f, 0.82f));

    /// <summary>Pictures of the six weapons, in weapon order.</summary>
    public static IReadOnlyList<Sprite> Weapons => new[]
    {
        Get("w-mg", p => p.Rect(0.10f, 0.40f, 0.78f, 0.54f, W).Rect(0.78f, 0.44f, 0.94f, 0.50f, W).Rect(0.22f, 0.54f, 0.34f, 0.80f, W).Rect(0.44f, 0.54f, 0.52f, 0.68f, W)),
        Get("w-pod", p => p.RoundRect(0.14f, 0.26f, 0.86f, 0.74f, 0.08f, W).Circle(0.32f, 0.40f, 0.08f, Color.Black).Circle(0.50f, 0.40f, 0.08f, Color.Black).Circle(0.68f, 0.40f, 0.08f, Color.Black).Circle(0.32f, 0.60f, 0.08f, Color.Black).Circle(0.50f, 0.60f, 0.08f, Color.Black).Circle(0.68f, 0.60f, 0.08f, Color.Black)),
        Get("w-laser", p => p.Line(0.10f, 0.50f, 0.90f, 0.50f, 0.08f, W).Circle(0.14f, 0.50f, 0.12f, W).Line(0.30f, 0.30f, 0.90f, 0.30f, 0.03f, W).Line(0.30f, 0.70f, 0.90f, 0.70f, 0.03f, W)),
        Get("w-grenade", p => p.Circle(0.48f, 0.58f, 0.28f, W).Rect(0.42f, 0.20f, 0.56f, 0.32f, W).Line(0.56f, 0.24f, 0.74f, 0.14f, 0.05f, W)),
        Get("w-plasma", p => p.Circle(0.50f, 0.50f, 0.20f, W).Ring(0.50f, 0.50f, 0.38f, 0.06f, W).Line(0.50f, 0.04f, 0.50f, 0.16f, 0.05f, W).Line(0.50f, 0.84f, 0.50f, 0.96f, 0.05f, W).Line(0.04f, 0.50f, 0.16f, 0.50f, 0.05f, W).Line(0.84f, 0.50f, 0.96f, 0.50f, 0.05f, W)),
        Get("w-homing", p => p.Ring(0.50f, 0.50f, 0.36f, 0.05f, W).Ring(0.50f, 0.50f, 0.20f, 0.05f, W).Line(0.50f, 0.04f, 0.50f, 0.30f, 0.04f, W).Line(0.50f, 0.70f, 0.50f, 0.96f, 0.04f, W).Line(0.04f, 0.50f, 0.30f, 0.50f, 0.04f, W).Line(0.70f, 0.50f, 0.96f, 0.50f, 0.04f, W)),
    };

    /// <summary>Icon of a form by its name.</summary>
    public static Sprite ForForm(string form) => form switch
    {
        "car" => Car,
        "bike" => Bike,
        "helicopter" => Helicopter,
        "plane" => Plane,
        _ => Robot,
    };
}
