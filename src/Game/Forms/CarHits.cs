using System.Numerics;

namespace Shiftbot.Game.Forms;

/// <summary>The moment a traffic car is destroyed, and where: the HUD's hit feedback listens.</summary>
public static class CarHits
{
    public static event Action<Vector3>? Destroyed;

    public static void Report(Vector3 position) => Destroyed?.Invoke(position);

    public static void ResetStatics() => Destroyed = null;
}
