/*
 * Covers the scene-side rendering components: material sharing, render list membership, bounds,
 * line points, camera rays and skinning. Each test builds its objects inside the host's Load
 * callback, then changes properties and reads the results directly without stepping a frame. The
 * expected values therefore depend on components answering from their current transform and
 * settings, not from something refreshed once per frame.
 */
using System.Numerics;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Rendering;
using Velmar.Testing;

namespace Velmar.Engine.Tests.Rendering;

public sealed class RendererTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The mesh comes from the shared primitives and the material is assigned through
    /// SharedMaterial, so several cubes can hold the same material instance.
    /// </summary>
    private static MeshRenderer Cube(Scene scene, string name, Material material)
    {
        var obj = scene.CreateObject(name);
        obj.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Shared(PrimitiveShape.Cube);
        var r = obj.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    [Fact]
    public void Reading_a_renderers_material_gives_it_an_own_copy_that_leaves_other_users_alone()
    {
        var shared = new Material("Button", Color.White);
        MeshRenderer a = null!, b = null!;
        _host.Load(scene =>
        {
            a = Cube(scene, "A", shared);
            b = Cube(scene, "B", shared);
        });

        // Merely reading Material swaps in a private copy, and the colour is then written to that
        // copy. SharedMaterial of the same renderer returns the copy from then on, and further
        // reads do not copy again.
        a.Material!.Color = Color.Red;

        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.Red, a.SharedMaterial!.Color);
        Assert.Same(a.Material, a.Material);

        // The instantiated object must make its own copy too, even though the source renderer
        // already had a private one. Otherwise turning it blue would recolour the source.
        var copy = _host.Scene.Instantiate(a.SceneObject).GetComponent<MeshRenderer>()!;
        copy.Material!.Color = Color.Blue;
        Assert.Equal(Color.Red, a.SharedMaterial.Color);
    }

    [Fact]
    public void Extra_sub_meshes_use_the_last_material_and_an_empty_list_gives_none()
    {
        var first = new Material();
        var last = new Material();
        MeshRenderer r = null!;
        _host.Load(scene => r = Cube(scene, "A", first));
        r.SharedMaterials = [first, last];

        Assert.Same(first, r.MaterialFor(0));
        // Index 3 is past the two materials and falls back to the last. With an empty list there
        // is no last one, so the result is null instead of an exception.
        Assert.Same(last, r.MaterialFor(3));
        r.SharedMaterials = [];
        Assert.Null(r.MaterialFor(0));
        Assert.Null(r.Material);
    }

    [Fact]
    public void Render_lists_follow_enable_and_activation()
    {
        MeshRenderer r = null!;
        LineRenderer line = null!;
        _host.Load(scene =>
        {
            r = Cube(scene, "A", new Material());
            line = r.SceneObject.AddComponent<LineRenderer>();
        });
        var world = RenderWorld.Of(_host.Scene);
        Assert.Contains(r, world.Renderers.Items);

        r.Enabled = false;
        Assert.DoesNotContain(r, world.Renderers.Items);
        // Enabled is restored before the object is deactivated, so the next check tests activation
        // alone.
        r.Enabled = true;
        r.SceneObject.SetActive(false);
        Assert.DoesNotContain(r, world.Renderers.Items);
        Assert.DoesNotContain(line, world.Lines.Items);
        r.SceneObject.SetActive(true);
        Assert.Contains(line, world.Lines.Items);
    }

    [Fact]
    public void World_bounds_enclose_the_turned_and_scaled_mesh()
    {
        MeshRenderer r = null!;
        _host.Load(scene => r = Cube(scene, "A", new Material()));
        r.Transform.Position = new Vector3(1f, 2f, 3f);
        r.Transform.Rotation = Quaternion.FromEuler(0f, 45f, 0f);
        r.Transform.LocalScale = new Vector3(2f, 1f, 2f);

        var b = r.WorldBounds;
        Assert.Equal(new Vector3(1f, 2f, 3f), b.Center);
        // Scaling makes the half extents 1, 0.5 and 1. Turning 45 degrees about Y gives 1·cos 45°
        // + 1·sin 45° = √2 along X and Z, and leaves Y unchanged.
        Assert.Equal(MathF.Sqrt(2f), b.Extents.X, 4);
        Assert.Equal(0.5f, b.Extents.Y, 4);
        Assert.Equal(MathF.Sqrt(2f), b.Extents.Z, 4);
    }

    [Fact]
    public void Line_points_grow_keeping_old_ones_convert_local_points_and_refuse_bad_indices()
    {
        LineRenderer line = null!;
        _host.Load(scene => line = scene.CreateObject("Line").AddComponent<LineRenderer>());
        line.PositionCount = 2;
        line.SetPosition(1, new Vector3(0f, 0f, 1f));
        line.PositionCount = 5;

        Assert.Equal(new Vector3(0f, 0f, 1f), line.GetPosition(1));
        Assert.Equal(Vector3.Zero, line.GetPosition(4));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(5, Vector3.One));

        // Shrinking and growing again must not bring back the old point (0, 0, 1), so slots beyond
        // the count have to be cleared.
        line.PositionCount = 1;
        line.PositionCount = 2;
        Assert.Equal(Vector3.Zero, line.GetPosition(1));

        line.UseWorldSpace = false;
        line.Transform.Position = new Vector3(10f, 0f, 0f);
        line.SetPosition(1, Vector3.UnitY);
        // With world space off, the stored point (0, 1, 0) is carried through the transform at x =
        // 10.
        Assert.Equal(new Vector3(10f, 1f, 0f), line.GetWorldPosition(1));

        line.Width = 0.1f;
        line.EndWidth = 0.3f;
        // The width runs linearly from 0.1 to 0.3, so halfway along it is 0.2.
        Assert.Equal(0.2f, line.WidthAt(0.5f), 5);
    }

    /// <summary>
    /// The cases give the projection mode and a pixel: the centre and points near the edges in
    /// perspective, and off-centre points in orthographic.
    /// </summary>
    public static TheoryData<bool, float, float> Pixels => new()
    {
        { false, 640f, 360f },
        { false, 10f, 700f },
        { false, 1200f, 40f },
        { true, 100f, 100f },
        { true, 900f, 650f },
    };

    [Theory]
    [MemberData(nameof(Pixels))]
    public void A_point_on_a_pixels_ray_projects_back_onto_that_pixel(bool orthographic, float px, float py)
    {
        Camera camera = null!;
        _host.Load(scene => camera = scene.CreateObject("Camera").AddComponent<Camera>());
        camera.Transform.SetPositionAndRotation(new Vector3(1f, 2f, -3f), Quaternion.FromEuler(20f, 30f, 5f));
        camera.Orthographic = orthographic;
        camera.PixelSize = new Vector2(1280f, 720f);

        var ray = camera.ScreenPointToRay(new Vector2(px, py));
        // The distance 7 is arbitrary, since any point on the ray in front of the camera must
        // project to the same pixel.
        var back = camera.WorldToViewportPoint(ray.GetPoint(7f));

        Assert.Equal(px / 1280f, back.X, 4);
        // Pixel rows count downward while viewport Y counts upward, hence the flip: row 700 of 720
        // becomes about 0.028. A positive Z means the point is in front of the camera.
        Assert.Equal(1f - py / 720f, back.Y, 4);
        Assert.True(back.Z > 0f);
    }

    [Fact]
    public void The_screen_centre_ray_starts_at_the_camera_and_runs_along_its_forward()
    {
        Camera camera = null!;
        _host.Load(scene => camera = scene.CreateObject("Camera").AddComponent<Camera>());
        camera.Transform.SetPositionAndRotation(new Vector3(0f, 1f, 0f), Quaternion.FromEuler(0f, 90f, 0f));
        var ray = camera.ScreenPointToRay(camera.PixelSize * 0.5f);

        // The ray has to begin at the camera position itself, not at a point further along the
        // view direction.
        Assert.Equal(camera.Transform.Position, ray.Origin);
        Assert.True(Vector3.Distance(camera.Transform.Forward, ray.Direction) < 1e-5f);
    }

    [Fact]
    public void A_skinned_mesh_follows_its_weighted_bones_and_draws_rigidly_without_them()
    {
        SkinnedMeshRenderer skin = null!;
        Transform boneA = null!, boneB = null!;
        _host.Load(scene =>
        {
            var root = scene.CreateObject("Figure");
            boneA = scene.CreateObject("A", root.Transform).Transform;
            boneB = scene.CreateObject("B", root.Transform).Transform;
            skin = root.AddComponent<SkinnedMeshRenderer>();
        });
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        mesh.Triangles = [0, 1, 2];
        // The first two vertices follow one bone each, and the third is split evenly between both.
        // Identity bind poses mean the vertices are already expressed in each bone's rest space.
        mesh.BoneWeights = [BoneWeight.Single(0), BoneWeight.Single(1), new BoneWeight(0, 1, 0, 0, 0.5f, 0.5f, 0f, 0f)];
        mesh.BindPoses = [Matrix4x4.Identity, Matrix4x4.Identity];
        skin.SharedMesh = mesh;
        skin.Transform.Position = new Vector3(5f, 0f, 0f);

        // Bone weights alone do not make the renderer skinned. Until bones are assigned it draws
        // the shared mesh as it is.
        Assert.False(skin.IsSkinned);
        Assert.Same(mesh, skin.DrawMesh);

        skin.Bones = [boneA, boneB];
        boneB.LocalPosition = new Vector3(0f, 0f, 2f);
        var baked = new Mesh();
        skin.BakeMesh(baked);
        var v = baked.ReadVertices();

        // Both bones inherit the root's offset of 5 along X, and bone B adds 2 along Z. Vertex 1
        // takes all of that, and vertex 2 takes the mean of Z 0 and 2, which is 1.
        Assert.Equal(new Vector3(5f, 0f, 0f), v[0]);
        Assert.Equal(new Vector3(6f, 0f, 2f), v[1]);
        Assert.Equal(new Vector3(5f, 1f, 1f), v[2]);
        // The skinned vertices are already in world space, so a draw matrix other than identity
        // would apply the root's offset twice.
        Assert.Equal(Matrix4x4.Identity, skin.DrawMatrix);
        Assert.Equal([0, 1, 2], baked.Triangles);
    }
}
