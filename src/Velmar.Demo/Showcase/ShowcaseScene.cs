/*
 * Puts the whole showcase together in one pass: Build sets up camera, sun and floor, then calls
 * one helper per exhibit, most of which create their solid shapes through Solid. Nothing is
 * animated here; small components such as Spinner, Bob, Pulse, Flicker and Helix are attached to
 * the objects and move them each frame. The figure, the spark system and the chime source are kept
 * and handed to the ShowcaseDirector, which triggers them at run time. Positions are fixed
 * numbers, and some exhibits are aligned with others only by matching values.
 */
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Audio;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Particles;
using Velmar.Engine.Physics;
using Velmar.Engine.Physics.Building;
using Velmar.Engine.Rendering;

namespace Velmar.Demo.Showcase;

/// <summary>
/// A scene that shows what the engine draws and plays: lit primitives on a checkered floor, a see-through highlight
/// shell and a glass sphere, a field of instanced spheres, a gradient helix and a laser line, world-space labels, a
/// fire and a spark burst, a figure posed by an animator, a HUD, and sounds on keys (N chime, B sparks).
/// </summary>
public static class ShowcaseScene
{
    /// <summary>The scene's name in the catalog.</summary>
    public const string Name = "Showcase";

    /// <summary>Builds the scene.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 1.9f, -5.2f);
        // LookAt works from where the camera stands, so the position has to be set first.
        cameraObject.Transform.LookAt(new Vector3(0.2f, 1.0f, 1.8f));
        cameraObject.AddComponent<Camera>().FieldOfView = 60f;

        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Quaternion.FromEuler(50f, -35f, 0f);
        var sunLight = sun.AddComponent<Light>();
        sunLight.Kind = LightKind.Directional;
        sunLight.Color = new Color(1f, 0.96f, 0.88f);
        sunLight.Intensity = 0.9f;

        var floor = Solid(scene, "Floor", PrimitiveShape.Plane, new Vector3(0, 0, 3), Vector3.One * 2f,
            new Material("Floor", Color.White) { Texture = Texture.Checker(128, 8, new Color(0.55f, 0.58f, 0.62f), new Color(0.42f, 0.45f, 0.5f)) });
        // Replaces the uniform scale given above, putting y back to 1 so that the heights of the
        // collider below are not stretched.
        floor.Transform.LocalScale = new Vector3(2f, 1f, 2f);
        // A thin slab under the visible plane: sparks bounce off it and the physics debug view shows it.
        var ground = floor.AddComponent<BoxCollider>();
        // The slab is 0.1 thick and centred at -0.05, so its top is at 0, level with the visible
        // plane. Change both values together.
        ground.Size = new Vector3(10f, 0.1f, 10f);
        ground.Center = new Vector3(0f, -0.05f, 0f);

        BuildPrimitives(scene);
        BuildHighlights(scene);
        BuildSphereField(scene);
        BuildLines(scene);
        BuildFire(scene);
        BuildReed(scene);
        var figure = ShowcaseFigure.Build(scene, new Vector3(3.2f, 0f, 1.2f));

        var title = scene.CreateObject("Title");
        title.Transform.Position = new Vector3(0f, 3.4f, 2.5f);
        var titleText = title.AddComponent<TextDisplay>();
        titleText.Text = "Velmar Showcase";
        titleText.FontSize = 45f;
        titleText.Color = new Color(1f, 0.95f, 0.7f);

        var director = scene.CreateObject("Director");
        var controls = director.AddComponent<ShowcaseDirector>();
        controls.figure = figure;
        // The director fires this system on a timer and on B; it does not play by itself.
        controls.sparks = BuildSparks(scene);
        var source = director.AddComponent<AudioSource>();
        source.Clip = ShowcaseSounds.Chime;
        source.Volume = 0.8f;
        controls.chime = source;
    }

    private static SceneObject Solid(Scene scene, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Material material, Transform? parent = null) =>
        ScenePrimitives.Part(scene, name, parent, shape, material, position, scale);

    /// <summary>
    /// Lift is the height of a shape's centre above its base, before the 0.7 scale. The cube's
    /// centre sits at 0.5 * 0.7 + 0.05 = 0.4, leaving a gap of 0.05 under it. The cone's lift is 0,
    /// which places its origin itself at 0.05.
    /// </summary>
    private static void BuildPrimitives(Scene scene)
    {
        (PrimitiveShape Shape, Color Color, float Lift)[] items =
        [
            (PrimitiveShape.Cube, new Color(0.85f, 0.3f, 0.25f), 0.5f),
            (PrimitiveShape.Sphere, new Color(0.25f, 0.6f, 0.9f), 0.5f),
            (PrimitiveShape.Capsule, new Color(0.35f, 0.8f, 0.4f), 0.5f),
            (PrimitiveShape.Cylinder, new Color(0.95f, 0.75f, 0.25f), 0.5f),
            (PrimitiveShape.Cone, new Color(0.7f, 0.45f, 0.9f), 0f),
        ];
        for (var i = 0; i < items.Length; i++)
        {
            var (shape, color, lift) = items[i];
            // Five shapes 1.2 apart run from -2.4 to 2.4, centred on x = 0. Adding a shape to the
            // list needs a new start value to keep the row centred.
            var x = -2.4f + i * 1.2f;
            // Capsule and cylinder get half the y scale because their meshes are twice as tall as
            // the others, which makes all the shapes 0.7 high.
            var scale = shape is PrimitiveShape.Capsule or PrimitiveShape.Cylinder ? new Vector3(0.7f, 0.35f, 0.7f) : Vector3.One * 0.7f;
            var obj = Solid(scene, shape.ToString(), shape, new Vector3(x, lift * 0.7f + 0.05f, 0.4f), scale, new Material(shape.ToString(), color));
            obj.AddComponent<Spinner>().degreesPerSecond = 25f + 10f * i;

            // The label is an object of its own, not a child of the shape, since the Spinner would
            // otherwise turn it too.
            var label = scene.CreateObject(shape + " label");
            label.Transform.Position = new Vector3(x, 0.08f, -0.2f);
            label.Transform.Rotation = Quaternion.FromEuler(60f, 0f, 0f);
            var text = label.AddComponent<TextDisplay>();
            text.Text = shape.ToString().ToLowerInvariant();
            text.FontSize = 14f;
        }
    }

    private static void BuildHighlights(Scene scene)
    {
        // A highlight as the interaction framework makes one: a copy of the mesh at 1.001 scale with a see-through material.
        var crate = Solid(scene, "Highlighted crate", PrimitiveShape.Cube, new Vector3(-1.6f, 0.45f, 2.2f), Vector3.One * 0.9f,
            new Material("Crate", new Color(0.6f, 0.42f, 0.25f)));
        crate.Transform.Rotation = Quaternion.FromEuler(0f, 25f, 0f);
        var shell = scene.CreateObject("Highlight", crate.Transform);
        // Without the extra size the shell's faces would coincide with the crate's and flicker
        // against them. On a 0.9 crate they stand about 0.45 mm proud.
        shell.Transform.LocalScale = Vector3.One * 1.001f;
        // Solid has already given the crate a MeshFilter, which is what the null-forgiving
        // operator relies on. The shell uses the crate's mesh, so the outlines match.
        shell.AddComponent<MeshFilter>().Mesh = crate.GetComponent<MeshFilter>()!.Mesh;
        var glow = Material.Transparent("Highlight", new Color(0.3f, 0.9f, 1f, 0.45f));
        glow.Emission = new Color(0.05f, 0.25f, 0.3f);
        shell.AddComponent<MeshRenderer>().SharedMaterials = [glow];
        // Pulse takes the alpha it finds at start, 0.45, as its maximum and dims from there to
        // 0.135.
        shell.AddComponent<Pulse>();

        Solid(scene, "Glass sphere", PrimitiveShape.Sphere, new Vector3(0.3f, 0.75f, -0.9f), Vector3.One * 0.6f,
            Material.Transparent("Glass", new Color(0.55f, 0.75f, 1f, 0.3f)));
    }

    private static void BuildSphereField(Scene scene)
    {
        var root = scene.CreateObject("Sphere field");
        root.Transform.Position = new Vector3(0f, 0f, 6.5f);
        Material[] materials =
        [
            new("Field A", new Color(0.9f, 0.9f, 0.95f)),
            new("Field B", new Color(0.95f, 0.55f, 0.3f)),
            new("Field C", new Color(0.4f, 0.7f, 0.95f)),
        ];
        // Small, many and far: a coarse sphere keeps the vertex work of the field down.
        var ballMesh = MeshPrimitives.Sphere(0.5f, 10, 6);
        // 12 by 12 gives 144 balls. Offsets are relative to the root at z = 6.5: x runs from -4.2
        // to 3.5 and world z from 3.5 to 9.
        const int side = 12;
        for (var z = 0; z < side; z++)
        {
            for (var x = 0; x < side; x++)
            {
                var position = new Vector3((x - side / 2f) * 0.7f, 0.2f, (z - side / 2f) * 0.5f);
                // The sum x + z selects the material, so equal colours lie along diagonals. All
                // balls share three materials and one mesh, instead of each having its own.
                var ball = Solid(scene, $"Ball {x},{z}", PrimitiveShape.Sphere, position, Vector3.One * 0.3f, materials[(x + z) % 3], root.Transform);
                ball.GetComponent<MeshFilter>()!.Mesh = ballMesh;
                // Each step in x adds 0.7 rad and each step in z 0.45, so the bobbing travels
                // across the field as a slanted wave instead of moving every ball at once.
                ball.AddComponent<Bob>().phase = (x * 0.7f) + (z * 0.45f);
            }
        }

        for (var i = 0; i < 30; i++)
        {
            // A half ring behind the scene, clear of the camera.
            var a = (i / 29f - 0.5f) * MathF.PI * 1.2f;
            // The ring has radius 8 around (0, 3). Dividing by 29 makes both ends inclusive:
            // pillar 0 is at -108 degrees, about (-7.6, 0.5), and pillar 29 mirrors it on the
            // right, while the middle ones stand near z = 11.
            var cube = Solid(scene, $"Pillar {i}", PrimitiveShape.Cube, new Vector3(MathF.Sin(a) * 8f, 0.6f, 3f + MathF.Cos(a) * 8f),
                new Vector3(0.4f, 1.2f, 0.4f), materials[i % 3]);
            // The position uses sin for x and cos for z, so a yaw of the same angle turns each
            // pillar to face along its radius. FromEuler takes degrees, hence the conversion.
            cube.Transform.Rotation = Quaternion.FromEuler(0f, a * MathX.Rad2Deg, 0f);
        }
    }

    private static void BuildLines(Scene scene)
    {
        var helix = scene.CreateObject("Helix");
        helix.Transform.Position = new Vector3(-4.2f, 0f, 2.8f);
        var line = helix.AddComponent<LineRenderer>();
        line.Width = 0.06f;
        line.EndWidth = 0.02f;
        line.ColorGradient = Gradient.Between(new Color(0.2f, 1f, 0.9f), new Color(1f, 0.25f, 0.8f));
        // Helix sets the point count and rewrites the points every frame, so none are given here.
        // It looks for the LineRenderer on its own object and does nothing without one.
        helix.AddComponent<Helix>();

        var laser = scene.CreateObject("Laser");
        var beam = laser.AddComponent<LineRenderer>();
        beam.Width = 0.025f;
        beam.ColorGradient = Gradient.Between(new Color(1f, 0.2f, 0.2f), new Color(1f, 0.8f, 0.3f, 0.2f));
        beam.Material = Material.UnlitColor("Laser", Color.White, BlendMode.Additive);
        // The beam starts above the figure's spot (3.2, 1.2) and ends at the middle of the crate's
        // top face, 0.45 + 0.45 = 0.9 high. Both ends are fixed, so moving the figure or the crate
        // means editing them here.
        beam.SetPositions([new Vector3(3.2f, 1.55f, 1.2f), new Vector3(-1.6f, 0.9f, 2.2f)]);
    }

    // A skinned mesh: a tube bent by two bones, its vertices weighted from the lower bone to the upper along its height.
    private static void BuildReed(Scene scene)
    {
        const float height = 1.4f;
        var root = scene.CreateObject("Reed");
        root.Transform.Position = new Vector3(0.65f, 0f, 2.0f);
        var lower = scene.CreateObject("Lower bone", root.Transform);
        // The upper bone is a child of the lower one, so bending the lower bone carries the upper
        // part of the reed along.
        var upper = scene.CreateObject("Upper bone", lower.Transform);
        upper.Transform.LocalPosition = new Vector3(0f, height * 0.5f, 0f);
        lower.AddComponent<Sway>().degrees = 12f;
        var tip = upper.AddComponent<Sway>();
        tip.degrees = 30f;
        tip.phase = 0.8f;

        var mesh = MeshPrimitives.Cylinder(0.07f, height, 12);
        var vertices = mesh.Vertices;
        var weights = new BoneWeight[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            // Raises the cylinder by half its height so that its base, not its middle, sits at the
            // root and the lower bone.
            vertices[i].Y += height * 0.5f;
            // The weight is 0 up to y = 0.42, 1 from y = 0.98, and linear between. At the joint, y
            // = 0.7, it is (0.7 - 0.42) / 0.56 = 0.5, so both bones pull equally.
            var w = MathX.Clamp01((vertices[i].Y - height * 0.3f) / (height * 0.4f));
            // Indices 0 and 1 refer to positions in the Bones array, and the two weights sum to 1.
            weights[i] = new BoneWeight(0, 1, 0, 0, 1f - w, w, 0f, 0f);
        }

        // The normals are carried over the vertex assignment unchanged, since a pure shift along y
        // does not turn them.
        var normals = mesh.Normals;
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.BoneWeights = weights;
        // Bind poses take mesh space into each bone's space as the bones stand at build time.
        mesh.BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0f, -height * 0.5f, 0f)];
        var skin = root.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        // This order must match the bone indices in the weights and the bind poses: the lower bone
        // sits at the mesh origin, hence identity, and the upper one 0.7 above it, hence the -0.7
        // translation.
        skin.Bones = [lower.Transform, upper.Transform];
        skin.SharedMaterial = new Material("Reed", new Color(0.45f, 0.8f, 0.35f));
    }

    private static void BuildFire(Scene scene)
    {
        var fire = scene.CreateObject("Fire");
        fire.Transform.Position = new Vector3(-3.5f, 0.05f, 0.6f);
        // Pitching by -90 degrees points local +Z up, so the cone of flames rises, and the light's
        // local z of 0.5 below becomes a height above the fire.
        fire.Transform.Rotation = Quaternion.FromEuler(-90f, 0f, 0f);
        var ps = fire.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Cone;
        ps.ShapeRadius = 0.18f;
        ps.ShapeAngle = 12f;
        ps.EmissionRate = 90f;
        ps.StartLifetime = new FloatRange(0.6f, 1.2f);
        ps.StartSpeed = new FloatRange(0.8f, 1.6f);
        ps.StartSize = new FloatRange(0.18f, 0.32f);
        ps.StartColor = new Color(1f, 0.75f, 0.25f, 0.9f);
        ps.StartColorAlt = new Color(1f, 0.45f, 0.1f, 0.9f);
        // Alpha climbs from 0 to full in the first tenth of a particle's life and returns to 0 at
        // its end, so flames neither pop in nor vanish abruptly.
        ps.ColorOverLifetime = new Gradient(
            [new GradientColorKey(Color.White, 0f), new GradientColorKey(new Color(0.9f, 0.25f, 0.05f), 0.7f)],
            [new GradientAlphaKey(0f, 0f), new GradientAlphaKey(1f, 0.1f), new GradientAlphaKey(0f, 1f)]);
        ps.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0.3f);
        ps.SimulationSpace = ParticleSpace.World;

        var glow = scene.CreateObject("Fire light", fire.Transform);
        glow.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        var light = glow.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = new Color(1f, 0.6f, 0.25f);
        light.Intensity = 1.4f;
        light.Range = 4f;
        // Flicker takes the intensity found at start as its peak, so the light varies between 0.98
        // and 1.4.
        glow.AddComponent<Flicker>();
    }

    private static ParticleSystem BuildSparks(Scene scene)
    {
        var sparks = scene.CreateObject("Sparks");
        sparks.Transform.Position = new Vector3(0.9f, 1.2f, 1.6f);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 0.5f;
        // With no continuous emission, each Play gives just the 80 particles of the burst at time
        // 0.
        ps.EmissionRate = 0f;
        ps.Bursts = [new ParticleBurst(0f, 80)];
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.05f;
        ps.StartSpeed = new FloatRange(1.5f, 4f);
        ps.StartLifetime = new FloatRange(0.6f, 1.3f);
        ps.StartSize = new FloatRange(0.05f, 0.1f);
        ps.StartColor = new Color(1f, 0.9f, 0.5f);
        ps.StartColorAlt = new Color(0.5f, 0.9f, 1f);
        ps.GravityModifier = 0.6f;
        ps.SimulationSpace = ParticleSpace.World;
        // The sparks bounce off colliders, here the slab under the floor; without that slab they
        // would fall through the visible plane.
        ps.Collision = true;
        ps.Bounce = 0.4f;
        ps.ColorOverLifetime = Gradient.Between(Color.White, new Color(1f, 0.3f, 0.1f, 0f));
        return ps;
    }
}
