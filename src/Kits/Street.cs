namespace Shiftbot.Kits;

/// <summary>The street surface of a city: where vehicles drive, traffic runs and shots hit the ground.</summary>
public static class Street
{
    public const float Level = -34f;
}
