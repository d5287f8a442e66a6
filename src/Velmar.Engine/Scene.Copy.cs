using System.Numerics;

namespace Velmar.Engine;

public sealed partial class Scene
{
    // What copies could not translate, each reported once per scene so a pool filling itself warns once, not per copy.
    private readonly HashSet<string> _reportedCopyWarnings = new(StringComparer.Ordinal);

    /// <summary>
    /// Copies <paramref name="original"/> and its subtree at the original's world pose, as a scene root. Every
    /// component is copied with its settings; references inside the copied subtree point at the copies, references
    /// outside stay. The copy's root is named "<c>Name(Clone)</c>" and takes the original's own active flag (a copy of
    /// a template comes out active). When the copy is active its creation and enable callbacks run inside this call;
    /// first-frame callbacks come later.
    /// </summary>
    /// <remarks>
    /// <para>
    /// A component's settings are its public fields, its fields marked <see cref="SettingAttribute"/> and the backing
    /// fields of its public auto-properties with public setters; private state is not copied (the copy starts it from
    /// its constructor). Each setting value is copied by the rules of <see cref="CopyMap.CopyValue"/>, in short:
    /// </para>
    /// <list type="bullet">
    /// <item>Collections: arrays and the <c>System.Collections.Generic</c> collections (list, queue, stack, hash set,
    /// dictionary and their sorted and linked kinds, priority queue) are copied element by element with remapping, so a
    /// copy never shares a pool or a list with its original. Other mutable collections are refused: the copy's setting
    /// keeps what the copy's constructor gave it, and a warning names the setting once per scene.</item>
    /// <item>Listeners (scene event lists and delegate settings): a listener bound to a component of the subtree calls
    /// the copy's component; a lambda that captures objects of the subtree is rebound to a copy of its closure with
    /// those objects remapped (its captured variables become the copy's own; captured lists and assets are the same
    /// objects). A listener bound to any other object that holds
    /// objects of the subtree cannot be rebound: it keeps calling the original's objects, and a warning names it once
    /// per scene.</item>
    /// <item>Scene event lists keep their own kind, derived kinds included.</item>
    /// </list>
    /// </remarks>
    public SceneObject Instantiate(SceneObject original) =>
        InstantiateCore(original, null, original.Transform.Position, original.Transform.Rotation);

    /// <summary>Copies <paramref name="original"/> to a world pose (see <see cref="Instantiate(SceneObject)"/>).</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation) =>
        InstantiateCore(original, null, position, rotation);

    /// <summary>Copies <paramref name="original"/> under <paramref name="parent"/>, keeping the original's local pose.</summary>
    public SceneObject Instantiate(SceneObject original, Transform parent)
    {
        var copy = InstantiateCore(original, parent, null, null);
        return copy;
    }

    /// <summary>Copies the object of <paramref name="original"/> and returns the copy's matching component.</summary>
    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation)
        where T : Component
    {
        var map = new CopyMap();
        InstantiateCore(original.SceneObject, null, position, rotation, map);
        return map.Remap(original);
    }

    /// <summary>Copies the object of <paramref name="original"/> at its pose and returns the copy's matching component.</summary>
    public T Instantiate<T>(T original)
        where T : Component =>
        Instantiate(original, original.Transform.Position, original.Transform.Rotation);

    private SceneObject InstantiateCore(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation, CopyMap? map = null)
    {
        original.ThrowIfDestroyed();
        if (original.Scene != this)
        {
            throw new InvalidOperationException($"'{original.Name}' belongs to another scene.");
        }

        map ??= new CopyMap();
        var pairs = new List<(Component Source, Component Copy)>();
        var root = CloneTree(original, map, pairs);
        root.Name = original.Name + "(Clone)";

        foreach (var (source, copy) in pairs)
        {
            map.CopySettings(source, copy);
        }

        ReportCopyWarnings(map);

        foreach (var (source, copy) in pairs)
        {
            try
            {
                copy.OnCopied(source, map);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, copy);
            }
        }

        if (parent is not null)
        {
            parent.ThrowIfDestroyed();
            root.Transform.SetParentSilently(parent);
        }
        else
        {
            _roots.Add(root);
        }

        root.Transform.CopyLocalPoseFrom(original.Transform);
        if (position is { } p && rotation is { } r)
        {
            root.Transform.SetPositionAndRotation(p, r);
        }

        root.SetActiveSelfSilently(original.ActiveSelf);
        RefreshActivation(root);
        return root;
    }

    private void ReportCopyWarnings(CopyMap map)
    {
        foreach (var warning in map.Warnings)
        {
            if (_reportedCopyWarnings.Add(warning.Key))
            {
                Log.Warning(warning.Message, warning.Context);
            }
        }
    }

    private SceneObject CloneTree(SceneObject source, CopyMap map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(this, source.Name);
        map.Add(source, copy);
        map.Add(source.Transform, copy.Transform);
        copy.Layer = source.Layer;
        copy.SetActiveSelfSilently(source.ActiveSelf);
        RegisterObject(copy);
        copy.Tag = source.Tag;

        foreach (var component in source.ComponentList)
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            var clone = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            clone.SetEnabledSilently(component.Enabled);
            clone.Sequence = ++_sequence;
            clone.Attach(copy);
            copy.ComponentList.Add(clone);
            map.Add(component, clone);
            pairs.Add((component, clone));
        }

        foreach (var child in source.Transform.Children)
        {
            var childCopy = CloneTree(child.SceneObject, map, pairs);
            childCopy.Transform.SetParentSilently(copy.Transform);
            childCopy.Transform.CopyLocalPoseFrom(child);
        }

        return copy;
    }
}
