/*
 * Checks the arithmetic between the world and the screen without opening a window. The camera
 * tests build a view-projection matrix and project points, faces or boxes whose place on the
 * screen is known beforehand. The font tests compare FontCache's grown atlas and page layout with
 * a slow, direct calculation, pixel by pixel. Nothing is shared between the tests except the
 * ViewProjection helper with its fixed lens.
 */
using System.Numerics;
using Shiftbot.Desktop.Rendering;
using Shiftbot.Engine;

namespace Shiftbot.Desktop.Tests;

public class WindowRenderMathTests
{
    /// <summary>
    /// View comes first in the product because System.Numerics multiplies row vectors from the
    /// left. The far plane of 1000 is what puts the frustum test's box at 1200 out of view.
    /// </summary>
    private static Matrix4x4 ViewProjection(Vector3 eye, Quaternion rotation) =>
        ViewMath.View(eye, rotation) * ViewMath.Perspective(60f, 16f / 9f, 0.3f, 1000f);

    [Theory]
    // camera yaw (degrees), a point, on which side of the screen it must appear (+1 right, −1 left)
    [InlineData(0f, 5f, 0f, 20f, 1)]
    [InlineData(0f, -5f, 0f, 20f, -1)]
    [InlineData(90f, 20f, 0f, -5f, 1)]     // looking along +X, the right hand points to −Z
    [InlineData(90f, 20f, 0f, 5f, -1)]
    [InlineData(180f, 5f, 0f, -20f, -1)]
    public void PointsKeepTheirSideOfTheScreen(float yaw, float x, float y, float z, int side)
    {
        var vp = ViewProjection(Vector3.Zero, MathUtil.Euler(0, yaw, 0));
        var ndc = ViewMath.Project(new Vector3(x, y, z), vp);
        Assert.NotNull(ndc);
        // Only the sign of X is compared. In the last row the camera faces -Z, so its right hand
        // points to -X and the point at x = 5 lands on the left.
        Assert.Equal(side, Math.Sign(ndc.Value.X));
    }

    [Fact]
    public void UpIsUpAndPointsBehindTheCameraDoNotProject()
    {
        var vp = ViewProjection(new Vector3(0, 2, 0), Quaternion.Identity);
        // The eye is at height 2, so the point at 6 lies 4 above the view axis and the one at -6
        // lies 8 below it.
        Assert.True(ViewMath.Project(new Vector3(0, 6, 20), vp)!.Value.Y > 0);
        Assert.True(ViewMath.Project(new Vector3(0, -6, 20), vp)!.Value.Y < 0);
        Assert.Null(ViewMath.Project(new Vector3(0, 0, -20), vp));
        var depthNear = ViewMath.Project(new Vector3(0, 2, 5), vp)!.Value.Z;
        var depthFar = ViewMath.Project(new Vector3(0, 2, 500), vp)!.Value.Z;
        // Together the two ranges demand -1 ≤ near ≤ far ≤ 1: depth must not fall as distance
        // grows.
        Assert.InRange(depthNear, -1f, depthFar);
        Assert.InRange(depthFar, depthNear, 1f);
    }

    [Fact]
    public void AFaceTowardTheCameraReachesTheScreenClockwise()
    {
        // The renderer culls counter-clockwise screen triangles; every face a camera looks at must come out clockwise.
        var box = new MeshBuilder().Box(new Vector3(0, 0, 10), new Vector3(2, 2, 2), Color.White).Build();
        var vp = ViewProjection(Vector3.Zero, Quaternion.Identity);
        int facing = 0;
        for (int t = 0; t < box.Indices.Length; t += 3)
        {
            var n = box.Normals[box.Indices[t]];
            var p = new Vector2[3];
            for (int k = 0; k < 3; k++)
            {
                var q = ViewMath.Project(box.Positions[box.Indices[t + k]], vp)!.Value;
                p[k] = new Vector2(q.X, q.Y);
            }
            // Twice the signed area of the projected triangle. With Y pointing up, a negative
            // value means clockwise: (0,0), (0,1), (1,0) gives 0·0 - 1·1 = -1.
            float area = (p[1].X - p[0].X) * (p[2].Y - p[0].Y) - (p[2].X - p[0].X) * (p[1].Y - p[0].Y);
            // The face at z = 9 looks back at the camera, so its normal is -Z. Side faces have a
            // normal without Z and match neither condition.
            if (n.Z < -0.5f) { facing++; Assert.True(area < 0, "front face is clockwise"); }
            if (n.Z > 0.5f) Assert.True(area > 0, "back face is counter-clockwise");
        }
        // Guards against a loop that checked nothing: the front face must have contributed its two
        // triangles.
        Assert.Equal(2, facing);
    }

    [Theory]
    [InlineData(0f, 0f, 50f, true)]        // ahead
    [InlineData(0f, 0f, -50f, false)]      // behind
    [InlineData(0f, 0f, 1200f, false)]     // past the far plane
    [InlineData(300f, 0f, 50f, false)]     // far off to the side
    [InlineData(0f, 0f, 0f, true)]         // around the camera
    public void FrustumKeepsBoxesInViewOnly(float x, float y, float z, bool visible)
    {
        var f = Frustum.FromViewProjection(ViewProjection(Vector3.Zero, Quaternion.Identity));
        var c = new Vector3(x, y, z);
        // The box reaches 1 to each side of the point. Around the camera it therefore extends past
        // the near plane at 0.3 and counts as visible, while 300 sideways at 50 ahead is about 80
        // degrees off the axis.
        Assert.Equal(visible, f.Intersects(c - Vector3.One, c + Vector3.One));
    }

    [Fact]
    public void TransformedBoundsEncloseATurnedAndScaledBox()
    {
        var m = Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(10, 0, 0);
        var (min, max) = Bounds.Transform(-Vector3.One, Vector3.One, m);
        foreach (var corner in new[] { new Vector3(1, 1, 1), new Vector3(-1, -1, 1), new Vector3(1, -1, -1), new Vector3(-1, 1, -1) })
        {
            var p = Vector3.Transform(corner, m);
            Assert.True(p.X >= min.X - 1e-4f && p.X <= max.X + 1e-4f && p.Z >= min.Z - 1e-4f && p.Z <= max.Z + 1e-4f);
        }
        // Half extents of 2 and 1 turned by 45 degrees give (2 + 1) · 0.707 ≈ 2.12, so a tight box
        // runs from about 7.88 to 12.12 in X and stays centred on 10.
        Assert.Equal(10f, (min.X + max.X) / 2, 3);
    }

    [Theory]
    // eye height above the ground; a ground point this far ahead must lie inside the far plane
    [InlineData(0f, 1400f)]
    [InlineData(300f, 1400f)]
    [InlineData(1200f, 1400f)]
    [InlineData(1200f, 0f)]
    public void FromHighUpTheGroundAsFarAsTheFogReachesIsInsideTheFarPlane(float lift, float ahead)
    {
        float far = ViewMath.FarPlane(1500f, 1400f, lift);
        Assert.InRange(far, 1500f, ViewMath.MaxFar);
        var eye = new Vector3(0, lift, 0);
        // Aims at a spot 1 below the ground point. In the row with 0 ahead this is straight down,
        // parallel to the up vector, and the rotation must still be usable.
        var down = MathUtil.LookRotation(new Vector3(0, -lift - 1f, ahead), Vector3.UnitY);
        var vp = ViewMath.View(eye, down) * ViewMath.Perspective(55f, 16f / 9f, 0.5f, far);
        // From 1200 up and 1400 ahead the point is √(1200² + 1400²) ≈ 1844 away, beyond the
        // camera's own 1500, so it projects inside only because FarPlane grew.
        var ndc = ViewMath.Project(new Vector3(0, 0, ahead), vp);
        Assert.NotNull(ndc);
        Assert.InRange(ndc.Value.Z, -1f, 1f);
    }

    [Fact]
    public void AtGroundLevelTheCamerasFarPlaneStands() => Assert.Equal(1500f, ViewMath.FarPlane(1500f, 1400f, 0f));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void TheOutlineAtlasGrowsCoverageByADiscOfItsRadius(int radius)
    {
        const int w = 23, h = 17;
        var source = new byte[w * h];
        // Seeding with the radius repeats the same pixels in each run, so a failure can be
        // reproduced.
        var random = new Random(radius);
        for (int i = 0; i < 12; i++) source[random.Next(source.Length)] = (byte)random.Next(1, 256);
        var grown = FontCache.Dilate(source, w, h, radius);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int expected = 0;
                for (int dy = -radius; dy <= radius; dy++)
                    for (int dx = -radius; dx <= radius; dx++)
                    {
                        int sx = x + dx, sy = y + dy;
                        // The limit radius² + radius rounds the disc outwards. For radius 1 it is
                        // 2, which lets the diagonals in; for radius 2 it is 6, so an offset of
                        // (2,1) with 5 counts and (2,2) with 8 does not. Neighbours outside the
                        // image are passed over.
                        if (dx * dx + dy * dy > radius * radius + radius || sx < 0 || sy < 0 || sx >= w || sy >= h) continue;
                        expected = Math.Max(expected, source[sy * w + sx]);
                    }
                Assert.Equal(expected, grown[y * w + x]);
            }
    }

    [Fact]
    public void AFontPageHoldsTheGrownAtlasTheAtlasAndAWhiteBlockApart()
    {
        const int w = 9, h = 7, radius = 2;
        var atlas = new byte[w * h];
        atlas[3 * w + 4] = 200;
        // A lit pixel in the bottom left corner checks that growth stops at the atlas edge and
        // does not spill into the gap below.
        atlas[(h - 1) * w] = 90;
        var page = FontCache.PageAlpha(atlas, w, h, radius);
        var grown = FontCache.Dilate(atlas, w, h, radius);
        var (pw, ph) = FontCache.PageSize(w, h);
        Assert.Equal(pw * ph, page.Length);
        // The grown atlas fills the left w columns of the page and the plain atlas the next w, so
        // the same glyph pixel is found w further right.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                Assert.Equal((grown[y * w + x], atlas[y * w + x]), (page[y * pw + x], page[y * pw + w + x]));
        // The white block sits below a clear gap, and its middle (what shapes sample) is white to
        // every bilinear neighbour, so neither a glyph nor a shape picks up the other's pixels.
        var white = FontCache.WhiteRect(h);
        for (int y = h; y < white.Y - 1; y++)
            for (int x = 0; x < pw; x++) Assert.Equal(0, page[y * pw + x]);
        for (int y = (int)white.Y - 1; y <= (int)(white.Y + white.Height); y++)
            for (int x = (int)white.X - 1; x <= (int)(white.X + white.Width); x++) Assert.Equal(255, page[y * pw + x]);
        // The white ring's last row has the index Y + Height, so the page needs at least one row
        // more than that.
        Assert.True(white.Y + white.Height + 1 <= ph);
    }
}
