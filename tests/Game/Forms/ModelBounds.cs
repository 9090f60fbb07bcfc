/*
 * Measures models by passing each mesh vertex through its renderer's world matrix and keeping the
 * smallest and largest coordinates.
 */
using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.Tests;

/// <summary>Box around everything an object and its children draw, in world space.</summary>
public static class ModelBounds
{
    /// <summary>
    /// With no vertex to measure, the start values come back, a box whose Min is greater than its
    /// Max.
    /// </summary>
    public static (Vector3 Min, Vector3 Max) Of(SceneObject root)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in root.GetAllInChildren<MeshRenderer>())
        {
            if (r.Mesh == null) continue;
            var m = r.Transform.WorldMatrix;
            foreach (var p in r.Mesh.Positions)
            {
                var w = Vector3.Transform(p, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        return (min, max);
    }
}
