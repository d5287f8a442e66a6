/*
 * Checks the matrices, the triangle order and the horizon row used for drawing against the
 * engine's own camera. MakeCamera supplies a tilted camera, ViewMath turns it into view and
 * projection matrices, and Ndc carries a world point through them to OpenGL's -1 to 1 range.
 * System.Numerics multiplies row vectors from the left, so the view must come before the
 * projection in each product.
 */
using System.Numerics;
using Velmar.Engine.Desktop.Rendering;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Rendering;
using Velmar.Testing;

namespace Velmar.Engine.Desktop.Tests;

public sealed class ViewMathTests
{
    private static Vector3 Ndc(Matrix4x4 viewProjection, Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        // Dividing by W gives the perspective shrink; in an orthographic view W is 1 and changes
        // nothing.
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    private static Camera MakeCamera(HeadlessHost host, bool orthographic)
    {
        Camera camera = null!;
        host.Load(scene => camera = scene.CreateObject("Camera").AddComponent<Camera>());
        // Turning about three axes and standing off the origin makes a swapped axis or a wrong
        // sign show up.
        camera.Transform.SetPositionAndRotation(new Vector3(2f, 1f, -4f), Quaternion.FromEuler(15f, -40f, 10f));
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 3f;
        camera.FieldOfView = 60f;
        camera.PixelSize = new Vector2(1280f, 720f);
        return camera;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_gl_projection_puts_points_where_the_engine_camera_says_they_appear(bool orthographic)
    {
        var camera = MakeCamera(new HeadlessHost(), orthographic);
        var vp = ViewMath.View(camera) * ViewMath.Projection(camera);
        Vector3[] points = [new(0f, 0f, 3f), new(1.5f, -0.5f, 6f), new(-2f, 1f, 10f)];
        foreach (var local in points)
        {
            var world = camera.Transform.TransformPoint(local);
            var ndc = Ndc(vp, world);
            var viewport = camera.WorldToViewportPoint(world);
            // Viewport coordinates run from 0 to 1, so -1 maps to 0, 0 to 0.5 and 1 to 1. The
            // first point lies on the camera's axis and lands at 0.5, 0.5.
            Assert.Equal(viewport.X, (ndc.X + 1f) * 0.5f, 4);
            Assert.Equal(viewport.Y, (ndc.Y + 1f) * 0.5f, 4);
        }
    }

    [Fact]
    public void The_picture_is_not_mirrored_and_depth_runs_from_near_to_far()
    {
        var camera = MakeCamera(new HeadlessHost(), orthographic: false);
        camera.NearClip = 0.1f;
        camera.FarClip = 50f;
        var view = ViewMath.View(camera);
        var vp = view * ViewMath.Projection(camera);
        var t = camera.Transform;

        // OpenGL's view space looks down negative Z, while the engine's forward is positive Z, so
        // a point in front must change sign.
        Assert.True(Vector3.Transform(t.Position + t.Forward * 5f, view).Z < 0f);
        Assert.True(Ndc(vp, t.Position + t.Forward * 5f + t.Right).X > 0f);
        Assert.True(Ndc(vp, t.Position + t.Forward * 5f + t.Up).Y > 0f);
        // Depth must fill OpenGL's -1 to 1 range, not the 0 to 1 range that the System.Numerics
        // projection helpers produce.
        Assert.Equal(-1f, Ndc(vp, t.Position + t.Forward * 0.1f).Z, 3);
        Assert.Equal(1f, Ndc(vp, t.Position + t.Forward * 50f).Z, 3);
    }

    [Fact]
    public void A_front_face_seen_by_the_camera_winds_counter_clockwise_on_screen_after_the_upload_flip()
    {
        var camera = MakeCamera(new HeadlessHost(), orthographic: false);
        camera.Transform.SetPositionAndRotation(new Vector3(0f, 0f, -3f), Quaternion.Identity);
        var vp = ViewMath.View(camera) * ViewMath.Projection(camera);
        var quad = MeshPrimitives.Create(PrimitiveShape.Quad);
        var v = quad.ReadVertices();
        var tris = quad.ReadTriangles(0);

        for (var i = 0; i < tris.Length; i += 3)
        {
            // Corners are read through FlippedCorner, so the winding tested is the flipped one and
            // not that of the stored mesh.
            var a = Ndc(vp, v[tris[GpuResources.FlippedCorner(i)]]);
            var b = Ndc(vp, v[tris[GpuResources.FlippedCorner(i + 1)]]);
            var c = Ndc(vp, v[tris[GpuResources.FlippedCorner(i + 2)]]);
            // This is twice the triangle's signed area with Y pointing up. Corners (0, 0), (1, 0),
            // (0, 1) run counter-clockwise and give 1; swapping the last two gives -1.
            var signedArea = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
            Assert.True(signedArea > 0f, "GL culls clockwise faces as back faces");
        }
    }

    [Fact]
    public void The_frustum_keeps_boxes_in_view_and_rejects_boxes_behind_beside_and_beyond()
    {
        var camera = MakeCamera(new HeadlessHost(), orthographic: false);
        camera.FarClip = 100f;
        var frustum = new Frustum(ViewMath.View(camera) * ViewMath.Projection(camera));
        var t = camera.Transform;
        Bounds Box(Vector3 at, float half = 0.5f) => new(at, new Vector3(half));

        Assert.True(frustum.Intersects(Box(t.Position + t.Forward * 10f)));
        // With a 60 degree field and a 1280 by 720 picture, the view at depth 10 reaches about
        // 10.3 to each side, so 7 is inside and the 40 below is well outside.
        Assert.True(frustum.Intersects(Box(t.Position + t.Forward * 10f + t.Right * 7f, 2f)));
        Assert.False(frustum.Intersects(Box(t.Position - t.Forward * 5f)));
        Assert.False(frustum.Intersects(Box(t.Position + t.Forward * 10f + t.Right * 40f)));
        Assert.False(frustum.Intersects(Box(t.Position + t.Forward * 150f)));
    }

    /// <summary>
    /// The row is measured from the top and includes a margin of 0.02. A level camera gives 0.5 +
    /// 0.02; pitched down 20 degrees it gives (1 - tan 20 / tan 30) / 2 + 0.02, about 0.2. Roll
    /// lowers one end of the horizon, and the lower end counts. Straight down gives 1, the whole
    /// picture.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.52f)]
    [InlineData(20f, 0f, 0.2f)]
    [InlineData(-20f, 0f, 0.84f)]
    [InlineData(0f, 10f, 0.68f)]
    [InlineData(90f, 0f, 1f)]
    public void The_sky_is_drawn_down_to_the_lowest_point_of_the_horizon(float pitch, float roll, float expectedRow)
    {
        var camera = MakeCamera(new HeadlessHost(), orthographic: false);
        camera.Transform.Rotation = Quaternion.FromEuler(pitch, 30f, roll);
        var row = RaylibRenderer.HorizonRow(camera);

        Assert.Equal(expectedRow, row, 2);
        if (row < 1f)
        {
            // Below that row no view ray points up into the sky, and at one edge the ray there is level.
            var y = 1f - (row - 0.02f);
            var left = camera.ViewportPointToRay(new System.Numerics.Vector2(0f, y), camera.Aspect).Direction.Y;
            var right = camera.ViewportPointToRay(new System.Numerics.Vector2(1f, y), camera.Aspect).Direction.Y;
            // The higher of the two edge rays must be level, which means the other one is level or
            // points down.
            Assert.InRange(MathF.Max(left, right), -1e-3f, 1e-3f);
        }
    }
}
