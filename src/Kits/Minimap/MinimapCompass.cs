using Shiftbot.Engine;

namespace Shiftbot.Kits.Minimap;

/// <summary>The compass: shows the tracked object's heading. (API stub.)</summary>
public sealed class MinimapCompass : Component
{
    public Transform? Tracked { get; private set; }

    public void SetTarget(Transform target) => Tracked = target;
}
