using Velmar.Engine;

namespace Velmar.Feedback;

/// <summary>
/// Puts an object (and, by default, its descendants) back on the physics layer it had when it was created, a tenth of
/// a second of game time later: undoes the layer changes other components make during start-up, such as a hand moving
/// everything under it onto the hand layer or a grabbable moving itself off "Default".
/// </summary>
/// <remarks>
/// The layer is read at creation (<see cref="startLayer"/>) and <see cref="LateStart"/> is scheduled then, 0.1 s of
/// scaled game time later, as a routine of this component (deactivating the object before then cancels it). Children
/// added after that keep their own layers.
/// </remarks>
public class IgnoreHandLayer : Component
{
    /// <summary>Delay from creation to <see cref="LateStart"/>, seconds of scaled game time.</summary>
    public const float Delay = 0.1f;

    /// <summary>Also restore the layer of every descendant.</summary>
    public bool includeChildren = true;

    /// <summary>The object's layer when it was created (0–31).</summary>
    public int startLayer;

    /// <summary>At creation: remembers the layer and schedules <see cref="LateStart"/>.</summary>
    protected override void OnCreate()
    {
        startLayer = SceneObject.Layer;
        Schedule(LateStart, Delay);
    }

    /// <summary>
    /// Sets <see cref="startLayer"/> on the object and, with <see cref="includeChildren"/>, depth first on every child
    /// in child order and their descendants.
    /// </summary>
    public void LateStart()
    {
        if (includeChildren)
        {
            SetLayer(Transform, startLayer);
        }
        else
        {
            SceneObject.Layer = startLayer;
        }
    }

    private static void SetLayer(Transform node, int layer)
    {
        node.SceneObject.Layer = layer;
        for (var i = 0; i < node.ChildCount; i++)
        {
            SetLayer(node.GetChild(i), layer);
        }
    }
}
