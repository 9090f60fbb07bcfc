using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.Forms;

/// <summary>The moment a traffic car is destroyed, and where, in one world (<see cref="Of"/>): the HUD's hit feedback listens.</summary>
public sealed class CarHits
{
    public event Action<Vector3>? Destroyed;

    /// <summary>The hit channel of <paramref name="world"/>, made on first use.</summary>
    public static CarHits Of(World world) => world.Services.GetOrAdd(() => new CarHits());

    public void Report(Vector3 position) => Destroyed?.Invoke(position);
}
