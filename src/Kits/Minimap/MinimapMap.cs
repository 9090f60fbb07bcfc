using Shiftbot.Engine;

namespace Shiftbot.Kits.Minimap;

/// <summary>The corner map: drawn top-down around the tracked object. (API stub.)</summary>
public sealed class MinimapMap : Component
{
    public Transform? Tracked { get; private set; }

    /// <summary>Tells the map which object to follow.</summary>
    public void SetTarget(Transform target) => Tracked = target;
}
