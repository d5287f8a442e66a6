using System.Numerics;
using System.Reflection;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;

namespace Velmar;

/// <summary>
/// Helpers every framework component shares: the root node generated helpers live under, the reusable ruler nodes
/// for frame conversions, banker's rounding, component look-ups, a reflective component copy and a layer's
/// collision set. The generated nodes belong to the scene they were made in: after a reload the next read makes
/// them again, and runtimes side by side (parallel tests) never see each other's.
/// </summary>
public static class VelmarExtensions
{
    /// <summary>Name of the root node generated helpers are kept under.</summary>
    public const string TransformParentName = "Velmar Generated";

    /// <summary>Name of the ruler node.</summary>
    public const string TransformRulerName = "Ruler";

    /// <summary>Name of the ruler's child node.</summary>
    public const string TransformRulerChildName = "RulerChild";

    /// <summary>
    /// The root node "Velmar Generated" of the active scene of the engine running on this thread, made on first use;
    /// none outside a running engine.
    /// </summary>
    public static Transform? transformParent => CurrentScene is { } scene ? TransformParent(scene) : null;

    /// <summary>The ruler node of the running engine's active scene (see <see cref="TransformRuler(Scene)"/>); none outside a running engine.</summary>
    public static Transform? transformRuler => CurrentScene is { } scene ? TransformRuler(scene) : null;

    /// <summary>The ruler's child node of the running engine's active scene; none outside a running engine.</summary>
    public static Transform? transformRulerChild => CurrentScene is { } scene ? TransformRulerChild(scene) : null;

    private static Scene? CurrentScene => Runtime.Current?.ActiveScene;

    /// <summary>
    /// The root node "Velmar Generated" of <paramref name="scene"/>, made on first use and kept while the scene lives;
    /// none inside an editor.
    /// </summary>
    public static Transform? TransformParent(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.Runtime.IsEditor)
        {
            return null;
        }

        var nodes = GeneratedNodes.Of(scene);
        if (!nodes.Parent.Exists())
        {
            nodes.Parent = scene.CreateObject(TransformParentName).Transform;
        }

        return nodes.Parent;
    }

    /// <summary>
    /// The node "Ruler" of <paramref name="scene"/>, made on first use; every read puts it back under
    /// <see cref="TransformParent(Scene)"/> and at unit local scale when something moved it.
    /// </summary>
    public static Transform TransformRuler(Scene scene)
    {
        var parent = TransformParent(scene);
        var nodes = GeneratedNodes.Of(scene);
        if (!nodes.Ruler.Exists())
        {
            nodes.Ruler = scene.CreateObject(TransformRulerName, parent).Transform;
        }

        var ruler = nodes.Ruler;
        if (ruler.Parent != parent)
        {
            ruler.SetParent(parent);
        }

        if (ruler.LocalScale != Vector3.One)
        {
            ruler.LocalScale = Vector3.One;
        }

        return ruler;
    }

    /// <summary>
    /// The node "RulerChild" of <paramref name="scene"/>, a child of the ruler made on first use; every read puts it
    /// back under the ruler and at unit local scale when something moved it.
    /// </summary>
    public static Transform TransformRulerChild(Scene scene)
    {
        var ruler = TransformRuler(scene);
        var nodes = GeneratedNodes.Of(scene);
        if (!nodes.RulerChild.Exists())
        {
            nodes.RulerChild = scene.CreateObject(TransformRulerChildName, ruler).Transform;
        }

        var child = nodes.RulerChild;
        if (child.Parent != ruler)
        {
            child.SetParent(ruler);
        }

        if (child.LocalScale != Vector3.One)
        {
            child.LocalScale = Vector3.One;
        }

        return child;
    }

    /// <summary>
    /// Turns <paramref name="target"/> rigidly with <paramref name="center"/>'s frame by <paramref name="deltaRotation"/>,
    /// expressed in <paramref name="center"/>'s own axes: the target keeps its pose relative to the centre while the
    /// centre's frame turns by the delta. The centre itself does not move.
    /// </summary>
    public static void RotateAround(this Transform target, Transform center, Quaternion deltaRotation)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(center);
        var scene = target.SceneObject.Scene;
        var ruler = TransformRuler(scene);
        var child = TransformRulerChild(scene);
        ruler.SetPositionAndRotation(center.Position, center.Rotation);
        child.SetPositionAndRotation(target.Position, target.Rotation);
        ruler.Rotation = ruler.Rotation * deltaRotation;
        target.SetPositionAndRotation(child.Position, child.Rotation);
    }

    /// <summary><paramref name="value"/> rounded to <paramref name="digits"/> decimal places (0–15), an exact half going to the even neighbour.</summary>
    public static float Round(float value, int digits) => (float)Math.Round(value, digits, MidpointRounding.ToEven);

    /// <summary>
    /// The <see cref="Grabbable"/> on <paramref name="obj"/> itself, else the parent grabbable of a
    /// <see cref="GrabbableChild"/> on it; false (and none) for no object or neither component.
    /// </summary>
    public static bool HasGrabbable(this SceneObject? obj, out Grabbable? grabbable)
    {
        grabbable = null;
        if (!obj.Exists())
        {
            return false;
        }

        if (obj.TryGetComponent<Grabbable>(out var own) && own.Exists())
        {
            grabbable = own;
            return true;
        }

        if (obj.TryGetComponent<GrabbableChild>(out var child) && child.Exists() && child.grabParent.Exists())
        {
            grabbable = child.grabParent;
            return true;
        }

        return false;
    }

    /// <summary>As <see cref="HasGrabbable(SceneObject?, out Grabbable?)"/>; <paramref name="hand"/> is not read.</summary>
    public static bool HasGrabbable(this Hand? hand, SceneObject? obj, out Grabbable? grabbable) => obj.HasGrabbable(out grabbable);

    /// <summary>The component of kind <typeparamref name="T"/> on <paramref name="component"/>'s own object (not parents or children).</summary>
    public static bool CanGetComponent<T>(this Component? component, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? found)
        where T : class
    {
        found = null;
        return component.Exists() && component.SceneObject.CanGetComponent(out found);
    }

    /// <summary>The component of kind <typeparamref name="T"/> on <paramref name="obj"/> itself (not parents or children).</summary>
    public static bool CanGetComponent<T>(this SceneObject? obj, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? found)
        where T : class
    {
        found = null;
        if (!obj.Exists() || !obj.TryGetComponent(out found))
        {
            return false;
        }

        return found is not EngineObject engineObject || engineObject.Exists();
    }

    /// <summary>
    /// Copies the settings of <paramref name="other"/> onto <paramref name="comp"/> when both are of the same exact
    /// kind: every writable instance property and every instance field that kind itself declares (inherited ones
    /// are not copied); a property that fails to copy is skipped. Components that copy their own settings
    /// (<see cref="ISettingsCopy"/>, joints among them) do so through their own copy, so the back-end state behind them is
    /// never shared. Returns <paramref name="comp"/> as <typeparamref name="T"/>, or
    /// none when the kinds differ (then nothing is copied).
    /// </summary>
    public static T? GetCopyOf<T>(this Component comp, T other)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(comp);
        ArgumentNullException.ThrowIfNull(other);
        var kind = comp.GetType();
        if (kind != other.GetType())
        {
            return null;
        }

        if (comp is ISettingsCopy own)
        {
            own.CopySettingsFrom(other);
            return comp as T;
        }

        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var property in kind.GetProperties(flags))
        {
            if (!property.CanWrite || !property.CanRead || property.GetIndexParameters().Length != 0)
            {
                continue;
            }

            try
            {
                property.SetValue(comp, property.GetValue(other));
            }
            catch (TargetInvocationException)
            {
                // A property whose setter refuses the value is skipped; the rest of the copy goes on.
            }
            catch (ArgumentException)
            {
            }
        }

        foreach (var field in kind.GetFields(flags))
        {
            if (!field.IsLiteral && !field.IsInitOnly)
            {
                field.SetValue(comp, field.GetValue(other));
            }
        }

        return comp as T;
    }

    /// <summary>
    /// The layers <paramref name="currentLayer"/> collides with in the collision matrix of the running engine's
    /// active scene (bit i set when layer i collides); every layer outside a running engine.
    /// </summary>
    public static LayerMask GetPhysicsLayerMask(int currentLayer) =>
        CurrentScene is { } scene ? GetPhysicsLayerMask(scene, currentLayer) : LayerMask.All;

    /// <summary>The layers <paramref name="currentLayer"/> collides with in <paramref name="scene"/>'s collision matrix.</summary>
    public static LayerMask GetPhysicsLayerMask(Scene scene, int currentLayer)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetSystem<PhysicsWorld>() is { } world ? world.GetLayerCollisionMask(currentLayer) : LayerMask.All;
    }

    /// <summary>The per-scene home of the generated nodes: a new scene starts without any.</summary>
    private sealed class GeneratedNodes
    {
        public Transform? Parent;
        public Transform? Ruler;
        public Transform? RulerChild;

        public static GeneratedNodes Of(Scene scene) => scene.GetOrAddService(static _ => new GeneratedNodes());
    }
}
