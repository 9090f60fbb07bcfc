using System.Numerics;

namespace Shiftbot.Kits.Vehicles;

/// <summary>Something a driven vehicle shoves out of its way instead of stopping at it (a traffic car).</summary>
public interface IPushable
{
    /// <summary>Shoves the object with <paramref name="velocity"/>, the vehicle's velocity where they meet.</summary>
    void Push(Vector3 velocity);
}
