using System.Numerics;
using Velmar.Engine;
using Velmar.Locomotion;

namespace Velmar.Input.Vendor;

/// <summary>
/// Walks the player body forward while a tracked hand holds a finger gesture: every frame the same curl test as
/// <see cref="OVRVelmarTrackerEvent"/>; when it starts to hold the body gets <c>Move((0, 1), true, false)</c>, when
/// it stops <c>Move((0, 0), true, false)</c>. Movement is level-triggered, so the body walks until the gesture ends.
/// </summary>
/// <remarks>
/// Disabled while pressed (the rig swapped to controllers) it stops the walk at once, which otherwise nothing would.
/// Without a tracker or a body (none set and no <see cref="VelmarPlayer.Instance"/>) it stays idle, the missing tracker
/// reported once ("VELMAR: ").
/// </remarks>
public sealed class OVRPlayerHandTrackerLink : Component
{
    /// <summary>The tracker whose curls are tested, set per scene.</summary>
    public OVRVelmarTracker? handTracker;

    /// <summary>The body to walk; the scene's one body when unset.</summary>
    public VelmarPlayer? player;

    /// <summary>Fingers that must be curled at least their value.</summary>
    public FingerBendData[] fingerBendPast = [];

    /// <summary>Fingers that must be curled at most their value.</summary>
    public FingerBendData[] fingerBendBelow = [];

    /// <summary>True while the gesture holds and the body is walking.</summary>
    public bool pressed;

    /// <summary>True when the gesture's curl test holds now (false without a tracker).</summary>
    public bool IsPressed() => handTracker.Exists() && handTracker.Passes(fingerBendPast, fingerBendBelow);

    /// <inheritdoc />
    protected override void OnStart()
    {
        if (!handTracker.Exists())
        {
            VelmarReport.Once(this, "no tracker", $"The walking gesture '{Name}' has no hand tracker; it never walks.");
        }
    }

    /// <summary>Every frame: start or stop walking on the test's edges.</summary>
    protected override void OnUpdate()
    {
        player ??= VelmarPlayer.Instance;
        if (!player.Exists())
        {
            return;
        }

        var now = IsPressed();
        if (now && !pressed)
        {
            pressed = true;
            player.Move(new Vector2(0f, 1f), true, false);
        }
        else if (!now && pressed)
        {
            pressed = false;
            player.Move(Vector2.Zero, true, false);
        }
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (!pressed)
        {
            return;
        }

        pressed = false;
        if (player.Exists())
        {
            player.Move(Vector2.Zero, true, false);
        }
    }
}
