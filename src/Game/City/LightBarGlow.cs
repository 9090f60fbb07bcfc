using Shiftbot.Engine;

namespace Shiftbot.Game.City;

/// <summary>Makes a light bar's lens glow while its light is switched on and go dim while it is off.</summary>
public sealed class LightBarGlow : Component
{
    public Light? Source { get; set; }
    public MeshRenderer? Lens { get; set; }
    public float OnEmission { get; set; } = 1f;
    public float OffEmission { get; set; } = 0.05f;
    public Color OnColor { get; set; } = Color.White;

    /// <summary>The lens colour while dark: the lit colour, dimmed.</summary>
    public Color OffColor => new(OnColor.R * 0.3f, OnColor.G * 0.3f, OnColor.B * 0.3f, OnColor.A);

    protected override void OnLateUpdate()
    {
        if (Lens == null) return;
        bool on = Source != null && Source.Enabled;
        Lens.Emission = on ? OnEmission : OffEmission;
        Lens.Color = on ? OnColor : OffColor;
    }
}
