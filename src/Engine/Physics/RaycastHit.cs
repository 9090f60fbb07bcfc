using System.Numerics;

namespace Shiftbot.Engine;

/// <summary>The first thing a ray hit.</summary>
public readonly record struct RaycastHit(SceneObject Object, Vector3 Point, Vector3 Normal, float Distance);
