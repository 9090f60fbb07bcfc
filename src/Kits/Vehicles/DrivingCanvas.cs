using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Kits.Vehicles;

/// <summary>
/// The on-screen driving controls: steering buttons bottom left, brake and accelerator bottom right.
/// Binds child buttons named "Left", "Right", "Brake" and "Accelerate" when the object has them and
/// builds the missing ones; the vehicle given in <see cref="Car"/> or <see cref="Bike"/> reads them
/// while the canvas is shown.
/// </summary>
public sealed class DrivingCanvas : Component
{
    public CarController? Car { get; set; }
    public BikeController? Bike { get; set; }

    public UiButton? LeftButton { get; private set; }
    public UiButton? RightButton { get; private set; }
    public UiButton? BrakeButton { get; private set; }
    public UiButton? AccelerateButton { get; private set; }

    protected override void OnCreated()
    {
        var obj = SceneObject;
        bool underCanvas = false;
        for (var o = obj; o != null; o = o.Parent)
            if (o.Get<Canvas>() != null) { underCanvas = true; break; }
        if (!underCanvas) obj.Add(new Canvas { SortOrder = 10 });
        if (obj.Get<RectTransform>() == null) obj.Add(RectTransform.Stretch());

        LeftButton = Bind("Left", "<", "A", new Vector2(0, 1), new Vector2(40, -40), new Vector2(120, 120));
        RightButton = Bind("Right", ">", "D", new Vector2(0, 1), new Vector2(180, -40), new Vector2(120, 120));
        BrakeButton = Bind("Brake", "BRAKE", "S", new Vector2(1, 1), new Vector2(-180, -40), new Vector2(120, 120));
        AccelerateButton = Bind("Accelerate", "GAS", "W", new Vector2(1, 1), new Vector2(-40, -40), new Vector2(120, 170));
    }

    protected override void OnShown()
    {
        if (Car != null) Car.Controls = this;
        if (Bike != null) Bike.Controls = this;
    }

    /// <summary>The controls held right now.</summary>
    public DriveInput Read() => new(
        Held(AccelerateButton),
        Held(BrakeButton),
        Held(RightButton) - Held(LeftButton),
        false);

    private static float Held(UiButton? b) => b != null && b.IsActiveAndEnabled && b.IsHeld ? 1f : 0f;

    private UiButton Bind(string name, string label, string hint, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var existing = SceneObject.FindChild(name);
        var found = existing?.Get<UiButton>();
        if (found != null) return found;
        var obj = existing ?? World.Create(name, SceneObject);
        if (obj.Get<RectTransform>() == null) obj.Add(RectTransform.At(anchor, position, size));
        if (obj.Get<UiImage>() == null)
            obj.Add(new UiImage { Color = new Color(0.1f, 0.1f, 0.12f, 0.55f), Shape = ImageShape.Rounded, Border = new Color(1, 1, 1, 0.7f) });
        var text = World.Create("Label", obj);
        text.Add(RectTransform.Stretch());
        text.Add(new UiText { Text = label, FontSize = 30, Bold = true });
        return obj.Add(new UiButton { KeyHint = hint });
    }
}
