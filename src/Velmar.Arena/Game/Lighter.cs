using Velmar.Engine;
using Velmar.Engine.Particles;
using Velmar.Engine.Physics;

namespace Velmar.Arena.Game;

/// <summary>
/// A lighter: its flame burns while it is held. Bind <see cref="OnGrab"/> to its grabbable's <c>onGrab</c> and
/// <see cref="OnRelease"/> to its <c>onRelease</c>. The flame is the first particle system on the lighter or among its
/// children (inactive ones included); the flame's object carries a trigger collider, switched on with the flame, and a
/// <see cref="LightItem"/> that lights what the trigger touches.
/// </summary>
public sealed class Lighter : Component
{
    /// <summary>The flame effect; found on the first frame.</summary>
    public ParticleSystem? fire;

    /// <summary>True while the flame burns (between a grab and the next release).</summary>
    public bool IsLit { get; private set; }

    /// <summary>Called when the lighter is grabbed: switches the flame's trigger on and starts the flame.</summary>
    public void OnGrab()
    {
        if (!FindFire())
        {
            return;
        }

        SetTrigger(true);
        fire!.Play();
        IsLit = true;
    }

    /// <summary>Called when the lighter is released: switches the flame's trigger off and stops the flame.</summary>
    public void OnRelease()
    {
        if (!FindFire())
        {
            return;
        }

        SetTrigger(false);
        fire!.Stop();
        IsLit = false;
    }

    /// <inheritdoc />
    protected override void OnStart() => FindFire();

    private bool FindFire()
    {
        if (!fire.Exists())
        {
            fire = SceneObject.GetComponentInChildren<ParticleSystem>(includeInactive: true);
        }

        if (fire.Exists())
        {
            return true;
        }

        VelmarReport.Once(this, "no flame", $"The lighter '{Name}' has no particle system for its flame; it never lights anything.");
        return false;
    }

    private void SetTrigger(bool on)
    {
        if (fire!.GetComponent<Collider>() is { } trigger)
        {
            trigger.Enabled = on;
        }
    }
}
