/*
 * Collects the colliders and joints of the active scene anew on each OnDrawDebug call and draws
 * them as lines in world space. The call gathers components from active objects into two reused
 * lists, turns depth testing off, hands each enabled component to the Draw overload for its type,
 * then turns depth testing on again. The collider overload picks a colour from the body's state
 * and a shape from the collider's type, and builds boxes, spheres and capsules from the WireBox,
 * WireSphere and Circle helpers.
 */
using System.Numerics;
using Raylib_cs;
using Velmar.Engine.Physics;
using EngineCamera = Velmar.Engine.Rendering.Camera;

namespace Velmar.Engine.Desktop.Diagnostics;

/// <summary>
/// The physics debug view (F6): every active collider as a wire shape — grey for static colliders, green for moving
/// bodies, blue for sleeping ones, yellow for triggers — and every joint as a line from its body through its anchor to
/// the connected body (red when unconnected, to the world). Drawn over the scene without depth testing.
/// </summary>
public sealed class PhysicsDebugView : IDesktopPlugin
{
    private static readonly Raylib_cs.Color Static = new(170, 170, 170, 255);
    private static readonly Raylib_cs.Color Moving = new(80, 230, 120, 255);
    private static readonly Raylib_cs.Color Sleeping = new(90, 140, 255, 255);
    private static readonly Raylib_cs.Color Trigger = new(255, 220, 60, 255);
    private static readonly Raylib_cs.Color JointColor = new(255, 120, 220, 255);
    private static readonly Raylib_cs.Color WorldJoint = new(255, 70, 70, 255);
    /// <summary>
    /// Kept between calls to avoid allocating each time; the contents are valid only within one
    /// OnDrawDebug call.
    /// </summary>
    private readonly List<ShapeCollider> _colliders = [];
    private readonly List<PhysicsJoint> _joints = [];

    /// <summary>Most mesh-collider triangles drawn per collider.</summary>
    public int MaxMeshTriangles { get; set; } = 2000;

    /// <inheritdoc />
    public void OnDrawDebug(DesktopHost host, EngineCamera camera)
    {
        var scene = host.Runtime.ActiveScene;
        if (scene is null)
        {
            return;
        }

        // Cleared once, before the loop, because GetComponents is relied on to append: the lists
        // gather components across the whole scene.
        _colliders.Clear();
        _joints.Clear();
        foreach (var obj in scene.AllObjects)
        {
            if (!obj.ActiveInHierarchy)
            {
                continue;
            }

            obj.GetComponents(_colliders);
            obj.GetComponents(_joints);
        }

        // Rlgl queues vertices and applies the depth state when the batch is drawn, so geometry
        // already queued must be flushed before the test goes off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        foreach (var c in _colliders)
        {
            if (c.IsActiveAndEnabled)
            {
                Draw(c);
            }
        }

        foreach (var j in _joints)
        {
            if (j.IsActiveAndEnabled)
            {
                Draw(j);
            }
        }

        // Flushes the debug lines while the test is still off; enabling it first would let the
        // scene hide them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    private void Draw(ShapeCollider collider)
    {
        var body = collider.AttachedRigidBody;
        // The first match wins: a trigger stays yellow whatever its body does, and a kinematic
        // body counts as static even if it is sleeping.
        var color = collider.IsTrigger ? Trigger : body is null || body.IsKinematic ? Static : body.IsSleeping ? Sleeping : Moving;
        var m = collider.Transform.LocalToWorld;
        // A collider of any other type matches no case and draws nothing.
        switch (collider)
        {
            case BoxCollider box:
                WireBox(m, collider.Center, box.Size, color);
                break;
            case SphereCollider sphere:
                {
                    var centre = Vector3.Transform(collider.Center, m);
                    var t = collider.Transform;
                    // Only the centre goes through the matrix; the radius is already in world
                    // units, so scaling it again would be wrong.
                    WireSphere(centre, sphere.WorldRadius, t.Right, t.Up, t.Forward, color);
                    break;
                }

            case CapsuleCollider capsule:
                {
                    var t = collider.Transform;
                    var (radius, height) = capsule.WorldSize;
                    var axis = capsule.Direction switch { 0 => t.Right, 2 => t.Forward, _ => t.Up };
                    // The two axes across the capsule's own, used to place the four side lines.
                    var (u, v) = capsule.Direction switch { 0 => (t.Up, t.Forward), 2 => (t.Right, t.Up), _ => (t.Right, t.Forward) };
                    var centre = Vector3.Transform(collider.Center, m);
                    // Distance from the centre to each cap's centre, as the height includes both
                    // caps: height 2 and radius 0.5 give 0.5. A capsule no taller than its
                    // diameter gives 0 and becomes a single sphere.
                    var half = MathF.Max(height * 0.5f - radius, 0f);
                    var a = centre + axis * half;
                    var b = centre - axis * half;
                    WireSphere(a, radius, u, v, axis, color);
                    WireSphere(b, radius, u, v, axis, color);
                    Raylib.DrawLine3D(a + u * radius, b + u * radius, color);
                    Raylib.DrawLine3D(a - u * radius, b - u * radius, color);
                    Raylib.DrawLine3D(a + v * radius, b + v * radius, color);
                    Raylib.DrawLine3D(a - v * radius, b - v * radius, color);
                    break;
                }

            case MeshCollider mesh:
                {
                    var vertices = mesh.Vertices;
                    var triangles = mesh.Triangles;
                    // Whole triangles only, taken from the start of the index array: 7000 indices
                    // make 2333 triangles, cut to 2000 by the default limit.
                    var count = Math.Min(triangles.Length / 3, MaxMeshTriangles);
                    for (var i = 0; i < count * 3; i += 3)
                    {
                        var p0 = Vector3.Transform(vertices[triangles[i]], m);
                        var p1 = Vector3.Transform(vertices[triangles[i + 1]], m);
                        var p2 = Vector3.Transform(vertices[triangles[i + 2]], m);
                        Raylib.DrawLine3D(p0, p1, color);
                        Raylib.DrawLine3D(p1, p2, color);
                        Raylib.DrawLine3D(p2, p0, color);
                    }

                    break;
                }
        }
    }

    private static void Draw(PhysicsJoint joint)
    {
        var anchor = joint.Transform.TransformPoint(joint.Anchor);
        Raylib.DrawLine3D(joint.Transform.Position, anchor, JointColor);
        // A connected body that no longer exists is treated like none: the anchor gets a small red
        // wire sphere instead of a second line.
        if (joint.ConnectedBody is { } connected && connected.Exists())
        {
            Raylib.DrawLine3D(anchor, connected.Transform.Position, JointColor);
        }
        else
        {
            Raylib.DrawSphereWires(anchor, 0.03f, 4, 6, WorldJoint);
        }
    }

    private static void WireBox(Matrix4x4 m, Vector3 centre, Vector3 size, Raylib_cs.Color color)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        var h = size * 0.5f;
        for (var i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of the index choose the +X, +Y and +Z side, so corner 5 is (+X, −Y,
            // +Z).
            var local = centre + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
            corners[i] = Vector3.Transform(local, m);
        }

        for (var i = 0; i < 8; i++)
        {
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                // Corners one bit apart share an edge; starting only from the clear bit draws each
                // of the 12 edges once, such as 1–3 and 1–5 from corner 1.
                if ((i & bit) == 0)
                {
                    Raylib.DrawLine3D(corners[i], corners[i | bit], color);
                }
            }
        }
    }

    /// <summary>
    /// Draws three circles, one in the plane of each pair of axes, which must be perpendicular unit
    /// vectors for the circles to be round.
    /// </summary>
    private static void WireSphere(Vector3 centre, float radius, Vector3 a, Vector3 b, Vector3 c, Raylib_cs.Color color)
    {
        Circle(centre, radius, a, b, color);
        Circle(centre, radius, b, c, color);
        Circle(centre, radius, c, a, color);
    }

    private static void Circle(Vector3 centre, float radius, Vector3 u, Vector3 v, Raylib_cs.Color color)
    {
        const int Segments = 24;
        var previous = centre + u * radius;
        for (var i = 1; i <= Segments; i++)
        {
            // Steps of 15°: i = 6 lands on the v axis, and i = 24 returns to the start and closes
            // the circle.
            var (sin, cos) = MathF.SinCos(i * MathF.Tau / Segments);
            var next = centre + (u * cos + v * sin) * radius;
            Raylib.DrawLine3D(previous, next, color);
            previous = next;
        }
    }
}
