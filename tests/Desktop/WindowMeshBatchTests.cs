/*
 * Checks the mesh code that prepares static geometry for drawing: MeshBuilder's primitives,
 * MeshDataWriter's splitting into vertex-limited parts, and StaticBatchBuilder's merging into
 * chunks. The usual path is to build a mesh, append it with a world matrix and colour, flush or
 * build, and then inspect the output. Triangle counts are compared before and after, so that lost
 * or doubled geometry shows up. Inverted is the shared test for winding and works on both the
 * built meshes and the written parts.
 */
using System.Numerics;
using Shiftbot.Desktop.Rendering;
using Shiftbot.Engine;

namespace Shiftbot.Desktop.Tests;

public class WindowMeshBatchTests
{
    public static TheoryData<string> Primitives => new() { "box", "sphere", "cylinder", "cone", "disc up", "disc sideways", "quad" };

    /// <summary>
    /// The last arm catches "quad" and also any name not listed, so a misspelt row would quietly
    /// test the quad again.
    /// </summary>
    private static Mesh Primitive(string name) => name switch
    {
        "box" => new MeshBuilder().Box(Vector3.Zero, new Vector3(1, 2, 3), Color.White, MathUtil.Euler(10, 20, 30)).Build(),
        "sphere" => new MeshBuilder().Sphere(Vector3.Zero, 1, Color.White).Build(),
        "cylinder" => new MeshBuilder().Cylinder(Vector3.Zero, 1, 2, Color.White).Build(),
        "cone" => new MeshBuilder().Cone(Vector3.Zero, 1, 0.2f, 2, Color.White).Build(),
        "disc up" => new MeshBuilder().Disc(Vector3.Zero, 1, Vector3.UnitY, Color.White).Build(),
        "disc sideways" => new MeshBuilder().Disc(Vector3.Zero, 1, new Vector3(1, 0, 1), Color.White).Build(),
        _ => new MeshBuilder().Quad(new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0), Vector3.UnitZ, Color.White).Build(),
    };

    /// <summary>Triangles whose winding disagrees with their vertex normals (they would vanish under culling).</summary>
    private static int Inverted(Func<int, Vector3> position, Func<int, Vector3> normal, IReadOnlyList<int> indices)
    {
        int bad = 0;
        for (int t = 0; t + 2 < indices.Count; t += 3)
        {
            var a = position(indices[t]);
            var g = Vector3.Cross(position(indices[t + 1]) - a, position(indices[t + 2]) - a);
            // A triangle with no area, such as one collapsed at a pole, has no facing, so its
            // cross product says nothing about winding.
            if (g.LengthSquared() < 1e-12f) continue;
            // Summing the three normals gives one direction for a curved face. For (-1,-1,0),
            // (1,-1,0), (1,1,0) with normals +Z, the cross product is (0,0,4) and the dot product
            // 12, so it passes; swapping two corners gives -12 and counts as bad.
            if (Vector3.Dot(g, normal(indices[t]) + normal(indices[t + 1]) + normal(indices[t + 2])) <= 0) bad++;
        }
        return bad;
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void EveryPrimitiveWindsCounterClockwiseSeenFromItsNormal(string name)
    {
        var m = Primitive(name);
        Assert.Equal(0, Inverted(i => m.Positions[i], i => m.Normals[i], m.Indices));
    }

    [Fact]
    public void AMirroringTransformKeepsFacesOutward()
    {
        var parts = new List<MeshData>();
        var writer = new MeshDataWriter(parts);
        // A scale of -1 on one axis turns each triangle's winding over, so copying the indices
        // unchanged would leave the faces inverted. The uneven scale on Z also tests that the
        // normals still agree with the stretched faces.
        writer.Append(Primitive("cylinder"), Matrix4x4.CreateScale(-1, 1, 2), Color.White);
        // The list is read only after Flush, which hands over the part still being filled.
        writer.Flush();
        var d = Assert.Single(parts);
        Assert.Equal(0, Inverted(d.Position, d.Normal, d.Indices.Select(i => (int)i).ToList()));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(25)]
    [InlineData(MeshData.MaxVertices)]
    public void PartsNeverPassTheVertexLimitAndKeepEveryTriangle(int limit)
    {
        var big = new MeshBuilder();
        // Lays the boxes out 60 to a row, 3 apart, in 50 rows.
        for (int i = 0; i < 3000; i++) big.Box(new Vector3(i % 60 * 3, 0, i / 60 * 3), Vector3.One, Color.White);
        var mesh = big.Build();          // 72,000 vertices: more than one 16-bit part holds
        var parts = new List<MeshData>();
        var writer = new MeshDataWriter(parts, limit);
        writer.Append(mesh, Matrix4x4.CreateTranslation(0, 5, 0), new Color(0.5f, 1, 1));
        writer.Flush();

        // Only a lower bound, since a part may close before it is full. With a limit of 10, the
        // 72,000 vertices need at least 7,200 parts.
        Assert.True(parts.Count >= (int)Math.Ceiling(mesh.VertexCount / (double)limit));
        Assert.All(parts, p =>
        {
            Assert.InRange(p.VertexCount, 3, limit);
            Assert.All(p.Indices, i => Assert.InRange(i, 0, p.VertexCount - 1));
            // The boxes are 1 high around y = 0 and lifted by 5, so their undersides lie at 4.5.
            // Checking this in each part shows that bounds are computed per part and after the
            // transform.
            Assert.Equal(5f, p.BoundsMin.Y + 0.5f, 3);
            // The tint's red of 0.5 times white is 127.5 of 255, stored rounded up as 128.
            Assert.Equal(128, p.Colors[0]);
        });
        Assert.Equal(mesh.TriangleCount, parts.Sum(p => p.TriangleCount));
    }

    [Fact]
    public void ACityOf500BuildingsMergesIntoAFewDozenChunks()
    {
        var facade = new Texture(8, 8);
        var builder = new StaticBatchBuilder();
        var building = new MeshBuilder().Box(new Vector3(0, 10, 0), new Vector3(10, 20, 10), Color.White).Build();
        // Forms 25 columns and 20 rows, 26 apart: x runs from -325 to 299 and z from -260 to 234.
        for (int i = 0; i < 500; i++)
            builder.Add(building, Matrix4x4.CreateTranslation(i % 25 * 26 - 325, 0, i / 25 * 26 - 260), new Color(0.9f, 0.8f, 0.7f), facade, false, 0f);
        var kerbs = new MeshBuilder();
        for (int i = 0; i < 500; i++) kerbs.Box(new Vector3(i % 25 * 26 - 325, 0.1f, i / 25 * 26 - 260), new Vector3(14, 0.2f, 14), Color.Gray);
        var kerbMesh = kerbs.Build();    // one mesh spanning the whole city: cut up by cell
        builder.Add(kerbMesh, Matrix4x4.Identity, Color.White, null, false, 0f);
        var ground = new MeshBuilder().Box(new Vector3(0, -0.5f, 0), new Vector3(1600, 1, 1600), Color.Gray).Build();
        builder.Add(ground, Matrix4x4.Identity, Color.White, null, false, 0f);
        var chunks = builder.Build();

        Assert.InRange(chunks.Count, 2, 60);
        Assert.Equal(500 * building.TriangleCount + kerbMesh.TriangleCount + ground.TriangleCount, chunks.Sum(c => c.Data.TriangleCount));
        Assert.All(chunks, c => Assert.InRange(c.Data.VertexCount, 1, MeshData.MaxVertices));
        // The buildings alone use the facade texture, so this also shows that no untextured
        // triangle was merged into their chunks.
        Assert.Equal(500 * building.TriangleCount, chunks.Where(c => c.Texture == facade).Sum(c => c.Data.TriangleCount));
        // Cut by cell: only the ground's wide faces span the city (drawn last); every other chunk can be culled.
        Assert.All(chunks.Where(c => !c.Wide), c => Assert.True(c.Data.BoundsMax.X - c.Data.BoundsMin.X < 400f));
        // The whole ground slab counts as wide, side faces included, since those are 1600 long
        // although only 1 high.
        Assert.Equal(ground.TriangleCount, chunks.Where(c => c.Wide).Sum(c => c.Data.TriangleCount));
    }

    [Fact]
    public void LightingModesNeverShareAChunk()
    {
        var builder = new StaticBatchBuilder();
        var box = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).Build();
        // The four boxes share mesh, texture and neighbourhood and differ in one lighting setting
        // each, so nothing but that setting can keep their chunks apart.
        builder.Add(box, Matrix4x4.Identity, Color.White, null, false, 0f);
        builder.Add(box, Matrix4x4.CreateTranslation(2, 0, 0), Color.White, null, true, 0f);
        builder.Add(box, Matrix4x4.CreateTranslation(4, 0, 0), Color.White, null, false, 1f);
        builder.Add(box, Matrix4x4.CreateTranslation(6, 0, 0), Color.White, null, false, 0f, seeThrough: true);
        var chunks = builder.Build();
        Assert.Equal(4, chunks.Count);
        Assert.Single(chunks, c => c.Unlit);
        Assert.Single(chunks, c => c.Emission == 1f);
        var seeThrough = Assert.Single(chunks, c => c.SeeThrough);
        // The box at x = 6 is 1 wide and starts at 5.5, which proves that the see-through chunk
        // holds the fourth box and not another.
        Assert.Equal(5.5f, seeThrough.Data.BoundsMin.X, 3);
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void WeldingKeepsEveryTriangleWhereItWasAndNeverAddsVertices(string name)
    {
        var mesh = Primitive(name);
        var world = Matrix4x4.CreateScale(2f, 1f, 1f) * Matrix4x4.CreateTranslation(3, 4, 5);
        // Both runs take the same mesh and matrix, so any difference between the results comes
        // from welding alone.
        MeshData Write(bool weld)
        {
            var parts = new List<MeshData>();
            var writer = new MeshDataWriter(parts, weld: weld);
            writer.Append(mesh, world, Color.White);
            writer.Flush();
            return Assert.Single(parts);
        }
        var plain = Write(false);
        var welded = Write(true);
        Assert.Equal(plain.TriangleCount, welded.TriangleCount);
        Assert.InRange(welded.VertexCount, 3, plain.VertexCount);
        // Welding may renumber vertices, so the indices themselves are not compared. The k-th
        // corner of both versions must instead lead to the same position and normal, which also
        // fixes the order of the triangles.
        for (int k = 0; k < plain.Indices.Length; k++)
        {
            Assert.True(Vector3.Distance(plain.Position(plain.Indices[k]), welded.Position(welded.Indices[k])) < 1e-3f);
            Assert.True(Vector3.Distance(plain.Normal(plain.Indices[k]), welded.Normal(welded.Indices[k])) < 2e-3f);
        }
        if (name is "sphere" or "cylinder") Assert.True(welded.VertexCount < plain.VertexCount, "poles and seams share vertices");
    }

    [Fact]
    public void TwoLevelsOfDetailShareTheirCellsSoExactlyOneIsDrawnAtAnyDistance()
    {
        // Each of the 40 places gets a fine sphere drawn up to 110 and a coarse one drawn from
        // 110, under the same matrix.
        var builder = new StaticBatchBuilder();
        var fine = new MeshBuilder().Sphere(Vector3.Zero, 2f, Color.White, 8, 12).Build();
        var coarse = new MeshBuilder().Sphere(Vector3.Zero, 2f, Color.White, 3, 5).Build();
        for (int i = 0; i < 40; i++)
        {
            var at = Matrix4x4.CreateTranslation(i * 13f - 260f, 0, i % 7 * 31f - 100f);
            builder.Add(fine, at, Color.White, null, false, 0f, drawTo: 110f);
            builder.Add(coarse, at, Color.White, null, false, 0f, drawFrom: 110f);
        }
        var chunks = builder.Build();
        var near = chunks.Where(c => c.Lod.To == 110f).ToList();
        var far = chunks.Where(c => c.Lod.From == 110f).ToList();
        // Chunks of a single level only: one that held neither limit, or both, would upset this
        // sum.
        Assert.Equal(chunks.Count, near.Count + far.Count);
        Assert.Equal(40 * fine.TriangleCount, near.Sum(c => c.Data.TriangleCount));
        Assert.All(chunks, c => Assert.True(c.CellMax.X - c.CellMin.X <= StaticBatchBuilder.LodCellSize));
        foreach (var eye in new[] { new Vector3(0, 2, 0), new Vector3(-150, 40, 80), new Vector3(300, 500, -90) })
            foreach (var cell in chunks.Select(c => (c.CellMin, c.CellMax)).Distinct())
            {
                // Distance is measured to the cell's box, which both levels share, and not to each
                // chunk's own bounds. With separate bounds the two distances could fall on
                // different sides of 110, showing both levels or neither.
                float d = DrawRange.To3D(eye, cell.CellMin, cell.CellMax, 0f, 0f);
                var here = chunks.Where(c => (c.CellMin, c.CellMax) == cell).ToList();
                bool nearShown = here.Any(c => c.Lod.To == 110f && c.Lod.Contains(d));
                bool farShown = here.Any(c => c.Lod.From == 110f && c.Lod.Contains(d));
                // Two booleans that differ mean exactly one is true, so this rejects a gap as well
                // as a double drawing.
                Assert.True(nearShown != farShown, $"one level at {d}");
            }
    }
}
