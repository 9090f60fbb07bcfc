/*
 * Creates one car from each traffic template and checks that its parts swap a detailed mesh for a
 * coarse one at a shared distance, without a gap, an overlap or a visible change of size.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.City;

namespace Shiftbot.Game.Tests;

public sealed class TrafficCarDetailTests
{
    [Fact]
    public void EveryTrafficCarPartWithAFarModelSwitchesAtOneDistanceOnItsOwnObject()
    {
        using var tw = new TestWorld();
        var cars = new List<SceneObject>();
        tw.LoadScene(w =>
        {
            for (int i = 0; i < TrafficCarModel.Templates.Count; i++)
                cars.Add(w.Instantiate(TrafficCarModel.Templates[i], new Vector3(i * 10, 0, 0), Quaternion.Identity));
        });
        foreach (var car in cars)
        {
            int near = 0, far = 0;
            foreach (var part in car.SelfAndDescendants())
            {
                var renderers = part.Components.OfType<MeshRenderer>().ToList();
                // A finite DrawTo marks the near model and a DrawFrom above zero the far one; a
                // part with neither is drawn at every distance and is skipped.
                var detailed = renderers.Where(r => !float.IsPositiveInfinity(r.DrawTo)).ToList();
                var coarse = renderers.Where(r => r.DrawFrom > 0f).ToList();
                if (detailed.Count == 0 && coarse.Count == 0) continue;
                // One of each, on the same object (judged at the same pivot), meeting at the same distance: exactly one shows.
                Assert.Single(detailed);
                Assert.Single(coarse);
                Assert.Equal(TrafficCarModel.DetailDistance, detailed[0].DrawTo);
                Assert.Equal(TrafficCarModel.DetailDistance, coarse[0].DrawFrom);
                // The outer ends must stay open, or the part would vanish close up or far away.
                Assert.True(float.IsPositiveInfinity(coarse[0].DrawTo) && detailed[0].DrawFrom == 0f);
                var (a, b) = (detailed[0].Mesh!, coarse[0].Mesh!);
                Assert.True(b.VertexCount < a.VertexCount, $"{car.Name}/{part.Name}: {b.VertexCount} vertices far, {a.VertexCount} near");
                // The same size from afar.
                Assert.True(Vector3.Distance(a.BoundsMin, b.BoundsMin) < 0.1f && Vector3.Distance(a.BoundsMax, b.BoundsMax) < 0.1f, $"{car.Name}/{part.Name}");
                // Summed over the car, since a single part need only save one vertex while the
                // whole must more than halve.
                near += a.VertexCount;
                far += b.VertexCount;
            }
            Assert.True(far * 2 < near, $"{car.Name}: {far} vertices far against {near} near");
        }
    }
}
