namespace Shiftbot.Game.City;

/// <summary>What a city block holds.</summary>
public enum BlockUse { Buildings, Park, Yard }

/// <summary>
/// One block between four roads: the rectangle inside the kerbs (X0..X1, Z0..Z1), ringed by a
/// sidewalk of <see cref="SidewalkWidth"/>; what stands on it goes inside that ring.
/// </summary>
public sealed record CityBlock(int I, int J, float X0, float Z0, float X1, float Z1, BlockUse Use)
{
    public const float SidewalkWidth = 5f;

    public float CentreX => (X0 + X1) / 2f;
    public float CentreZ => (Z0 + Z1) / 2f;

    /// <summary>The ground inside the sidewalk ring.</summary>
    public (float X0, float Z0, float X1, float Z1) Lot =>
        (X0 + SidewalkWidth, Z0 + SidewalkWidth, X1 - SidewalkWidth, Z1 - SidewalkWidth);
}
