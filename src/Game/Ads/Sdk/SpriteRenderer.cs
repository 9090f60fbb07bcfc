using Shiftbot.Engine;

namespace PlexoAdSdk;

/// <summary>A flat sprite shown at its object's transform (the widget's third presentation).</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;
    public string shader = "";
    public Color color = Color.White;
}
