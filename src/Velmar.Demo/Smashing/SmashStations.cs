using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Engine.Physics.Building;
using Velmar.Engine.Rendering;

namespace Velmar.Demo.Smashing;

/// <summary>
/// The smashing station: a table with a bat, a boxing glove, a grenade, a pistol and a breakable cube, a shelf of
/// vases behind it, a swinging plate down a short range for the pistol, a stand with an explosion source, its touch
/// button and blocks to blow away, and a sign that says what to do.
/// </summary>
/// <remarks>
/// <para>Layout from <c>origin</c> (a point on the floor where the player stands, facing the station's +Z, turned by
/// <c>yawDegrees</c>): everything lies within x −2…2 m and z 0…3 m of it. The table spans x −1…1, z 0.4…0.9 with its
/// top at <see cref="TableTop"/>; the shelf of vases stands behind its left half (z ≈ 1.2, board at
/// <see cref="ShelfTop"/>); the plate hangs at the far end of the range (z ≈ 2.4) in line with the pistol; the
/// explosion stand is right of the table (x ≈ 1.5) with the button at its front edge.</para>
/// <para>Every loose prop is kept by a <see cref="PropRespawner"/>: shattered vases, a broken cube and an exploded
/// grenade come back after a few seconds; a bat, glove, pistol or block left lying away from home is put back. Cube
/// pieces are capped by <see cref="CubeBreak.maxLivePieces"/>, effect copies remove themselves, so the station holds a
/// bounded number of bodies however long it is played with.</para>
/// </remarks>
public static partial class SmashStations
{
    /// <summary>Height of the table top above the origin, metres.</summary>
    public const float TableTop = 1f;

    /// <summary>Height of the shelf board's top above the origin, metres.</summary>
    public const float ShelfTop = 1.25f;

    /// <summary>Width (x) of the area the station occupies, metres, centred on the origin.</summary>
    public const float FootprintWidth = 4f;

    /// <summary>Depth (z) of the area the station occupies, metres, from the origin forward.</summary>
    public const float FootprintDepth = 3f;

    /// <summary>Number of vases on the shelf.</summary>
    public const int VaseCount = 4;

    /// <summary>Number of blocks around the explosion source.</summary>
    public const int BlockCount = 4;

    /// <summary>The smash force the vases need (a bat's head at about 2.7 m/s at 90 steps per second).</summary>
    public const float VaseSmashForce = 0.3f;

    /// <summary>The smash force the cube and its pieces need.</summary>
    public const float CubeSmashForce = 0.35f;

    /// <summary>Edge of the breakable cube, metres.</summary>
    public const float CubeSize = 0.16f;

    /// <summary>
    /// How far (m) a prop may lie from home, unheld, before it is put back (after 5 s): a bat dropped on the floor or a
    /// vase blown off the shelf comes back. The blocks around the explosion source come back from 0.12 m after 3 s.
    /// </summary>
    public const float ReturnDistance = 0.6f;

    /// <summary>Local position of the explosion source (station frame).</summary>
    public static readonly Vector3 SourceLocal = new(1.35f, TableTop - 0.1f + 0.01f, 0.55f);

    /// <summary>
    /// Builds the station at <paramref name="origin"/> (on the floor, where the player stands) facing +Z turned by
    /// <paramref name="yawDegrees"/> about +Y, and returns its parts.
    /// </summary>
    public static SmashStation Build(Scene scene, Vector3 origin, float yawDegrees = 0f)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var look = new Palette();
        var root = scene.CreateObject("Smash Station");
        root.Transform.SetPositionAndRotation(origin, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathX.Deg2Rad));
        var station = new SmashStation(root);
        var frame = new Frame(root.Transform);

        BuildFurniture(scene, frame, look);
        var effects = BuildEffects(scene, look);
        BuildTableProps(scene, frame, station, effects, look);
        BuildShelf(scene, frame, station, effects, look);
        BuildRange(scene, frame, station, look);
        BuildExplosionStand(scene, frame, station, look);

        var sign = DemoParts.Sign(scene, frame.Point(new Vector3(0f, 2.05f, 1.55f)),
            "SMASHING\nbat, glove: swing hard into the vases and the cube\n" +
            "grenade: hold it, pull the pin with the other hand, throw (2 s)\n" +
            "pistol: hold it, squeeze (right mouse) to fire at the plate\nred button: a blast that blows the blocks away",
            5f);
        sign.Transform.SetParent(root.Transform);
        station.Sign = sign;
        return station;
    }

    /// <summary>Station-frame positions and rotations to world ones.</summary>
    private readonly struct Frame(Transform root)
    {
        public Transform Root { get; } = root;

        public Vector3 Point(Vector3 local) => Root.TransformPoint(local);

        public Quaternion Turn(Quaternion local) => Root.Rotation * local;
    }

    private static SceneObject Solid(Scene scene, string name, Frame frame, Vector3 local, Vector3 size, Material material)
    {
        var obj = Drawn(scene, name, frame.Root, local, size, material);
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    private static SceneObject Drawn(Scene scene, string name, Transform parent, Vector3 local, Vector3 size, Material material) =>
        ScenePrimitives.Part(scene, name, parent, MeshPrimitives.Box(size), material, local, Vector3.One, Quaternion.Identity);

    private static PropRespawner Keep(Scene scene, Frame frame, SceneObject template, Vector3 local, Quaternion localRotation,
        float respawnDelay, float returnDistance = 0f, float returnTime = 5f)
    {
        var keeper = scene.CreateObject(template.Name + " Home", frame.Root);
        keeper.Transform.LocalPosition = local;
        var respawner = keeper.AddComponent<PropRespawner>();
        respawner.template = template;
        respawner.homePosition = frame.Point(local);
        respawner.homeRotation = frame.Turn(localRotation);
        respawner.respawnDelay = respawnDelay;
        respawner.returnDistance = returnDistance;
        respawner.returnTime = returnTime;
        // The first copy now, so the station is whole as soon as it is built (tests and placement read it).
        respawner.Respawn();
        return respawner;
    }

    private static void BuildFurniture(Scene scene, Frame frame, Palette look)
    {
        Solid(scene, "Smash Table", frame, new Vector3(0f, TableTop - 0.04f, 0.5f), new Vector3(2f, 0.08f, 0.4f), look.Table);
        foreach (var x in (float[])[-0.92f, 0.92f])
        {
            Solid(scene, "Smash Table Leg", frame, new Vector3(x, (TableTop - 0.08f) * 0.5f, 0.5f), new Vector3(0.08f, TableTop - 0.08f, 0.32f), look.TableDark);
        }

        // Shelf behind the left half of the table: two posts, a board and a back panel.
        foreach (var x in (float[])[-1f, 0.3f])
        {
            Solid(scene, "Vase Shelf Post", frame, new Vector3(x, ShelfTop * 0.5f, 0.98f), new Vector3(0.05f, ShelfTop, 0.24f), look.TableDark);
        }

        Solid(scene, "Vase Shelf", frame, new Vector3(-0.35f, ShelfTop - 0.02f, 0.98f), new Vector3(1.35f, 0.04f, 0.24f), look.Table);
        Solid(scene, "Vase Shelf Back", frame, new Vector3(-0.35f, ShelfTop + 0.2f, 1.09f), new Vector3(1.35f, 0.4f, 0.02f), look.TableDark);
    }
}
