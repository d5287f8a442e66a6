using Velmar.Engine;
using Velmar.Engine.Physics;

namespace Velmar.Interaction.Core;

/// <summary>
/// Counts contacts and trigger overlaps per other object and reports the first one beginning and the last one ending.
/// Each contact is kept as the pair of colliders that touch, so a contact the physics ends without telling (a
/// collider switched off, destroyed or deactivated, a body that stops detecting collisions) is found at the next
/// physics step: an object that was destroyed is dropped without an event, one still there gets its last-exit event
/// when its last pair goes. Switching the tracker off ends every listed contact and overlap with its last-exit event;
/// while off it counts nothing.
/// </summary>
public sealed class CollisionTracker : Component
{
    /// <summary>Do not count contacts.</summary>
    public bool disableCollisionTracking;

    /// <summary>Do not count trigger overlaps.</summary>
    public bool disableTriggersTracking;

    private readonly List<(Collider Own, Collider Other)> _contactPairs = [];
    private readonly List<Collider> _triggerPairs = [];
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
        _contactPairs.Clear();
        _triggerPairs.Clear();
    }

    /// <inheritdoc />
    protected override void OnContactBegin(Contact contact)
    {
        if (disableCollisionTracking || !IsActiveAndEnabled)
        {
            return;
        }

        _contactPairs.Add((contact.Collider, contact.OtherCollider));
        Begin(contact.OtherCollider.SceneObject, collisionObjects, collisionObjectsCount, _onCollisionFirstEnter);
    }

    /// <inheritdoc />
    protected override void OnContactEnd(Contact contact)
    {
        if (disableCollisionTracking || !IsActiveAndEnabled)
        {
            return;
        }

        // A pair already dropped as silently ended is not counted down twice.
        var index = _contactPairs.LastIndexOf((contact.Collider, contact.OtherCollider));
        if (index >= 0)
        {
            _contactPairs.RemoveAt(index);
            End(contact.OtherCollider.SceneObject, collisionObjects, collisionObjectsCount, _onCollisionLastExit);
        }
    }

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        if (disableTriggersTracking || !IsActiveAndEnabled)
        {
            return;
        }

        _triggerPairs.Add(other);
        Begin(other.SceneObject, triggerObjects, triggerObjectsCount, _onTriggerFirstEnter);
    }

    /// <inheritdoc />
    protected override void OnTriggerExit(Collider other)
    {
        if (disableTriggersTracking || !IsActiveAndEnabled)
        {
            return;
        }

        var index = _triggerPairs.LastIndexOf(other);
        if (index >= 0)
        {
            _triggerPairs.RemoveAt(index);
            End(other.SceneObject, triggerObjects, triggerObjectsCount, _onTriggeLastExit);
        }
    }

    /// <inheritdoc />
    protected override void OnPhysicsStep()
    {
        for (var i = _contactPairs.Count - 1; i >= 0; i--)
        {
            if (i < _contactPairs.Count && (!Touching(_contactPairs[i].Own) || !Touching(_contactPairs[i].Other)))
            {
                var other = _contactPairs[i].Other;
                _contactPairs.RemoveAt(i);
                Drop(other.SceneObject, collisionObjects, collisionObjectsCount, _onCollisionLastExit);
            }
        }

        for (var i = _triggerPairs.Count - 1; i >= 0; i--)
        {
            if (i < _triggerPairs.Count && !Touching(_triggerPairs[i]))
            {
                var other = _triggerPairs[i];
                _triggerPairs.RemoveAt(i);
                Drop(other.SceneObject, triggerObjects, triggerObjectsCount, _onTriggeLastExit);
            }
        }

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

    /// <summary>A collider that can still be in a contact or overlap: it exists, is on and active, and its body detects collisions.</summary>
    private static bool Touching(Collider collider) =>
        collider.Exists() && collider.IsActiveAndEnabled && collider.AttachedBody is not RigidBody { DetectCollisions: false };

    /// <summary>One silently ended pair: counted down; the last one of an object still there ends it with its event.</summary>
    private static void Drop(SceneObject other, List<SceneObject> objects, List<int> counts, EventList<CollisionEvent> lastExit)
    {
        var index = objects.IndexOf(other);
        if (index < 0)
        {
            return;
        }

        if (!other.Exists())
        {
            objects.RemoveAt(index);
            counts.RemoveAt(index);
            return;
        }

        End(other, objects, counts, lastExit);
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
