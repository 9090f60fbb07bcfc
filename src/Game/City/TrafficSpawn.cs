using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.City;

/// <summary>A place on a lane where a traffic car may start, facing the lane's direction of travel.</summary>
public readonly record struct TrafficSpawn(Vector3 Position, float Yaw)
{
    public Quaternion Rotation => MathUtil.Euler(0f, Yaw, 0f);
}
