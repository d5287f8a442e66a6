using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;

namespace Velmar.Demo.Smashing;

/// <summary>
/// Keeps one copy of a prop at its home: it copies <see cref="template"/> to <see cref="homePosition"/> /
/// <see cref="homeRotation"/> on its first frame and again <see cref="respawnDelay"/> seconds after the copy is spent,
/// and, with <see cref="returnDistance"/> set, puts back a copy that lies farther than that from home, unheld, for
/// <see cref="returnTime"/> seconds. The copy is spent when its first body (the root's, else the first found below it)
/// no longer exists (shattered, broken, exploded). Putting back or replacing removes every body the copy was made
/// with wherever it went (a pulled pin too), so each home holds at most one prop's worth of bodies. Game time.
/// </summary>
public sealed class PropRespawner : Component
{
    /// <summary>The prop to copy (a scene template).</summary>
    public SceneObject? template;

    /// <summary>Where copies appear (world).</summary>
    public Vector3 homePosition;

    /// <summary>How copies appear (world).</summary>
    public Quaternion homeRotation = Quaternion.Identity;

    /// <summary>Seconds from a copy being spent to the next one.</summary>
    public float respawnDelay = 2f;

    /// <summary>Distance from home (m) beyond which an unheld copy is put back; 0 never puts back.</summary>
    public float returnDistance;

    /// <summary>Seconds an unheld copy must stay beyond <see cref="returnDistance"/> before it is put back.</summary>
    public float returnTime = 4f;

    private readonly List<RigidBody> _bodies = [];
    private SceneObject? _current;
    private RigidBody? _main;
    private Grabbable? _mainGrabbable;
    private float _waiting = -1f;
    private float _away;

    /// <summary>The live copy, or none while waiting for the next.</summary>
    public SceneObject? current => _current.Exists() ? _current : null;

    /// <summary>Number of copies made so far.</summary>
    public int spawnCount { get; private set; }

    /// <summary>First frame: the first copy, unless one was made already.</summary>
    protected override void OnStart()
    {
        if (spawnCount == 0)
        {
            Spawn();
        }
    }

    /// <summary>Removes the live copy (if any) and makes a new one at home now.</summary>
    public void Respawn()
    {
        Clear();
        Spawn();
    }

    /// <summary>Every frame: counts down to the next copy, or watches the live one.</summary>
    protected override void OnUpdate()
    {
        if (_waiting >= 0f)
        {
            _waiting += Time.FrameTime;
            if (_waiting >= respawnDelay)
            {
                Respawn();
            }

            return;
        }

        if (!_main.Exists())
        {
            _waiting = 0f;
            return;
        }

        if (returnDistance <= 0f)
        {
            return;
        }

        var held = _mainGrabbable.Exists() && _mainGrabbable.heldBy.Count > 0;
        var far = Vector3.DistanceSquared(_main.Position, homePosition) > returnDistance * returnDistance;
        _away = far && !held ? _away + Time.FrameTime : 0f;
        if (_away >= returnTime)
        {
            Respawn();
        }
    }

    private void Spawn()
    {
        _waiting = -1f;
        _away = 0f;
        if (!template.Exists())
        {
            VelmarReport.Once(this, "no template", $"The respawner '{Name}' has no prop template; it keeps nothing at its home.");
            return;
        }

        _bodies.Clear();
        _current = Scene.Instantiate(template, homePosition, homeRotation);
        _current.Name = template.Name;
        _current.GetComponentsInChildren(_bodies, includeInactive: true);
        _main = _bodies.Count > 0 ? _bodies[0] : null;
        _mainGrabbable = _main.Exists() ? _main.SceneObject.GetComponent<Grabbable>() : null;
        spawnCount++;
    }

    private void Clear()
    {
        foreach (var body in _bodies)
        {
            if (body.Exists())
            {
                Scene.Destroy(body.SceneObject);
            }
        }

        if (_current.Exists())
        {
            Scene.Destroy(_current);
        }

        _bodies.Clear();
        _current = null;
        _main = null;
        _mainGrabbable = null;
    }
}
