using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.City;

/// <summary>Drives its object straight ahead at a steady speed and brings it back to its start after a set distance (preview traffic).</summary>
public sealed class PreviewCruise : Component
{
    private Vector3 _start;
    private float _driven;

    public float Speed { get; set; } = 8f;
    public float Distance { get; set; } = 160f;

    protected override void OnStart() => _start = Transform.Position;

    protected override void OnUpdate()
    {
        float step = Speed * Time.DeltaTime;
        _driven += step;
        if (_driven >= Distance)
        {
            _driven = 0f;
            Transform.Position = _start;
            return;
        }
        Transform.Position += Transform.Forward * step;
    }
}
