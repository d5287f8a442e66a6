using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Audio;
using Velmar.Engine.Physics;

namespace Velmar.Demo.Smashing;

/// <summary>
/// A pistol: <see cref="Shoot"/> casts a ray from <see cref="barrelTip"/> along its forward axis, shatters a
/// <see cref="Smash"/> it hits, pushes the body it hits with an impulse of <see cref="hitPower"/> × 10 N·s at the hit
/// point, and kicks the pistol's own body up its barrel tip's up axis with <see cref="recoilPower"/> × 5 N·s. Scenes
/// bind <see cref="Shoot"/> to a trigger (a grabbable's squeeze).
/// </summary>
public sealed class Pistol : Component
{
    /// <summary>The pistol's body; the object's own when unset on the first frame.</summary>
    public RigidBody? body;

    /// <summary>Where shots leave: its forward axis is the line of fire, its up axis the recoil's direction.</summary>
    public Transform? barrelTip;

    /// <summary>Impulse of a hit, in tens of N·s.</summary>
    public float hitPower = 1f;

    /// <summary>Impulse of the recoil, in fives of N·s.</summary>
    public float recoilPower = 1f;

    /// <summary>Length of the shot, metres.</summary>
    public float range = 100f;

    /// <summary>Layers a shot can hit.</summary>
    public LayerMask layer = LayerMask.All;

    /// <summary>Clip played at the pistol on every shot.</summary>
    public AudioClip? shootSound;

    /// <summary>Volume of <see cref="shootSound"/>, 0 to 1.</summary>
    public float shootVolume = 1f;

    /// <summary>What the last shot hit (no collider when it missed or nothing was cast).</summary>
    public RaycastHit lastHit { get; private set; }

    private readonly EventList<Action<Pistol, RaycastHit>> _onShot = new();

    /// <summary>Code event: raised after every shot, with the pistol and the hit (no collider when it missed); for tracers and sights.</summary>
    public event Action<Pistol, RaycastHit>? OnShot
    {
        add => _onShot.Add(value);
        remove => _onShot.Remove(value);
    }

    /// <summary>First frame: takes the object's own body when none is set.</summary>
    protected override void OnStart()
    {
        if (!body.Exists())
        {
            body = GetComponent<RigidBody>();
        }
    }

    /// <summary>Fires once: the sound, the ray and what it hits, the recoil.</summary>
    public void Shoot()
    {
        if (shootSound is not null)
        {
            AudioSource.PlayClipAtPoint(Scene, shootSound, Transform.Position, shootVolume);
        }

        lastHit = default;
        if (barrelTip.Exists())
        {
            var origin = barrelTip.Position;
            if (Scene.Physics().Raycast(origin, barrelTip.Forward, out var hit, range, layer) && hit.Body is { } target && target.Exists())
            {
                lastHit = hit;
                if (target.SceneObject.GetComponent<Smash>() is { } smash && smash.Exists())
                {
                    smash.DoSmash();
                }

                var toHit = hit.Point - origin;
                var u = toHit.Length() > 1e-5f ? Vector3.Normalize(toHit) : Vector3.Zero;
                if (target.Exists())
                {
                    target.AddForceAtPosition(u * (hitPower * 10f), hit.Point, ForceMode.Impulse);
                }
            }
            else if (hit.HasHit)
            {
                lastHit = hit;
            }

            if (body.Exists())
            {
                body.AddForce(barrelTip.Up * (recoilPower * 5f), ForceMode.Impulse);
            }
        }

        _onShot.Raise(static (handler, s) => handler(s.self, s.hit), (self: this, hit: lastHit));
    }
}
