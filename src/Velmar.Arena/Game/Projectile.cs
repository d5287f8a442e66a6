using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;

namespace Velmar.Arena.Game;

/// <summary>
/// One pooled projectile. Every frame it sets its body's velocity along its flight direction, bending toward the
/// player by at most one degree per frame when nearly on course. Any contact returns it to the pool; a contact with a
/// "Player"-tagged object first reloads the scene, which ends the run.
/// </summary>
public sealed class Projectile : Component
{
    /// <summary>Unit flight direction, set by the turret before launch.</summary>
    public Vector3 direction;

    /// <summary>Small random deviation added to the direction, drawn at each launch.</summary>
    public Vector3 directionOffset;

    /// <summary>Scene setting: flight speed in metres per second.</summary>
    public float velocity;

    /// <summary>The steering target, found by the tag "Player" on the first frame.</summary>
    public SceneObject? player;

    /// <summary>The projectile's own dynamic body, found on the first frame.</summary>
    public Body? rigidbody;

    /// <summary>The director that takes the projectile back, found by tag on the first frame.</summary>
    public ProjectileSpawnerController? projectileSpawnerController;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (direction.LengthSquared() == 0f)
        {
            direction = Vector3.UnitX;
        }

        directionOffset = Random.InsideUnitSphere / 60f;
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        player = Scene.FindWithTag(ArenaVocabulary.PlayerTag);
        rigidbody = GetComponent<Body>();
        projectileSpawnerController = Scene.FindWithTag(ArenaVocabulary.SalvoDirectorTag)?.GetComponent<ProjectileSpawnerController>();
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (!player.Exists() || rigidbody is null)
        {
            return;
        }

        var toPlayer = player.Transform.Position - Transform.Position;
        var distance = toPlayer.Length();
        // Deliberately unclamped: a not-a-number angle fails the test below and the projectile flies straight.
        var angle = MathF.Acos(Vector3.Dot(Vector3.Normalize(direction), Vector3.Normalize(toPlayer))) * MathX.Rad2Deg;
        var flight = (direction + directionOffset) * velocity;
        if (distance > 1f && angle >= 1f && angle < 30f)
        {
            var steered = Vector3.RotateTowards(flight, toPlayer, 0.017453292f);
            rigidbody.Velocity = steered;
            direction = steered.NormalizedOrZero();
        }
        else
        {
            rigidbody.Velocity = flight;
        }
    }

    /// <inheritdoc />
    protected override void OnContactBegin(Contact contact)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            // Returned already by an earlier contact of this step.
            return;
        }

        if (contact.OtherObject.CompareTag(ArenaVocabulary.PlayerTag))
        {
            SceneObject.SetActive(true);
            StartRoutine(KillPlayer());
            SceneObject.SetActive(false);
        }

        projectileSpawnerController?.Deactivate(this);
    }

    private IEnumerator<Wait> KillPlayer()
    {
        Runtime.LoadScene(Scene.Name);
        yield return Wait.NextFrame;
    }
}
