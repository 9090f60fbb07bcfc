using Shiftbot.Engine;

namespace Shiftbot.Game.Showcase;

/// <summary>Fills its image from empty to full over and over, like a loading bar.</summary>
public sealed class FillSweep : Component
{
    /// <summary>Seconds for one sweep from empty to full.</summary>
    public float Period { get; set; } = 3f;

    private UiImage? _image;

    protected override void OnStart() => _image = GetComponent<UiImage>();

    protected override void OnUpdate()
    {
        if (_image == null || Period <= 0f) return;
        _image.FillAmount = (float)(Time.Time % Period / Period);
    }
}
