using Velmar.Engine;
using Velmar.Engine.Physics;

namespace Velmar.Interaction.AddOns;

/// <summary>
/// A sticky surface: a <see cref="Stickable"/> whose contact begins with enough speed is held by a fixed joint whose
/// break force is <see cref="stickStrength"/> × 1000 × the stickable's strength. When a joint breaks, the sticker
/// it held gets its end event one physics step later.
/// </summary>
public class Sticky : Component
{
    /// <summary>Scene setting: multiplies the joint's break force and torque.</summary>
    public float stickStrength = 1f;

    /// <summary>Scene setting: the least squared arrival speed (m²/s², after the stickable's multiplier) that sticks.</summary>
    public float requiredStickSpeed = 1f;

    /// <summary>Scene setting: only stickables with the same index stick.</summary>
    public int stickIndex;

    /// <summary>Raised when something sticks (after the stickable's own list).</summary>
    public SceneEvent OnStick = new();

    /// <summary>The surface's own body (found on the first frame when unset).</summary>
    public RigidBody? body;

    /// <summary>The stickables stuck to it (made on the first frame), index-aligned with <see cref="joints"/>.</summary>
    public List<Stickable>? stickers;

    /// <summary>Their fixed joints (made on the first frame).</summary>
    public List<FixedJoint>? joints;

    /// <summary>First frame: the own body and the lists.</summary>
    protected override void OnStart()
    {
        body ??= GetComponent<RigidBody>();
        stickers ??= [];
        joints ??= [];
    }

    /// <summary>
    /// A contact began: a stickable on the other object may stick, at the speed it arrived with — the larger of its
    /// body's speed now and the contact's relative speed, since the step that reported the contact already stopped
    /// a body that hit the surface head-on.
    /// </summary>
    protected override void OnContactBegin(Contact contact)
    {
        ArgumentNullException.ThrowIfNull(contact);
        if (contact.OtherObject.CanGetComponent<Stickable>(out var stickable) && stickable.body.Exists())
        {
            CreateStick(stickable, MathF.Max(stickable.body.Velocity.LengthSquared(), contact.RelativeVelocity.LengthSquared()));
        }
    }

    /// <summary>
    /// Sticks <paramref name="stickable"/> when it is not stuck yet, the indices match and its squared speed times
    /// its multiplier reaches <see cref="requiredStickSpeed"/>: a fixed joint, then its <see cref="Stickable.OnStick"/>,
    /// then this surface's <see cref="OnStick"/>.
    /// </summary>
    public void CreateStick(Stickable stickable)
    {
        ArgumentNullException.ThrowIfNull(stickable);
        if (stickable.body.Exists())
        {
            CreateStick(stickable, stickable.body.Velocity.LengthSquared());
        }
    }

    private void CreateStick(Stickable stickable, float squaredSpeed)
    {
        var list = stickers ??= [];
        if (list.Contains(stickable) || stickable.stickIndex != stickIndex || !stickable.body.Exists())
        {
            return;
        }

        // The squared speed is compared on purpose: the required value is in m²/s².
        if (requiredStickSpeed > squaredSpeed * stickable.stickSpeedMultiplyer)
        {
            return;
        }

        var joint = SceneObject.AddComponent<FixedJoint>();
        joint.ConnectedBody = stickable.body;
        joint.BreakForce = stickStrength * 1000f * stickable.stickStrength;
        joint.BreakTorque = joint.BreakForce;
        joint.MassScale = 1f;
        joint.ConnectedMassScale = 1f;
        joint.EnableCollision = false;
        joint.EnablePreprocessing = true;
        stickable.OnStick.Invoke();
        OnStick.Invoke();
        (joints ??= []).Add(joint);
        list.Add(stickable);
    }

    /// <summary>A joint on this object broke: one physics step later every sticker whose joint is gone gets its end event.</summary>
    protected override void OnJointBreak(float breakForce) => StartRoutine(DropBroken());

    private IEnumerator<Wait> DropBroken()
    {
        yield return Wait.PhysicsStep;
        var list = stickers;
        var held = joints;
        if (list is null || held is null)
        {
            yield break;
        }

        for (var i = held.Count - 1; i >= 0; i--)
        {
            if (held[i].Exists())
            {
                continue;
            }

            held.RemoveAt(i);
            if (i < list.Count)
            {
                var sticker = list[i];
                list.RemoveAt(i);
                if (sticker.Exists())
                {
                    sticker.EndStick.Invoke();
                }
            }
        }
    }
}
