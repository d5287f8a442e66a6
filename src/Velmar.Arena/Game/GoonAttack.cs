using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Animation;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;

namespace Velmar.Arena.Game;

/// <summary>
/// One goon: takes the player's position on its first frame, turns a side toward it, walks straight there, and on
/// arrival attacks until its animator reaches "Dead", when it removes itself. Touching the head follower kills the
/// player (the scene reloads); any other contact starts its dying animation. Positions move directly, not by forces.
/// </summary>
public sealed class GoonAttack : Component
{
    /// <summary>The walk target: the player's world position on the goon's first frame, never updated.</summary>
    public Vector3 targetPos;

    /// <summary>Scene setting: walking speed, metres per second.</summary>
    public float movementSpeed = 50f;

    /// <summary>Scene setting: distance to the target at which the goon stops and attacks, metres.</summary>
    public float acceptanceRadius = 1f;

    private Animator? _animator;

    /// <summary>
    /// The yaw offset in degrees that turns the goon so its local right or left axis (the smaller turn; the left on a
    /// tie) faces <see cref="targetPos"/>.
    /// </summary>
    public float CalculateRotation() => GameController.SideFacingYaw(Transform.Position, targetPos);

    /// <inheritdoc />
    protected override void OnStart()
    {
        _animator = GetComponent<Animator>();
        var player = Scene.FindWithTag(ArenaVocabulary.PlayerTag);
        if (player is null)
        {
            Log.Error("A goon found no \"Player\"-tagged object to walk to.", this);
            return;
        }

        targetPos = player.Transform.Position;
        var euler = Transform.Rotation.ToEuler();
        Transform.Rotation = Quaternion.FromEuler(euler.X, euler.Y + CalculateRotation(), euler.Z);
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        var toTarget = targetPos - Transform.Position;
        if (toTarget.Length() >= acceptanceRadius)
        {
            Transform.Position += toTarget.NormalizedOrZero() * (movementSpeed * Time.FrameTime);
            return;
        }

        if (_animator is null)
        {
            return;
        }

        _animator.SetBool(ArenaVocabulary.IsAttacking, true);
        if (_animator.IsInState(0, ArenaVocabulary.DeadState))
        {
            _animator.SetBool(ArenaVocabulary.IsAttacking, false);
            Scene.Destroy(SceneObject);
        }
    }

    /// <inheritdoc />
    protected override void OnContactBegin(Contact contact)
    {
        if (string.Equals(contact.OtherObject.Name, ArenaVocabulary.HeadFollowerName, StringComparison.Ordinal))
        {
            Runtime.LoadScene(Scene.Name);
            return;
        }

        _animator?.SetBool(ArenaVocabulary.IsDying, true);
    }
}
