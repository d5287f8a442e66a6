using Velmar.Engine;
using Velmar.Engine.Physics;

namespace Velmar.Interaction.Core;

/// <summary>
/// Counts contacts and trigger overlaps per other object and reports the first one beginning and the last one ending.
/// An object that is destroyed while listed is dropped without an event; one that becomes inactive gets its last-exit
/// event at the next physics step. Switching the tracker off ends every listed contact and overlap with its last-exit
/// event; while off it counts nothing.
/// </summary>
public sealed class CollisionTracker : Component
{
    /// <summary>Do not count contacts.</summary>
    public bool disableCollisionTracking;

    /// <summary>Do not count trigger overlaps.</summary>
    public bool disableTriggersTracking;

    private readonly EventList<CollisionEvent> _onCollisionFirstEnter = new();
    private readonly EventList<CollisionEvent> _onCollisionLastExit = new();
    private readonly EventList<CollisionEvent> _onTriggerFirstEnter = new();
    private readonly EventList<CollisionEvent> _onTriggeLastExit = new();

    /// <summary>The first contact with an object began.</summary>
    public event CollisionEvent? OnCollisionFirstEnter
    {
        add => _onCollisionFirstEnter.Add(value);
        remove => _onCollisionFirstEnter.Remove(value);
    }

    /// <summary>The last contact with an object ended.</summary>
    public event CollisionEvent? OnCollisionLastExit
    {
        add => _onCollisionLastExit.Add(value);
        remove => _onCollisionLastExit.Remove(value);
    }

    /// <summary>The first trigger overlap with an object began.</summary>
    public event CollisionEvent? OnTriggerFirstEnter
    {
        add => _onTriggerFirstEnter.Add(value);
        remove => _onTriggerFirstEnter.Remove(value);
    }

    /// <summary>The last trigger overlap with an object ended.</summary>
    public event CollisionEvent? OnTriggeLastExit
    {
        add => _onTriggeLastExit.Add(value);
        remove => _onTriggeLastExit.Remove(value);
    }

    /// <summary>Objects in contact, in the order their first contact began.</summary>
    public List<SceneObject> collisionObjects = [];

    /// <summary>Per entry of <see cref="collisionObjects"/>, the number of contacts with it.</summary>
    public List<int> collisionObjectsCount = [];

    /// <summary>Objects whose trigger volumes are overlapped, in the order first entered.</summary>
    public List<SceneObject> triggerObjects = [];

    /// <summary>Per entry of <see cref="triggerObjects"/>, the number of overlaps with it.</summary>
    public List<int> triggerObjectsCount = [];

    /// <summary>Number of objects in contact.</summary>
    public int collisionCount => collisionObjects.Count;

    /// <summary>Number of objects whose trigger volumes are overlapped.</summary>
    public int triggerCount => triggerObjects.Count;

    /// <summary>Forgets every listed object without events.</summary>
    public void Clear()
    {
        collisionObjects.Clear();
        collisionObjectsCount.Clear();
        triggerObjects.Clear();
        triggerObjectsCount.Clear();
    }

    /// <inheritdoc />
    protected override void OnContactBegin(Contact contact)
    {
        if (!disableCollisionTracking && IsActiveAndEnabled)
        {
            Begin(contact.OtherCollider.SceneObject, collisionObjects, collisionObjectsCount, _onCollisionFirstEnter);
        }
    }

    /// <inheritdoc />
    protected override void OnContactEnd(Contact contact)
    {
        if (!disableCollisionTracking && IsActiveAndEnabled)
        {
            End(contact.OtherCollider.SceneObject, collisionObjects, collisionObjectsCount, _onCollisionLastExit);
        }
    }

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        if (!disableTriggersTracking && IsActiveAndEnabled)
        {
            Begin(other.SceneObject, triggerObjects, triggerObjectsCount, _onTriggerFirstEnter);
        }
    }

    /// <inheritdoc />
    protected override void OnTriggerExit(Collider other)
    {
        if (!disableTriggersTracking && IsActiveAndEnabled)
        {
            End(other.SceneObject, triggerObjects, triggerObjectsCount, _onTriggeLastExit);
        }
    }

    /// <inheritdoc />
    protected override void OnPhysicsStep()
    {
        Sweep(collisionObjects, collisionObjectsCount, _onCollisionLastExit);
        Sweep(triggerObjects, triggerObjectsCount, _onTriggeLastExit);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        ExitAll(collisionObjects, _onCollisionLastExit);
        ExitAll(triggerObjects, _onTriggeLastExit);
        Clear();
    }

    private static void Begin(SceneObject other, List<SceneObject> objects, List<int> counts, EventList<CollisionEvent> firstEnter)
    {
        var index = objects.IndexOf(other);
        if (index >= 0)
        {
            counts[index]++;
            return;
        }

        firstEnter.Raise(other);
        objects.Add(other);
        counts.Add(1);
    }

    private static void End(SceneObject other, List<SceneObject> objects, List<int> counts, EventList<CollisionEvent> lastExit)
    {
        var index = objects.IndexOf(other);
        if (index < 0)
        {
            return;
        }

        counts[index]--;
        if (counts[index] > 0)
        {
            return;
        }

        lastExit.Raise(other);

        // A handler may have changed the lists: look the object up again before removing it.
        index = objects.IndexOf(other);
        if (index >= 0)
        {
            objects.RemoveAt(index);
            counts.RemoveAt(index);
        }
    }

    private static void Sweep(List<SceneObject> objects, List<int> counts, EventList<CollisionEvent> lastExit)
    {
        for (var i = objects.Count - 1; i >= 0; i--)
        {
            if (i >= objects.Count)
            {
                continue;
            }

            var other = objects[i];
            if (!other.Exists())
            {
                objects.RemoveAt(i);
                counts.RemoveAt(i);
            }
            else if (!other.ActiveInHierarchy)
            {
                objects.RemoveAt(i);
                counts.RemoveAt(i);
                lastExit.Raise(other);
            }
        }
    }

    private static void ExitAll(List<SceneObject> objects, EventList<CollisionEvent> lastExit)
    {
        // Over a copy: handlers may touch the lists, and every listed object still gets exactly one exit.
        if (objects.Count == 0)
        {
            return;
        }

        var snapshot = objects.ToArray();
        foreach (var other in snapshot)
        {
            if (other.Exists())
            {
                lastExit.Raise(other);
            }
        }
    }
}
